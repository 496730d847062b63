/*
 * Checks the JSON text of an update manifest: what UpdateManifestJson.Parse accepts, what Write
 * gives back, and how item hashes compare. Parse returns null for a text it refuses, and its
 * second overload also hands out the reason. Tests with sound texts use the short overload, those
 * about refusals the other one.
 */
using ILRuntimeAdapter;

namespace Update.Tests;

public sealed class UpdateManifestJsonTests
{
    /// <summary>
    /// Has no spaces, because Write's output is compared with it character by character. The names
    /// are not in alphabetical order, so sorting them would show; 4294967295 is the largest uint
    /// and would not fit an int.
    /// </summary>
    private const string Released =
        "{\"Version\":7,\"Items\":{"
        + "\"base_p\":{\"Name\":\"base_p\",\"Hash\":\"0123456789abcdef0123456789abcdef\",\"CRC\":4294967295,\"Size\":10},"
        + "\"scripts_p\":{\"Name\":\"scripts_p\",\"Hash\":\"fedcba9876543210fedcba9876543210\",\"CRC\":0,\"Size\":20},"
        + "\"prefab_p\":{\"Name\":\"prefab_p\",\"Hash\":\"00000000000000000000000000000001\",\"CRC\":12345,\"Size\":30}}}";

    [Fact]
    public void A_released_manifest_reads_in_text_order_and_writes_back_to_the_same_text()
    {
        var manifest = UpdateManifestJson.Parse(Released)!;

        Assert.Equal(7, manifest.Version);
        Assert.Equal(["base_p", "scripts_p", "prefab_p"], manifest.Items!.Keys);
        Assert.Equal((4294967295u, 10L), (manifest.Items["base_p"].CRC, manifest.Items["base_p"].Size));
        Assert.Equal(Released, UpdateManifestJson.Write(manifest));
        // The second pass compares the entries field by field and in order, as tuples.
        var again = UpdateManifestJson.Parse(UpdateManifestJson.Write(manifest))!;
        Assert.Equal(manifest.Items.Values.Select(i => (i.Name, i.Hash, i.CRC, i.Size)), again.Items!.Values.Select(i => (i.Name, i.Hash, i.CRC, i.Size)));
    }

    [Fact]
    public void An_empty_table_is_a_manifest_and_extra_members_are_ignored()
    {
        var manifest = UpdateManifestJson.Parse("{\"Version\":3,\"Note\":\"x\",\"Items\":{}}")!;

        Assert.Equal(3, manifest.Version);
        Assert.Empty(manifest.Items!);
        // Note is dropped on reading, so it cannot reappear in the written text.
        Assert.Equal("{\"Version\":3,\"Items\":{}}", UpdateManifestJson.Write(manifest));
        // A new manifest has no table at all, which is different from the empty table parsed
        // above; a text without Items is refused below.
        Assert.Null(new UpdateManifest().Items);
    }

    /// <summary>
    /// Among the refused entries are a key that differs from its Name, a hash that is too short, a
    /// negative CRC, a missing Size, a key with a path in it and a key given twice.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("{\"Version\":\"7\",\"Items\":{}}")]
    [InlineData("{\"Items\":{}}")]
    [InlineData("{\"Version\":3,\"Note\":\"x\"}")]
    [InlineData("{\"Version\":1,\"Items\":[]}")]
    [InlineData("{\"Version\":1,\"Items\":{\"a_p\":{\"Name\":\"b_p\",\"Hash\":\"0123456789abcdef0123456789abcdef\",\"CRC\":0,\"Size\":1}}}")]
    [InlineData("{\"Version\":1,\"Items\":{\"a_p\":{\"Name\":\"a_p\",\"Hash\":\"0123\",\"CRC\":0,\"Size\":1}}}")]
    [InlineData("{\"Version\":1,\"Items\":{\"a_p\":{\"Name\":\"a_p\",\"Hash\":\"0123456789abcdef0123456789abcdef\",\"CRC\":-1,\"Size\":1}}}")]
    [InlineData("{\"Version\":1,\"Items\":{\"a_p\":{\"Name\":\"a_p\",\"Hash\":\"0123456789abcdef0123456789abcdef\",\"CRC\":0}}}")]
    [InlineData("{\"Version\":1,\"Items\":{\"../a_p\":{\"Name\":\"../a_p\",\"Hash\":\"0123456789abcdef0123456789abcdef\",\"CRC\":0,\"Size\":1}}}")]
    [InlineData("{\"Version\":1,\"Items\":{\"a_p\":{\"Name\":\"a_p\",\"Hash\":\"0123456789abcdef0123456789abcdef\",\"CRC\":0,\"Size\":1},\"a_p\":{\"Name\":\"a_p\",\"Hash\":\"0123456789abcdef0123456789abcdef\",\"CRC\":0,\"Size\":1}}}")]
    public void Texts_a_loading_pass_could_not_use_give_no_manifest_and_a_reason(string text)
    {
        Assert.Null(UpdateManifestJson.Parse(text, out var problem));
        Assert.False(string.IsNullOrEmpty(problem));
    }

    /// <summary>
    /// The limit, 68719476736, is 2^36 bytes and is itself allowed. A long ends at 2^63 - 1, so it
    /// would take 2^27 packages of that size to overflow a sum, whereas two of 2^62 would be
    /// enough.
    /// </summary>
    [Theory]
    [InlineData(0L, true)]
    [InlineData(68719476736L, true)]
    [InlineData(68719476737L, false)]
    [InlineData(4611686018427387904L, false)]
    [InlineData(9223372036854775807L, false)]
    [InlineData(-1L, false)]
    public void A_package_size_is_taken_up_to_the_largest_a_sum_of_sizes_cannot_overflow_from(long size, bool taken)
    {
        var text = "{\"Version\":1,\"Items\":{\"a_p\":{\"Name\":\"a_p\",\"Hash\":\"0123456789abcdef0123456789abcdef\",\"CRC\":0,\"Size\":" + size + "}}}";

        var manifest = UpdateManifestJson.Parse(text, out var problem);

        // One bad size refuses the whole manifest, so manifest is null here, not just the entry.
        Assert.Equal(taken ? size : null, manifest?.Items!["a_p"].Size);
        Assert.Equal(taken ? null : "the entry 'a_p' has no \"Size\" in bytes between 0 and 68719476736", problem);
    }

    [Fact]
    public void Hashes_compare_by_value_not_by_text()
    {
        var lower = new UpdateItem { Hash = "0123456789abcdef0123456789abcdef" };
        var upper = new UpdateItem { Hash = "0123456789ABCDEF0123456789ABCDEF" };

        // The two Hash strings differ in case only, so comparing them as text would report a
        // change where there is none.
        Assert.Equal(lower.GetHash(), upper.GetHash());
    }
}
