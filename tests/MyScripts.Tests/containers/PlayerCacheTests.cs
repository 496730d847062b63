/*
 * Checks what PlayerCache stores and gives back through a real preference file in a temporary
 * folder. xUnit creates a new instance of the class for each test case, so the constructor starts
 * an engine on a fresh folder and Dispose deletes it. The tests pass no engine to the static
 * PlayerCache and rely on it following the engine started last. Calling StartEngine again on the
 * same folder therefore plays a restart, after which a value can only come from the file.
 */
using Engine.Core;
using Engine.Platform;
using Engine.Storage;
using MyScripts.Tests.utils;
using Testing.Disks;

namespace MyScripts.Tests.containers;

/// <summary>The cache against a real protected store in a folder of its own.</summary>
public sealed class PlayerCacheTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the folder exists by the time
    /// StartEngine reads it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("player-cache-").FullName;

    public PlayerCacheTests() => StartEngine();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The runtime type of each boxed value matters as much as the value: 0.1 tests double and 0.1f
    /// tests float.
    /// </summary>
    public static TheoryData<object> Values => new()
    {
        int.MinValue, int.MaxValue, long.MinValue, long.MaxValue, uint.MaxValue, ulong.MaxValue,
        0.1, -1234.5678e-300, double.MaxValue, double.Epsilon, double.NaN, double.NegativeInfinity,
        0.1f, float.MaxValue, float.Epsilon,
        'A', '战', true, false, string.Empty, "战斗 ok, 1.5",
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Values_read_back_as_stored_whatever_the_culture(object value)
    {
        // German writes a decimal comma, so text formatted by the current culture would hold 0.1
        // as "0,1".
        using (new CultureScope("de-DE"))
        {
            // The dynamic cast binds T to the runtime type of the boxed value; without it T would
            // be object.
            StoreAs((dynamic)value);
        }

        using (new CultureScope("fr-FR"))
        {
            Assert.Equal(value, RestoreAs((dynamic)value));
        }

        // And from the file, by a later run of the game.
        StartEngine();
        Assert.Equal(value, RestoreAs((dynamic)value));
    }

    [Fact]
    public void Entries_hold_the_plain_invariant_text()
    {
        using var culture = new CultureScope("de-DE");

        PlayerCache.StoreInUnity("d", 1234.5);
        PlayerCache.StoreInUnity("f", 0.1f);
        PlayerCache.StoreInUnity("b", true);
        PlayerCache.StoreInUnity("i", -42);
        PlayerCache.StoreInUnity("c", 'x');

        // Reading as string shows the stored text itself, so a culture leak would appear here as
        // "1234,5".
        Assert.Equal(
            ["1234.5", "0.1", "True", "-42", "x"],
            new[] { "d", "f", "b", "i", "c" }.Select(PlayerCache.RestoreInUnity<string>));
    }

    [Fact]
    public void The_reader_chooses_the_type()
    {
        PlayerCache.StoreInUnity("n", 42);

        Assert.Equal(42L, PlayerCache.RestoreInUnity<long>("n"));
        Assert.Equal(42u, PlayerCache.RestoreInUnity<uint>("n"));
        Assert.Equal(42d, PlayerCache.RestoreInUnity<double>("n"));
        Assert.Equal("42", PlayerCache.RestoreInUnity<string>("n"));
        // The text "42" is no boolean, and its two characters are no single char, so both readers
        // fall back to their defaults.
        Assert.False(PlayerCache.RestoreInUnity<bool>("n"));
        Assert.Equal('\0', PlayerCache.RestoreInUnity<char>("n"));
        PlayerCache.StoreInUnity("negative", -1);
        // A negative number does not wrap around for an unsigned reader: -1 gives 0, not
        // 4294967295.
        Assert.Equal(0u, PlayerCache.RestoreInUnity<uint>("negative"));
        Assert.Equal(0ul, PlayerCache.RestoreInUnity<ulong>("negative"));

        // A float entry is number text, so a double reader gets the float's own value, not its binary widening.
        PlayerCache.StoreInUnity("f", 0.1f);
        // Widening 0.1f in binary would give about 0.10000000149 instead of 0.1.
        Assert.Equal(0.1, PlayerCache.RestoreInUnity<double>("f"));
        PlayerCache.StoreInUnity("d", 0.1);
        Assert.Equal(0.1f, PlayerCache.RestoreInUnity<float>("d"));
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("99999999999999999999999")]
    [InlineData("")]
    public void Text_that_does_not_parse_reads_as_zero(string text)
    {
        PlayerCache.StoreInUnity("k", text);

        Assert.Equal(0u, PlayerCache.RestoreInUnity<uint>("k"));
        Assert.Equal(0ul, PlayerCache.RestoreInUnity<ulong>("k"));
        Assert.Equal(0, PlayerCache.RestoreInUnity<int>("k"));
        Assert.Equal(0L, PlayerCache.RestoreInUnity<long>("k"));
        Assert.False(PlayerCache.RestoreInUnity<bool>("k"));
        Assert.Equal('\0', PlayerCache.RestoreInUnity<char>("k"));
    }

    [Fact]
    public void A_missing_key_reads_as_the_default_even_for_an_unsupported_type()
    {
        Assert.False(PlayerCache.HasKey("never"));
        Assert.Equal(0, PlayerCache.RestoreInUnity<int>("never"));
        Assert.Equal(0d, PlayerCache.RestoreInUnity<double>("never"));
        Assert.False(PlayerCache.RestoreInUnity<bool>("never"));
        Assert.Equal('\0', PlayerCache.RestoreInUnity<char>("never"));
        Assert.Null(PlayerCache.RestoreInUnity<string>("never"));
        // DateTime is unsupported, yet nothing is thrown, because a missing key yields the default
        // before the type matters. The same read of an existing key does throw.
        Assert.Equal(default, PlayerCache.RestoreInUnity<DateTime>("never"));
    }

    [Fact]
    public void Unsupported_types_fail_on_store_and_on_restore_of_an_existing_key()
    {
        // Assert.Throws accepts only the exact type, so an exception derived from Exception would
        // fail here.
        var onStore = Assert.Throws<Exception>(() => PlayerCache.StoreInUnity("k", 1.5m));
        Assert.Equal("Not support this type System.Decimal", onStore.Message);
        // The refused store must leave no entry behind.
        Assert.False(PlayerCache.HasKey("k"));

        // Stored as a string, which is supported, so that the key exists and the restore gets as
        // far as the type.
        PlayerCache.StoreInUnity("k", "2024-01-01");
        var onRestore = Assert.Throws<Exception>(() => PlayerCache.RestoreInUnity<DateTime>("k"));
        Assert.Equal("Not support this type System.DateTime", onRestore.Message);
    }

    [Fact]
    public void A_null_string_is_refused_rather_than_read_back_as_empty()
    {
        Assert.Throws<ArgumentNullException>(() => PlayerCache.StoreInUnity<string>("k", null!));
        Assert.False(PlayerCache.HasKey("k"));
    }

    [Fact]
    public void One_key_holds_one_entry_until_removed()
    {
        // The second store has another type but the same key, and must replace the number rather
        // than sit beside it.
        PlayerCache.StoreInUnity("k", 7);
        PlayerCache.StoreInUnity("k", "seven");
        Assert.Equal("seven", PlayerCache.RestoreInUnity<string>("k"));

        PlayerCache.RemoveKey("k");

        Assert.False(PlayerCache.HasKey("k"));
        // The restart shows that the removal reached the file and not just the values in memory.
        StartEngine();
        Assert.False(PlayerCache.HasKey("k"));
    }

    [SmallDiskFact]
    public void A_value_the_disk_has_no_room_for_is_reported_kept_and_written_as_the_game_quits()
    {
        using var disk = new SmallDisk();
        var game = StartEngine(disk.Path);
        // This value reaches the file while there is still room, so a quit that failed to write
        // would show up as 10 after the restart.
        PlayerCache.StoreInUnity("gold", 10L);
        disk.Fill();

        var error = Assert.Throws<IOException>(() => PlayerCache.StoreInUnity("gold", 20L));

        Assert.StartsWith($"The preferences could not be written to '{Path.Combine(disk.Path, ProtectedPreferenceStore.DefaultFileName)}': ", error.Message);
        Assert.Contains("No space left on device", error.Message);
        // The failed write still leaves the new value readable in memory.
        Assert.Equal(20L, PlayerCache.RestoreInUnity<long>("gold"));
        // Room must be back before Shutdown, whose write is the one that brings 20 to the file.
        disk.Free();
        game.Shutdown();
        StartEngine(disk.Path);
        Assert.Equal(20L, PlayerCache.RestoreInUnity<long>("gold"));
    }

    private static void StoreAs<T>(T value) => PlayerCache.StoreInUnity("value", value);

    /// <summary>
    /// The argument serves only to infer T; its value is ignored.
    /// </summary>
    private static T RestoreAs<T>(T _) => PlayerCache.RestoreInUnity<T>("value");

    // A fresh engine opens the store anew from the folder, as a later run of the game would.
    private void StartEngine() => StartEngine(folder);

    /// <summary>
    /// Returns the host so that a test can shut it down. The data path is set before any
    /// PlayerCache call can reach the new engine.
    /// </summary>
    private static EngineHost StartEngine(string dataFolder)
    {
        var host = new EngineHost();
        host.Application.PersistentDataPath = dataFolder;
        return host;
    }
}
