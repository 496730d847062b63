/*
 * Drives the running sample through its own input and reads the result from interface labels,
 * object positions, log lines and stored preferences. Each test creates its own launcher world and
 * starts a SampleScene on it, with content folders that the fixture builds once for the class.
 * Frames advance only when a test steps them, so an action is followed by a counted number of
 * frames or a wait on a condition. The world is declared before the scene, so the scene is
 * disposed first. The chat test also changes the static server address and has to put it back.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using EndToEnd.Tests.Support;
using Engine.Core;
using Engine.Platform;
using Engine.Storage;
using Engine.UI;
using Testing.Launcher;

namespace EndToEnd.Tests.Demo;

/// <summary>The sample's main scene played with a finger: the joysticks, the attack button, the bag, the settings, the chat's reconnect.</summary>
[Collection(LauncherState.Name)]
public sealed partial class SampleSceneTests(SampleContentFixture content) : IClassFixture<SampleContentFixture>
{
    /// <summary>
    /// World units the hero's Y may drift during a purely sideways drag.
    /// </summary>
    private const float Tolerance = 1e-3f;

    [Fact]
    public async Task The_floating_joystick_walks_the_hero_and_holding_attack_swings_for_gold()
    {
        await using var world = await LauncherWorld.CreateAsync(BuildFacts.DevModuleKey);
        using var scene = SampleScene.Start(world, content);
        var start = scene.Hero.Transform.Position;

        // The drag has no vertical part, so X must grow by more than 1 while Y stays put. Holding
        // for 60 frames after the ten frames of movement gives the hero time to cover that
        // distance.
        scene.Drag(new Vector2(220, 220), new Vector2(100, 0), holdFrames: 60);

        var walked = scene.Hero.Transform.Position;
        Assert.True(walked.X > start.X + 1, $"the hero went from {start} to {walked}");
        Assert.Equal(start.Y, walked.Y, Tolerance);

        var gold = scene.Ui<Text>("Hud/HeroPanel/Gold");
        var before = gold.Content;
        // The finger stays down until the label differs from the text read beforehand, so the
        // starting amount of gold does not matter.
        scene.Hold("Hud/AttackButton", () => gold.Content != before, "a swing's gold");
        Assert.Matches(GoldText(), gold.Content);
        Assert.Matches(ChineseGoldText(), scene.Ui<Text>("Hud/HeroPanel/GoldChinese").Content);
    }

    [Fact]
    public async Task The_hold_hint_shows_until_the_attack_button_is_held_and_stays_gone_on_the_next_start()
    {
        await using var world = await LauncherWorld.CreateAsync(BuildFacts.DevModuleKey);
        string[] hint = ["Hud/AttackButton/Hint", "Hud/AttackButton/HintText"];
        // The inner block disposes the first scene before the second starts. Both use the same
        // world, so whatever the first run stored in its data folder is there for the second.
        using (var scene = SampleScene.Start(world, content))
        {
            Assert.All(hint, part => Assert.True(scene.Ui(part).ActiveInHierarchy, $"{part} is not shown before the first hold"));

            var gold = scene.Ui<Text>("Hud/HeroPanel/Gold");
            var before = gold.Content;
            scene.Hold("Hud/AttackButton", () => gold.Content != before, "a swing's gold");
            // The hint gets 30 more frames to disappear after the finger lifts.
            scene.Run.Host.Steps(30);

            Assert.All(hint, part => Assert.False(scene.Ui(part).ActiveInHierarchy, $"{part} stays after the hold"));
        }

        using var again = SampleScene.Start(world, content);
        Assert.All(hint, part => Assert.False(again.Ui(part).ActiveInHierarchy, $"{part} is back on the next start"));
    }

    [Fact]
    public async Task The_fixed_joystick_chosen_in_the_settings_moves_the_hero_and_is_kept()
    {
        await using var world = await LauncherWorld.CreateAsync(BuildFacts.DevModuleKey);
        using var scene = SampleScene.Start(world, content);

        scene.Tap("Hud/SettingsButton");
        scene.Tap("SettingsWindow/Joystick");
        scene.Tap("SettingsWindow/Close");

        Assert.False(scene.Ui("Hud/StickArea").ActiveInHierarchy);
        var fixedStick = scene.Ui("Hud/FixedStick");
        Assert.True(fixedStick.ActiveInHierarchy);
        var start = scene.Hero.Transform.Position;
        // The finger lands on the middle of the stick itself and pulls left, so X must fall.
        scene.Drag(SampleScene.Middle(fixedStick), new Vector2(-100, 0), holdFrames: 30);
        var walked = scene.Hero.Transform.Position;
        Assert.True(walked.X < start.X - 0.5f, $"the hero went from {start} to {walked}");
        Assert.Equal(start.Y, walked.Y, Tolerance);

        // A separate store opened on the files in the world's data folder shows that the choice
        // was written out, not just held by the running scene.
        var store = new ProtectedPreferenceStore(Path.Combine(scene.World.Data, ProtectedPreferenceStore.DefaultFileName), Path.Combine(scene.World.Data, ProtectedPreferenceStore.DefaultKeyFileName));
        Assert.Equal("1", store.GetString("demo.joystick"));
    }

    [Fact]
    public async Task The_bag_lists_a_thousand_items_on_a_handful_of_recycled_rows()
    {
        await using var world = await LauncherWorld.CreateAsync(BuildFacts.DevModuleKey);
        using var scene = SampleScene.Start(world, content);

        scene.Tap("Hud/BagButton");
        scene.Scroll("BagWindow/Scroll/Viewport", notches: 40);

        Assert.Equal("背包 · Bag (1,000)", scene.Ui<Text>("BagWindow/Title").Content);
        // Inactive rows are left out, so only those in use are counted.
        var rows = scene.Ui("BagWindow/Scroll/Viewport/Content").Transform.Children
            .Where(r => r.SceneObject.ActiveSelf && r.Name.StartsWith("item_", StringComparison.Ordinal))
            .ToArray();
        Assert.InRange(rows.Length, 5, 12);
        // Indexes are compared as numbers, because as text item_9 would sort after item_10. The
        // range check above guarantees that a row exists.
        var last = rows.MaxBy(r => int.Parse(r.Name["item_".Length..], System.Globalization.CultureInfo.InvariantCulture))!;
        var index = int.Parse(last.Name["item_".Length..], System.Globalization.CultureInfo.InvariantCulture);
        // At most 12 rows are in use, so an unscrolled list would end at item_11 or earlier; 20 is
        // out of reach without scrolling.
        Assert.True(index >= 20, $"the rows did not move on: the last is {last.Name}");
        // Names count from 0 and labels from 1: item_25 must read "26. ". A recycled row that kept
        // its old text fails here.
        Assert.StartsWith($"{index + 1}. ", last.Find("Name")!.SceneObject.GetComponent<Text>()!.Content, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_settings_show_the_facts_the_device_grade_was_made_from()
    {
        await using var world = await LauncherWorld.CreateAsync(BuildFacts.DevModuleKey);
        using var scene = SampleScene.Start(world, content);
        // The facts are replaced before the settings window opens, so the expected lines do not
        // depend on the machine running the test.
        var facts = scene.Run.Host.Context.Services.Get<DeviceFacts>();
        facts.ProcessorCount = 8;
        facts.SystemMemorySize = 16000;
        facts.ReportGraphicsDevice("NVIDIA Corporation", "NVIDIA GeForce RTX 3070/PCIe/SSE2", 0x10DE, 8192, "GL_NVX_gpu_memory_info");

        scene.Tap("Hud/SettingsButton");
        var info = scene.Ui<Text>("SettingsWindow/Info");
        scene.Run.RunUntil(() => info.Content.Contains("显存", StringComparison.Ordinal), "the settings text");

        var lines = info.Content.ReplaceLineEndings("\n").Split('\n');
        Assert.Contains("  显卡 GPU: NVIDIA GeForce RTX 3070/PCIe/SSE2", lines);
        Assert.Contains("  厂商 Vendor: NVIDIA Corporation (0x10DE)", lines);
        Assert.Contains("  显存 VRAM: 8192 MB · GL_NVX_gpu_memory_info", lines);
        Assert.Contains("  CPU核心数 Cores: 8 · 内存 Memory: 16000 MB", lines);
    }

    [Fact]
    public async Task A_lost_game_server_shows_in_the_chat_status_and_the_chat_comes_back_with_it()
    {
        var server = GameServerProcess.Start();
        var port = server.Port;
        // Set before the scene starts, so that its chat connects to this test's server.
        Const.ipUrl = $"127.0.0.1:{port}";
        try
        {
            await using var world = await LauncherWorld.CreateAsync(BuildFacts.DevModuleKey);
        using var scene = SampleScene.Start(world, content);
            var status = scene.Ui<Text>("Hud/ChatPanel/Status");
            scene.Run.RunUntil(() => status.Content.Contains("在线 online", StringComparison.Ordinal), "logging in");

            server.Dispose();
            // The loss must show before the server returns; otherwise the old online status would
            // satisfy the next wait at once.
            scene.Run.RunUntil(() => status.Content.Contains("离线 offline", StringComparison.Ordinal), "noticing the loss");

            // The same port is reused because the client still holds the first address.
            server = GameServerProcess.Start(port);
            scene.Run.RunUntil(() => status.Content.Contains("在线 online", StringComparison.Ordinal), "logging in again");
            // One line for each login: the first and the one after the restart.
            Assert.Equal(2, scene.Run.Log.Texts(LogLevel.Info).Count(t => t == $"Demo: chat Tcp 127.0.0.1:{port} Online"));
        }
        finally
        {
            // The address is static and would otherwise carry over into later tests.
            Const.ResetGameServer();
            server.Dispose();
        }
    }

    /// <summary>
    /// Accepts 12K and 12.3K, but not 12 or 1.25K.
    /// </summary>
    [GeneratedRegex(@"^\d+(\.\d)?K$")]
    private static partial Regex GoldText();

    [GeneratedRegex(@"^\d+(\.\d)?万$")]
    private static partial Regex ChineseGoldText();
}
