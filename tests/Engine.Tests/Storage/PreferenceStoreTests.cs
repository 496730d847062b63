/*
 * Puts the plain and the protected preference store through the same checks: values after a
 * reopen, torn files, interrupted writes, failing disks and the write at engine shutdown. A kind
 * string, "plain" or "protected", comes from the theory data and goes to Open and DataFile, which
 * turn it into a store and its path. To reopen is to build a second store on the same file, so
 * what it returns was read from disk and not from the first store's memory. The disk tests use a
 * SmallDisk that Damage breaks and Mend restores with the same damage string.
 */
using System.Text;
using Engine.Core;
using Engine.Platform;
using Engine.Storage;
using Testing.Disks;
using Testing.Files;

namespace Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees files left by
    /// another.
    /// </summary>
    private readonly ScratchFolder folder = new();

    public static TheoryData<string> Stores => new() { "plain", "protected" };

    public static TheoryData<string, string, string> DiskFailures => new()
    {
        // the store, what happened to the disk, the reason the system gives
        { "plain", "full", "No space left on device" },
        { "protected", "full", "No space left on device" },
        { "plain", "read-only", "Read-only file system" },
        { "protected", "read-only", "Read-only file system" },
    };

    public static TheoryData<string, bool> Quits => new()
    {
        // the engine's store, whether the disk is writable again by the time the application quits
        { "plain", true },
        { "protected", true },
        { "plain", false },
        { "protected", false },
    };

    public void Dispose() => folder.Dispose();

    [Theory]
    [MemberData(nameof(Stores))]
    public void Values_keep_their_kind_and_survive_a_reopen(string kind)
    {
        var store = Open(kind);
        store.SetString("Version", "{\"Version\":3}");
        store.SetInt("level", 42);
        // 0.1 has no exact binary form, so the exact comparison after the reopen shows that the
        // file keeps the float without loss.
        store.SetFloat("volume", 0.1f);
        store.SetString("gone", "x");
        store.DeleteKey("gone");

        var reopened = Open(kind);

        Assert.Equal("{\"Version\":3}", reopened.GetString("Version"));
        Assert.Equal(42, reopened.GetInt("level"));
        Assert.Equal(0.1f, reopened.GetFloat("volume"));
        Assert.False(reopened.HasKey("gone"));
        // A key read as the wrong kind acts like a missing one: GetInt on the string gives the
        // passed default, and GetString on the number gives the empty string.
        Assert.Equal(-1, reopened.GetInt("Version", -1));
        Assert.Equal("", reopened.GetString("level"));
        Assert.Null(reopened.GetString("missing", null));

        reopened.DeleteAll();
        // A third store is opened because only the file can show that DeleteAll was written and
        // not just applied in memory.
        Assert.False(Open(kind).HasKey("level"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_torn_file_is_moved_aside_with_a_warning_and_the_store_starts_empty(string kind)
    {
        Open(kind).SetString("Version", "1");
        var path = DataFile(kind);
        var whole = File.ReadAllBytes(path);
        // Half of the bytes leaves the JSON array without its end, so the next open cannot parse
        // it.
        File.WriteAllBytes(path, whole[..(whole.Length / 2)]);
        // Attached after the setup and before the open, so the single warning asserted below comes
        // from loading the torn file.
        using var log = LogRecorder.Attach();

        var store = Open(kind);

        Assert.False(store.HasKey("Version"));
        Assert.StartsWith($"The preference file '{path}' could not be read", Assert.Single(log.Texts(LogLevel.Warning)));
        // The damaged bytes must survive unchanged under the new name, so that nothing is lost for
        // a later recovery by hand.
        Assert.Equal(whole[..(whole.Length / 2)], File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder.Path, "*.corrupt-*"))));
        // Moving the torn file aside must leave its old path usable: this write goes there and the
        // next open reads it.
        store.SetInt("fresh", 1);
        Assert.Equal(1, Open(kind).GetInt("fresh"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_write_cut_short_by_a_crash_loses_nothing_written_before(string kind)
    {
        var store = Open(kind);
        store.SetString("Version", "1");
        store.SetInt("level", 2);

        // A crash during the next write leaves a partial temporary file beside the intact store.
        File.WriteAllText(DataFile(kind) + ".0123456789abcdef0123456789abcdef.tmp", "[{\"key\":\"Vers");

        var reopened = Open(kind);
        Assert.Equal("1", reopened.GetString("Version"));
        Assert.Equal(2, reopened.GetInt("level"));
        // Nothing in the test deletes the leftover, so it must have been removed by opening the
        // store.
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
    }

    [Fact]
    public void The_protected_store_keeps_keys_and_values_unreadable_without_the_installation_key()
    {
        var store = Open("protected");
        store.SetString("account", "player-secret");

        var text = File.ReadAllText(DataFile("protected"), Encoding.UTF8);
        Assert.DoesNotContain("account", text);
        Assert.DoesNotContain("player-secret", text);

        // The name must match the key file that Open passes to the store. File.Delete does not
        // complain about a missing file, so with another name the old key would stay and the entry
        // would still open below.
        File.Delete(Path.Combine(folder.Path, "installation.key"));
        var withNewKey = Open("protected");
        Assert.False(withNewKey.HasKey("account"));
        Assert.Equal("", withNewKey.GetString("account"));
    }

    [Fact]
    public void Protected_values_moved_to_another_key_do_not_open()
    {
        var store = Open("protected");
        store.SetString("gold", "10");
        store.SetString("gems", "99999");
        var path = DataFile("protected");
        // The next statement swaps the two values and leaves the keys in place, so the JSON stays
        // well formed and only the tie between key and value is broken. DeepClone is needed
        // because a JsonNode can have only one parent; assigning a node that is still attached
        // throws.
        var entries = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!.AsArray();
        (entries[0]!["value"], entries[1]!["value"]) = (entries[1]!["value"]!.DeepClone(), entries[0]!["value"]!.DeepClone());
        File.WriteAllText(path, entries.ToJsonString());
        using var log = LogRecorder.Attach();

        Assert.Equal("", Open("protected").GetString("gold"));
        Assert.StartsWith("A protected preference could not be opened", Assert.Single(log.Texts(LogLevel.Warning)));
    }

    [SmallDiskTheory]
    [MemberData(nameof(DiskFailures))]
    public void A_write_that_fails_is_reported_kept_for_this_run_and_written_by_a_later_save(string kind, string damage, string reason)
    {
        using var disk = new SmallDisk();
        var file = DataFile(kind, disk.Path);
        var store = Open(kind, file);
        // Written while the disk still works, so that the file holds "1" to compare with after the
        // failed write of "2".
        store.SetString("Version", "1");
        Damage(disk, damage);

        var error = Assert.Throws<IOException>(() => store.SetString("Version", "2"));

        Assert.StartsWith($"The preferences could not be written to '{file}': ", error.Message);
        Assert.Contains(reason, error.Message);
        // Memory and file now differ: this store answers "2" while the file still holds "1", as
        // the fresh store below shows.
        Assert.Equal("2", store.GetString("Version"));
        // Setting the same value again, or removing a key that is not there, must not pass for a write.
        Assert.Throws<IOException>(() => store.SetString("Version", "2"));
        Assert.Throws<IOException>(() => store.DeleteKey("never"));
        Assert.Throws<IOException>(store.Save);
        Assert.Equal("1", Open(kind, file).GetString("Version"));

        Mend(disk, damage);
        // No value is set after the disk is mended, so the "2" read back can only come from the
        // change the store kept pending.
        store.Save();

        Assert.Equal("2", Open(kind, file).GetString("Version"));
        Assert.Empty(Directory.GetFiles(disk.Path, "*.tmp"));
    }

    [SmallDiskTheory]
    [MemberData(nameof(Quits))]
    public void The_engine_s_store_writes_what_is_pending_as_the_application_quits(string kind, bool mended)
    {
        using var disk = new SmallDisk();
        var host = new EngineHost();
        host.Application.PersistentDataPath = disk.Path;
        // The cast gives both branches the same tuple type; without it the conditional has no
        // common type and does not compile.
        var (store, file) = kind == "plain"
            ? ((IPreferenceStore)PreferenceStore.Current, Path.Combine(disk.Path, PreferenceStore.DefaultFileName))
            : (ProtectedPreferenceStore.Current, Path.Combine(disk.Path, ProtectedPreferenceStore.DefaultFileName));
        store.SetInt("gold", 10);
        disk.MakeReadOnly();
        // Leaves 20 pending in memory and 10 in the file, which is the state the shutdown has to
        // deal with.
        Assert.Throws<IOException>(() => store.SetInt("gold", 20));
        if (mended)
        {
            disk.MakeWritable();
        }

        using var log = LogRecorder.Attach();
        // With the disk still read-only this must not throw; the loss is reported as a logged
        // error instead.
        host.Shutdown();

        disk.MakeWritable();
        Assert.Equal(mended ? 20 : 10, Open(kind, file).GetInt("gold"));
        var lost = $"The preferences could not be written to '{file}': ";
        // An expected message is reduced to "lost" and any other keeps its full text, so an
        // unexpected error can be read in the failure output. When the disk was mended, the error
        // list must be empty.
        Assert.Equal(
            mended ? [] : ["lost"],
            log.Texts(LogLevel.Error).Select(e => e.StartsWith(lost, StringComparison.Ordinal) && e.EndsWith("; the preference changes since the last write are lost", StringComparison.Ordinal) ? "lost" : e));
    }

    private static void Damage(SmallDisk disk, string damage)
    {
        // Any string other than "full" means read-only here and in Mend, so a new kind of damage
        // needs a branch in both.
        if (damage == "full")
        {
            disk.Fill();
        }
        else
        {
            disk.MakeReadOnly();
        }
    }

    private static void Mend(SmallDisk disk, string damage)
    {
        if (damage == "full")
        {
            disk.Free();
        }
        else
        {
            disk.MakeWritable();
        }
    }

    private IPreferenceStore Open(string kind) => Open(kind, DataFile(kind));

    /// <summary>A store of the kind on <paramref name="file"/>; a protected one keeps its key beside it.</summary>
    private static IPreferenceStore Open(string kind, string file) => kind == "plain"
        ? new PreferenceStore(file)
        : new ProtectedPreferenceStore(file, Path.Combine(Path.GetDirectoryName(file)!, ProtectedPreferenceStore.DefaultKeyFileName));

    private string DataFile(string kind) => DataFile(kind, folder.Path);

    private static string DataFile(string kind, string where) => Path.Combine(where, kind + ".json");
}
