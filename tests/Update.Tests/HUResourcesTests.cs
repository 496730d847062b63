/*
 * Checks HUResources, the static registry through which assets are found by path in registered
 * packages. Pack builds small packages in memory whose text assets each hold their own name, so a
 * loaded text tells which asset was found. The registry belongs to the current engine context, so
 * each test has its own EngineHost and the launcher state is reset around it. A LogRecorder
 * catches messages, because several lookups differ only in whether they log an error.
 */
using System.Text;
using Engine.Content;
using Engine.Core;
using Engine.Packages;
using Testing.Launcher;

namespace Update.Tests;

/// <summary>
/// Shares a collection with the other launcher tests so they do not run in parallel over the same
/// static state.
/// </summary>
[Collection(LauncherState.Name)]
public sealed class HUResourcesTests : IDisposable
{
    private readonly EngineHost host = new();
    private readonly LogRecorder log;

    public HUResourcesTests()
    {
        LauncherState.Reset();
        // Attached after the reset, so the recorder starts with the test's own messages.
        log = LogRecorder.Attach();
    }

    public void Dispose()
    {
        log.Dispose();
        LauncherState.Reset();
    }

    [Fact]
    public void Registering_logs_the_package_name_and_keys_it_by_the_name_the_package_carries()
    {
        HUResources.AddAssetBundle(Pack("prefab_p", "prefab_p/ui/bag.prefab"));

        Assert.Equal(["cached assetBundle -> prefab_p"], log.Texts(LogLevel.Info));
        Assert.True(HUResources.Contains("prefab_p"));
        // Contains compares the name exactly, unlike Load, which lowers the path first.
        Assert.False(HUResources.Contains("Prefab_p"));
    }

