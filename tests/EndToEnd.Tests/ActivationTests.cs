/*
 * Drives the step from launcher to logic module: content folders are built, damaged where a case
 * asks for it, released as shipped and published versions, and then run in a player whose log,
 * module runtime and scene roots are checked. Damage is done in the callback given to
 * world.Content, so it must be complete before Ship and Publish, and both come before the
 * PlayerRun. Cases about missing or wrong signatures also switch off the release's own module
 * signing, so that what Tamper or TamperSymbols left in the folder decides the outcome. One test
 * skips the player and wires the scene hooks to a bare engine host itself.
 */
using System.Text.RegularExpressions;
using EndToEnd.Tests.Support;
using Engine.Content;
using Engine.Core;
using Engine.Modules;
using Engine.Packages;
using ILRuntimeAdapter;
using Testing.Launcher;
using Tools.Release;

namespace EndToEnd.Tests;

/// <summary>Handing over to the logic module: loading it, its symbols, its metadata, the root object, and refusing modules that are not signed right.</summary>
[Collection(LauncherState.Name)]
public sealed class ActivationTests : IAsyncLifetime
{
    /// <summary>
    /// Compared as a sequence, so order and repeats both count: the first Engine.dll line reports
    /// Ok and its four later ones AlreadyLoaded. The length, 9, also sets where the checks after it
    /// start reading.
    /// </summary>
    private static readonly string[] MetadataLines =
    [
        "LoadMetadataForAOTAssembly:Engine.dll. mode:Superset ret:Ok",
        "LoadMetadataForAOTAssembly:Engine.dll. mode:Superset ret:AlreadyLoaded",
        "LoadMetadataForAOTAssembly:MyScripts.dll. mode:Superset ret:Ok",
        "LoadMetadataForAOTAssembly:System.Linq.dll. mode:Superset ret:Ok",
        "LoadMetadataForAOTAssembly:Engine.dll. mode:Superset ret:AlreadyLoaded",
        "LoadMetadataForAOTAssembly:Engine.dll. mode:Superset ret:AlreadyLoaded",
        "LoadMetadataForAOTAssembly:Engine.dll. mode:Superset ret:AlreadyLoaded",
        "LoadMetadataForAOTAssembly:Update.dll. mode:Superset ret:Ok",
        "LoadMetadataForAOTAssembly:System.Runtime.dll. mode:Superset ret:Ok",
    ];

    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits on a new instance of the class before each test
    /// case; no world is carried from one case to the next.
    /// </summary>
    private LauncherWorld world = null!;

    /// <summary>
    /// Each value but Unsigned has a branch in Tamper. Unsigned leaves the folder as it is and
    /// works only through the signing switched off in the test.
    /// </summary>
    public enum Tampering
    {
        SignedWithAnotherKey,
        Unsigned,
        SignatureOfOtherBytes,
        NoModule,
        NoLogicPackage,
        NoRootObject,
    }

    /// <summary>
    /// None leaves the folder untouched and is the control case: the same faulty component, but
    /// with symbols that check.
    /// </summary>
    public enum SymbolsTampering
    {
        None,
        Absent,
        Unsigned,
        SignatureOfOtherBytes,
        OfAnotherBuild,
    }

    public async Task InitializeAsync() => world = await LauncherWorld.CreateAsync();

    public async Task DisposeAsync() => await world.DisposeAsync();

    [Fact]
    public void Leaving_the_launcher_loads_the_module_and_its_metadata_in_order_and_the_main_scene_gets_exactly_one_root_object()
    {
        var content = world.Content();
        world.Ship(content, 1);
        world.Publish(content, 1);
        using var run = new PlayerRun(world);

        run.RunUntilMain();

        var info = run.Log.Texts(LogLevel.Info).ToList();
        // IndexOf gives -1 when the line is missing; without the next assertion the slices below
        // would then start at the top of the log and fail with a misleading difference.
        var loaded = info.IndexOf("load Assembly");
        Assert.True(loaded >= 0);
        Assert.Equal(MetadataLines, info.Skip(loaded + 1).Take(MetadataLines.Length));
        // These two lines must follow the metadata directly: with "load Assembly" at index 12,
        // metadata fills 13 to 21 and these are 22 and 23.
        Assert.Equal(["cached assetBundle -> prefab_p", "cached assetBundle -> scripts_p"], info.Skip(loaded + 1 + MetadataLines.Length).Take(2));
        Assert.Equal(["GameLogic"], ModuleRuntime.Of(run.Host.Context).Modules.Select(m => m.GetName().Name));
        var canvas = Assert.Single(run.Roots("Canvas"));
        // The component from the module is expected last on the root object, so adding another one
        // after it breaks this check.
        Assert.Equal("DemoLogic.DemoCanvas", canvas.Components.Last().GetType().FullName);
        Assert.Contains(SampleLogic.Started, info);
        Assert.Empty(run.Roots(Player.BootScreen.RootName));
    }

