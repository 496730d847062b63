using System.Security.Cryptography;
using Engine.Packages;

namespace Engine.Tests.Packages;

/// <summary>Patches made from one file version to the next, applied to files on the disk as the package cache applies them.</summary>
public sealed class PatchCodecTests : IDisposable
{
    private static readonly byte[] Old = RandomNumberGenerator.GetBytes(1 << 20);
    private static readonly byte[] New = Edited(Old);

    private readonly string folder = Directory.CreateTempSubdirectory("patch-codec-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Each case: the patch, the old file and the expected size as they reach the applier, and the failure it must report.</summary>
    public static TheoryData<string, Func<byte[], byte[]>, byte[], long, string> Failures => new()
    {
        { "a byte of the patch flipped", patch => Flip(patch, patch.Length / 2), Old, New.Length, "" },
        { "the patch cut short", patch => patch[..(patch.Length - 3)], Old, New.Length, "the patch ends early" },
        { "bytes after the patch", patch => [.. patch, 1, 2, 3], Old, New.Length, "the patch goes on past its end" },
        { "applied to another old file", patch => patch, RandomNumberGenerator.GetBytes(Old.Length), New.Length, "" },
        { "a smaller size expected", patch => patch, Old, New.Length - 1, $"the patch makes more than the {New.Length - 1} bytes expected" },
        { "a larger size expected", patch => patch, Old, New.Length + 1, $"the patch makes {New.Length} bytes, not {New.Length + 1}" },
    };

    [Fact]
    public void A_patch_rebuilds_the_new_file_exactly_and_carries_little_more_than_what_changed()
    {
        var patch = PatchCodec.Create(Old, New);

        Assert.Equal(New, Apply(Old, patch, New.Length));
        Assert.InRange(patch.Length, 1, 80 << 10);
    }

    [Fact]
    public void A_patch_from_an_empty_file_is_the_new_file_compressed()
    {
        var patch = PatchCodec.Create([], New);

        Assert.Equal(New, Apply([], patch, New.Length));
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_patch_that_does_not_rebuild_the_expected_file_fails_and_says_why(string _, Func<byte[], byte[]> damage, byte[] old, long expectedSize, string reason)
    {
        var patch = damage(PatchCodec.Create(Old, New));

        var failure = Assert.Throws<InvalidDataException>(() => Apply(old, patch, expectedSize));

        Assert.Contains(reason, failure.Message, StringComparison.Ordinal);
    }

    private byte[] Apply(byte[] old, byte[] patch, long expectedSize)
    {
        var oldFile = Path.Combine(folder, "old");
        File.WriteAllBytes(oldFile, old);
        using var from = new FileStream(oldFile, FileMode.Open, FileAccess.Read);
        using var rebuilt = new MemoryStream();
        using var decoded = PatchCodec.Decode(from, new MemoryStream(patch), expectedSize);
        decoded.CopyTo(rebuilt);
        return rebuilt.ToArray();
    }

    /// <summary>The old file with 64 KB replaced and 100 KB moved from its end to its start, as a rebuilt package shifts its contents.</summary>
    private static byte[] Edited(byte[] old)
    {
        var edited = (byte[])old.Clone();
        RandomNumberGenerator.Fill(edited.AsSpan(300_000, 64 << 10));
        return [.. edited.AsSpan(edited.Length - 100_000), .. edited.AsSpan(0, edited.Length - 100_000)];
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var flipped = (byte[])bytes.Clone();
        flipped[at] ^= 0x40;
        return flipped;
    }
}
