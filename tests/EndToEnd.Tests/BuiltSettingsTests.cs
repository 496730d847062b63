using Engine.Core;
using Engine.Platform;
using Player;
using Testing.Launcher;

namespace EndToEnd.Tests;

/// <summary>The game's settings the player was built with reach the engine it sets up (this build has the defaults).</summary>
[Collection(LauncherState.Name)]
public sealed class BuiltSettingsTests
{
    [Fact]
    public void Without_a_data_switch_the_player_keeps_its_data_in_the_folder_it_was_built_with_below_local_application_data()
    {
        var host = new EngineHost(PlayerScenes.Create());

        PlayerSetup.Configure(host, new PlayerOptions());

        var localData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        Assert.Equal(Path.Combine(localData, "Player"), host.Application.PersistentDataPath);
        Assert.Equal(("游戏", "Player"), (BuiltInSettings.Title, BuiltInSettings.DataFolderName));
    }
}