    [Fact]
    public void The_hooks_act_on_the_launcher_scene_by_its_exact_name_and_on_the_main_scene_in_any_case_then_remove_themselves()
    {
        world.Publish(world.Content(), 1);
        // Indices matter below: 0 is "update", 1 is "Update", 2 is "Main". The first two differ
        // only in case, which tells an exact name match from a loose one.
        var host = new EngineHost(new SceneDefinition("update"), new SceneDefinition("Update"), new SceneDefinition("Main"));
        using var log = LogRecorder.Attach();
        // Launcher state outlives a single host, so it is cleared before this hand-made run and
        // again at its end.
        LauncherState.Reset();
        ModuleTrust.Of(host.Context).TrustPublicKey(world.TrustedKey);
        BuiltInResources.Current.Folder = Path.Combine(BuildFacts.PlayerOutput, "Resources");
        // No update pass runs here, so the packages it would have loaded are added by hand from
        // the published release; that is why Publish comes first.
        foreach (var name in new[] { "prefab_p", "scripts_p" })
        {
            HUResources.AddAssetBundle(Package.LoadFromFile(Path.Combine(ReleaseLayout.PackagesPath(world.RemoteRelease), name)));
        }

        // Both hooks are attached before the host starts, so they are in place for every scene
        // change that follows.
        SceneManager.SceneUnloaded += HotUpdate.OnSceneUnloaded;
        SceneManager.SceneLoaded += HotUpdate.OnSceneLoaded;
        host.Start();
        // Leaves "update" for "Update": the lower-case name must not count as the launcher scene,
        // so nothing is activated yet.
        LoadScene(host, 1);
        Assert.DoesNotContain("load Assembly", log.Texts(LogLevel.Info));
        Assert.Empty(Roots(host, "Canvas"));

        // Leaves "Update" for "Main", the pair of events that loads the module and then creates
        // the root object.
        LoadScene(host, 2);
        Assert.Single(log.Texts(LogLevel.Info), line => line == "load Assembly");
        Assert.Single(Roots(host, "Canvas"));

        // Repeats the same change of scenes. The log was not cleared, so one "load Assembly" line
        // over both rounds, and no Canvas in the second, show that the hooks are gone.
        LoadScene(host, 1);
        LoadScene(host, 2);
        Assert.Single(log.Texts(LogLevel.Info), line => line == "load Assembly");
        Assert.Empty(Roots(host, "Canvas"));
        LauncherState.Reset();
    }

    /// <summary>
    /// Attribute arguments must be constants, while the key belongs to the world made for the case;
    /// {key} is therefore filled in with its fingerprint in the test.
    /// </summary>
    [Theory]
    [InlineData(Tampering.SignedWithAnotherKey, "The signature of the logic module GameLogic.dll does not match it under the key {key}; it is refused")]
    [InlineData(Tampering.Unsigned, "The logic module GameLogic.dll has no signature (GameLogic.dll.sig); it is refused")]
    [InlineData(Tampering.SignatureOfOtherBytes, "The signature of the logic module GameLogic.dll does not match it under the key {key}; it is refused")]
    [InlineData(Tampering.NoModule, "The package scripts_p holds no logic module GameLogic.dll")]
    [InlineData(Tampering.NoLogicPackage, "The package scripts_p is not loaded, so there is no logic module to activate")]
    [InlineData(Tampering.NoRootObject, "The root object prefab_p/Canvas is not in the loaded packages")]
    public void A_module_that_cannot_be_activated_is_refused_with_a_logged_error_and_a_message_on_the_boot_screen(Tampering tampering, string error)
    {
        var content = world.Content(folder => Tamper(folder, tampering));
        // False for the three signature cases, whose signature file is either absent or written by
        // Tamper. The others stay signed, so that only the removed piece can cause the refusal.
        var sign = tampering is not (Tampering.Unsigned or Tampering.SignatureOfOtherBytes or Tampering.SignedWithAnotherKey);
        world.Ship(content, 1, sign);
        world.Publish(content, 1, sign);
        var trusted = world.TrustedKey;
        using var run = new PlayerRun(world, trusted);

        var panel = run.Boot("Error");
        run.RunUntil(() => panel.ActiveSelf, "the start-up error");
        // Runs on for 60 steps after the error shows, so that a repeated error or a late change of
        // scene would be caught by the checks below.
        run.Host.Steps(60);

        // Compares the whole list of errors, so a second error fails the case as much as a wrong
        // one.
        Assert.Equal([error.Replace("{key}", KeyFingerprint.Of(trusted), StringComparison.Ordinal)], run.Log.Texts(LogLevel.Error));
        Assert.Equal("Update", run.SceneName);
        Assert.StartsWith("游戏数据校验失败", run.Boot("Error/Box/txtMessage").GetComponent<Engine.UI.Text>()!.Content);
        Assert.Empty(ModuleRuntime.Of(run.Host.Context).Modules);

        // Not recorded as current, so the next start decides again instead of settling on what was refused.
        Assert.Null(run.RecordedVersion(world));
    }