    /// <summary>
    /// Case is folded and the extension may be left out, but separators are kept: a backslash path
    /// finds only the asset stored with backslashes. The last row names a package without an asset
    /// and gives null, with no error logged.
    /// </summary>
    [Theory]
    [InlineData("prefab_p/ui/bag", "prefab_p/ui/bag.prefab")]
    [InlineData("Prefab_P/UI/Bag", "prefab_p/ui/bag.prefab")]
    [InlineData("Prefab_P\\UI\\Bag", "prefab_p\\ui\\bag.prefab")]
    [InlineData("Prefab_P\\UI\\Bag.Prefab", "prefab_p\\ui\\bag.prefab")]
    [InlineData("PREFAB_P", null)]
    public void A_path_names_its_package_by_its_first_segment_and_the_asset_by_the_whole_lowered_path(string path, string? found)
    {
        HUResources.AddAssetBundle(Pack("prefab_p", "prefab_p/ui/bag.prefab", "prefab_p\\ui\\bag.prefab"));
        // Registering logs a line of its own, which would break the check for an empty log.
        log.Clear();

        Assert.Equal(found, HUResources.Load<TextAsset>(path)?.Text);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_path_whose_package_is_not_registered_logs_two_errors_and_one_starting_with_a_slash_names_no_package()
    {
        // Logs twice, once for the missing package "other" and once for the failed load. The
        // leading slash gives no package name, so the next call logs only its failure, and LoadAll
        // logs nothing.
        Assert.Null(HUResources.Load("Other/Thing"));
        Assert.Null(HUResources.Load("/prefab_p/x"));
        Assert.Null(HUResources.LoadAll("/prefab_p"));

        Assert.Equal(["other Package Not Found(Other/Thing)", "Load Other/Thing Failed", "Load /prefab_p/x Failed"], log.Texts(LogLevel.Error));
    }

    [Fact]
    public void LoadAll_keeps_every_asset_whose_name_is_longer_and_contains_the_path()
    {
        // For "prefab_p/ui" the asset of that very name is dropped, as it is not longer.
        // "prefab_p/ui_old/x.prefab" stays, since the match is on text and not on folders, and
        // "prefab_p/shop/ui.txt" does not contain the path.
        HUResources.AddAssetBundle(Pack("prefab_p", "prefab_p/ui", "prefab_p/ui/bag.prefab", "prefab_p/ui_old/x.prefab", "prefab_p/shop/ui.txt", "prefab_p/other.txt"));

        var found = HUResources.LoadAll<TextAsset>("Prefab_p/UI")!.Select(a => a.Text);

        Assert.Equal(["prefab_p/ui/bag.prefab", "prefab_p/ui_old/x.prefab"], found);
    }

    [Fact]
    public void LoadAllAssets_takes_the_package_name_exactly()
    {
        HUResources.AddAssetBundle(Pack("prefab_p", "prefab_p/a.txt", "prefab_p/b.txt"));

        // The wrong case gives null and, as the last check shows, no error in the log.
        Assert.Null(HUResources.LoadAllAssets("Prefab_p"));
        Assert.Equal(["prefab_p/a.txt", "prefab_p/b.txt"], HUResources.LoadAllAssets<TextAsset>("prefab_p")!.Select(a => a.Text));
        Assert.Equal(2, HUResources.LoadAllAssets("prefab_p")!.Length);
        Assert.Empty(log.Texts(LogLevel.Error));
    }

    [Fact]
    public void A_second_package_of_the_same_name_replaces_the_first_which_stays_loaded()
    {
        var first = Pack("prefab_p", "prefab_p/old.txt");
        var second = Pack("prefab_p", "prefab_p/new.txt");
        HUResources.AddAssetBundle(first);
        HUResources.AddAssetBundle(second);

        // The name maps to the newer package alone. The older one is dropped from the registry but
        // not unloaded, so its holder can still use it.
        Assert.Equal([second], HUResources.Backup());
        Assert.False(first.IsUnloaded);
        Assert.NotNull(HUResources.Load<TextAsset>("prefab_p/new"));
    }

    [Fact]
    public void Removing_all_without_unloading_assets_leaves_the_assets_taken_usable_and_removing_with_unloading_destroys_them()
    {
        var kept = Pack("ui_p", "ui_p/kept.txt");
        var destroyed = Pack("base_p", "base_p/gone.txt");
        HUResources.AddRangeAssetBundle([kept, destroyed]);
        // Both assets are taken before the removals, since the test is about what happens to
        // assets already in use.
        var keptAsset = HUResources.Load<TextAsset>("ui_p/kept")!;
        var destroyedAsset = HUResources.Load<TextAsset>("base_p/gone")!;

        HUResources.RemoveAssetBundle("base_p", true);
        // Removing a name that is not registered must pass quietly.
        HUResources.RemoveAssetBundle("not_there_p", true);
        // Passing false unloads the package but leaves its loaded assets alive, while true above
        // destroyed them.
        HUResources.RemoveAllAssetBundle(false);

        Assert.True(destroyedAsset.IsDestroyed);
        Assert.False(keptAsset.IsDestroyed);
        Assert.Equal("ui_p/kept.txt", keptAsset.Text);
        Assert.True(kept.IsUnloaded);
        Assert.Empty(HUResources.Backup());
    }

    [Fact]
    public void Behind_the_static_names_each_engine_keeps_its_own_registry()
    {
        HUResources.AddAssetBundle(Pack("prefab_p", "prefab_p/a.txt"));

        // The static calls follow the current context, so a new one shows an empty registry.
        // Making the host's context current again brings its packages back untouched.
        new EngineContext().MakeCurrent();
        Assert.False(HUResources.Contains("prefab_p"));
        Assert.Empty(HUResources.Backup());

        host.Context.MakeCurrent();
        Assert.True(HUResources.Contains("prefab_p"));
    }

    [Fact]
    public void Backup_is_a_copy_in_registration_order()
    {
        // Registered as b before a, so a sorted result would fail the order check.
        HUResources.AddRangeAssetBundle([Pack("b_p"), Pack("a_p")]);

        var backup = HUResources.Backup();
        // Empties the registry after the copy is taken. A live view would now be empty too.
        HUResources.RemoveAllAssetBundle(false);

        Assert.Equal(["b_p", "a_p"], backup.Select(p => p.Name));
    }

    [Fact]
    public void Missing_arguments_are_refused_by_name_and_a_range_keeps_what_came_before_the_gap()
    {
        Assert.Equal("assetBundle", Assert.Throws<ArgumentNullException>(() => HUResources.AddAssetBundle(null!)).ParamName);
        Assert.Equal("assetBundles", Assert.Throws<ArgumentNullException>(() => HUResources.AddRangeAssetBundle(null!)).ParamName);

        // Packages are added one by one up to the null. So a_p stays registered, b_p is not
        // reached, and nothing is rolled back.
        Assert.Throws<ArgumentNullException>(() => HUResources.AddRangeAssetBundle([Pack("a_p"), null!, Pack("b_p")]));

        Assert.Equal(["a_p"], HUResources.Backup().Select(p => p.Name));
    }

    [Fact]
    public void An_asset_with_sub_assets_comes_with_them_by_type()
    {
        HUResources.AddAssetBundle(Pack("prefab_p", "prefab_p/a.txt"));

        Assert.Equal(["prefab_p/a.txt"], HUResources.LoadAssetWithSubAssets<TextAsset>("prefab_p/a.txt")!.Select(a => a.Text));
        // A registered package without the asset gives an empty array, while an unknown package
        // gives null.
        Assert.Empty(HUResources.LoadAssetWithSubAssets("prefab_p/missing")!);
        Assert.Null(HUResources.LoadAssetWithSubAssets("none_p/a"));
    }

    /// <summary>A package of text assets, each holding its own name.</summary>
    [Fact]
    public void Packages_registered_and_looked_up_from_many_threads_at_once_are_all_there_afterwards()
    {
        const int Threads = 8;
        const int PerThread = 50;
        // Packages are built beforehand, so the threads contend only for the registry. Thread and
        // index make the names unique, such as t3x7_p, so no package replaces another and all 400
        // must remain.
        var packages = Enumerable.Range(0, Threads)
            .Select(t => Enumerable.Range(0, PerThread).Select(i => Pack($"t{t}x{i}_p", $"t{t}x{i}_p/a.txt")).ToArray())
            .ToArray();

        Parallel.For(0, Threads, new ParallelOptions { MaxDegreeOfParallelism = Threads }, t =>
        {
            foreach (var package in packages[t])
            {
                HUResources.AddAssetBundle(package);
                // Reads run between other threads' writes. Their results are dropped, because the
                // point is that they do not throw or disturb the registry.
                _ = HUResources.Backup();
                _ = HUResources.Contains(package.Name);
            }
        });

        Assert.Equal(Threads * PerThread, HUResources.Backup().Length);
        Assert.All(packages.SelectMany(p => p), package => Assert.Equal(package.Name + "/a.txt", HUResources.Load<TextAsset>(package.Name + "/a.txt")?.Text));
    }

    /// <summary>
    /// Asset names are stored as given, without lowering or adding the package name, so callers
    /// write the full path themselves. With no assets it makes an empty package.
    /// </summary>
    private static Package Pack(string name, params string[] assets) =>
        Package.LoadFromMemory(PackageWriter.ToBytes(name, assets.Select(a => new PackageEntry(a, AssetKinds.Text, AssetBlob.FromBytes(Encoding.UTF8.GetBytes(a)))).ToArray()));
}