    [Fact]
    public void A_refused_module_never_reaches_the_module_runtime_even_when_the_launcher_scene_goes()
    {
        var content = world.Content(folder => Tamper(folder, Tampering.SignatureOfOtherBytes));
        world.Ship(content, 1, signModules: false);
        world.Publish(content, 1, signModules: false);
        using var run = new PlayerRun(world);
        run.RunUntil(() => run.Boot("Error").ActiveSelf, "the start-up error");
        // The refusal during start-up has already logged its error; clearing leaves only what the
        // forced scene change causes.
        run.Log.Clear();

        // Goes past the error screen by force. The unload hook then tries the module again and is
        // refused again, and the load hook finds no active module, which gives the two errors in
        // this order.
        Engine.Core.SceneManager.LoadScene(1);
        run.Host.Steps(2);

        Assert.Equal(
            [
                $"The signature of the logic module GameLogic.dll does not match it under the key {KeyFingerprint.Of(world.TrustedKey)}; it is refused",
                "The logic module is not active, so the root object Canvas is not created",
            ],
            run.Log.Texts(LogLevel.Error));
        Assert.Empty(ModuleRuntime.Of(run.Host.Context).Modules);
        Assert.Empty(run.Roots("Canvas"));
    }

    /// <summary>
    /// A null warning means that no warning at all may be logged: absent symbols are passed over in
    /// silence, while symbols that are present but rejected are reported.
    /// </summary>
    [Theory]
    [InlineData(SymbolsTampering.None, true, null)]
    [InlineData(SymbolsTampering.Absent, false, null)]
    [InlineData(SymbolsTampering.Unsigned, false, "The debug symbols GameLogic.pdb have no signature (GameLogic.pdb.sig); they are left out, so stack traces of the logic name no files or lines")]
    [InlineData(SymbolsTampering.SignatureOfOtherBytes, false, "The signature of the debug symbols GameLogic.pdb does not match them under the key {key}; they are left out, so stack traces of the logic name no files or lines")]
    [InlineData(SymbolsTampering.OfAnotherBuild, false, "The debug symbols given with the logic module are not those of its build; they are left out, so its stack traces name no files or lines")]
    public void A_logic_exception_names_its_source_file_and_line_when_the_modules_symbols_travel_with_it_and_check(SymbolsTampering tampering, bool named, string? warning)
    {
        var content = world.Content(folder =>
        {
            // Puts a component on the root object that throws in its Start, which supplies the
            // stack trace to examine.
            LauncherWorld.AddToRoot(folder, SampleLogic.FaultyComponent);
            TamperSymbols(folder, tampering);
        });
        // Switched off for the two cases in which TamperSymbols signs the module itself, so the
        // symbols' signature alone is missing or wrong.
        var signed = tampering is not (SymbolsTampering.Unsigned or SymbolsTampering.SignatureOfOtherBytes);
        world.Ship(content, 1, signed);
        world.Publish(content, 1, signed);
        using var run = new PlayerRun(world);

        run.RunUntilMain();

        // The module starts either way: symbols that do not check cost the traces their places, not the game its start.
        Assert.Contains(SampleLogic.Started, run.Log.Texts(LogLevel.Info));
        var thrown = Assert.Single(run.Log.Texts(LogLevel.Error), text => text.Contains(SampleLogic.FaultyMessage, StringComparison.Ordinal));
        var line = Regex.Match(thrown, Regex.Escape(SampleLogic.FaultyMessage) + "([0-9]+)").Groups[1].Value;
        var frame = Assert.Single(thrown.Split('\n'), text => text.Contains($"at {SampleLogic.FaultyComponent}.Start()", StringComparison.Ordinal));
        Assert.Equal(named ? $"FaultyStart.cs:line {line}" : null, SourcePlace(frame));
        string[] warnings = warning is null ? [] : [warning.Replace("{key}", KeyFingerprint.Of(world.TrustedKey), StringComparison.Ordinal)];
        Assert.Equal(warnings, run.Log.Texts(LogLevel.Warning));
    }

    /// <summary>The source file (without its folder) and line a stack frame names, or null when it names none.</summary>
    private static string? SourcePlace(string frame)
    {
        var at = frame.IndexOf(" in ", StringComparison.Ordinal);
        return at < 0 ? null : Path.GetFileName(frame[(at + " in ".Length)..].TrimEnd());
    }

    private void TamperSymbols(string folder, SymbolsTampering tampering)
    {
        var scripts = Path.Combine(folder, "scripts_p");
        var module = File.ReadAllBytes(Path.Combine(scripts, "GameLogic.dll"));
        var symbols = Path.Combine(scripts, "GameLogic.pdb");
        switch (tampering)
        {
            case SymbolsTampering.Absent:
                File.Delete(symbols);
                break;
            case SymbolsTampering.Unsigned:
                // The module signed by hand, as the release tool would; its symbols not.
                File.WriteAllText(Path.Combine(scripts, "GameLogic.dll.sig"), world.Signature(module));
                break;
            case SymbolsTampering.SignatureOfOtherBytes:
                File.WriteAllText(Path.Combine(scripts, "GameLogic.dll.sig"), world.Signature(module));
                // Made with the right key but over the module's bytes, so it is well formed and
                // still does not match the symbols.
                File.WriteAllText(symbols + ".sig", world.Signature(module));
                break;
            case SymbolsTampering.OfAnotherBuild:
                // Signed like any, but made by another build than the module's.
                File.Copy(Path.Combine(BuildFacts.NextModuleFolder, "GameLogic.pdb"), symbols, overwrite: true);
                break;
        }
    }

    /// <summary>
    /// Steps the host once after asking for the scene, so callers check the state after that frame.
    /// </summary>
    private static void LoadScene(EngineHost host, int index)
    {
        SceneManager.LoadScene(index);
        host.Step();
    }

    private static SceneObject[] Roots(EngineHost host, string name) =>
        host.Context.Scenes.ActiveScene.GetRootObjects().Where(o => o.Name == name).ToArray();

    /// <summary>
    /// Edits the unpacked content folder in place, before it is released. Unsigned has no branch
    /// here.
    /// </summary>
    private void Tamper(string folder, Tampering tampering)
    {
        var module = Path.Combine(folder, "scripts_p", "GameLogic.dll");
        switch (tampering)
        {
            case Tampering.SignedWithAnotherKey:
                // A module signed with a key the player does not trust, in a release signed with the one it does.
                using (var other = System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256))
                {
                    // Signs the real module bytes in the fixed-length r and s form, 64 bytes for
                    // P-256, so the key is the only thing wrong.
                    var signature = other.SignData(File.ReadAllBytes(module), System.Security.Cryptography.HashAlgorithmName.SHA256, System.Security.Cryptography.DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
                    File.WriteAllText(module + ".sig", Convert.ToBase64String(signature));
                }

                break;
            case Tampering.SignatureOfOtherBytes:
                // A genuine signature, made for a module other than the one it travels with.
                var bytes = File.ReadAllBytes(module);
                // XOR with a non-zero value is certain to change the byte (0x00 becomes 0x5A).
                // Only the copy in memory changes; the module on disk stays whole.
                bytes[^1] ^= 0x5A;
                File.WriteAllText(module + ".sig", world.Signature(bytes));
                break;
            case Tampering.NoModule:
                File.Delete(module);
                // Keeps a file in scripts_p, so the case is a package without a module and not a
                // missing package, which NoLogicPackage covers.
                LauncherWorld.WriteFile(folder, "scripts_p/readme.txt", "no module here");
                break;
            case Tampering.NoLogicPackage:
                Directory.Delete(Path.Combine(folder, "scripts_p"), recursive: true);
                break;
            case Tampering.NoRootObject:
                File.Delete(Path.Combine(folder, "prefab_p", "Canvas.prefab.json"));
                // Leaves prefab_p with another prefab, so the package exists and only the Canvas
                // lookup fails.
                LauncherWorld.WriteFile(folder, "prefab_p/Other.prefab.json", """{ "name": "Other" }""");
                break;
        }
    }
}
