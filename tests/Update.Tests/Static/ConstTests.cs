/*
 * Checks how Const forms the update addresses and the game server address, which forms it refuses
 * and with what reason, and how it maps the engine's platform. The expected built-in values come
 * from metadata that the build writes into this test assembly, with the launcher's defaults where
 * a setting is empty, so the tests also hold for a build given other servers. An EngineHost
 * supplies the version, the platform and the context that Const works with.
 */
using System.Reflection;
using Engine.Core;
using Engine.Platform;

namespace Update.Tests.Static;

public sealed class ConstTests
{
    /// <summary>
    /// xUnit creates the class anew for each case, so a version or platform set on this host is not
    /// carried into the next one.
    /// </summary>
    private readonly EngineHost host = new();

    /// <summary>The update base the build was given, or the launcher's default for a build without one.</summary>
    private static string BuiltUpdateBase => BuildSetting("UpdateBase") ?? "127.0.0.1:8080/download/dev/";

    /// <summary>The game server host the build was given, or the launcher's default for a build without one.</summary>
    private static string BuiltGameServerHost => BuildSetting("GameServerHost") ?? "127.0.0.1";

    /// <summary>The game server port the build was given, or the launcher's default for a build without one.</summary>
    private static string BuiltGameServerPort => BuildSetting("GameServerPort") ?? "7401";

    [Fact]
    public void The_update_address_is_the_base_followed_by_the_version_without_scheme_or_trailing_slash()
    {
        host.Application.Version = "1.4.2";
        var path = BuiltUpdateBase.IndexOf('/', StringComparison.Ordinal);
        Assert.Equal(BuiltUpdateBase[..path].Split(',')[0] + BuiltUpdateBase[path..] + "1.4.2", Const.updateUrl);

        Const.UseUpdateBase(host.Context, "cdn.example.test/download/season2/");
        Assert.Equal("cdn.example.test/download/season2/1.4.2", Const.updateUrl);
        Assert.Equal(["cdn.example.test/download/season2/1.4.2"], Const.updateUrls);
        // Changing the update base must leave the game server's address as built.
        Assert.Equal(BuiltGameServerHost + ":" + BuiltGameServerPort, Const.ipUrl);

        // Fallback hosts: the first is the update address, the others are tried after it in order.
        Const.UseUpdateBase(host.Context, "cdn.example.test,10.0.0.2:8080/download/season2/");
        Assert.Equal("cdn.example.test/download/season2/1.4.2", Const.updateUrl);
        Assert.Equal(["cdn.example.test/download/season2/1.4.2", "10.0.0.2:8080/download/season2/1.4.2"], Const.updateUrls);
    }

    /// <summary>
    /// A scheme, an empty text and a missing final slash have reasons of their own; the other rows
    /// break the general form, such as "host/download/dev/1.0.0/", which has a folder too many
    /// because Const adds the version itself.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("http://host/download/dev/", "leave out the scheme")]
    [InlineData("host/download/dev", "must end with \"/\"")]
    [InlineData("host/dev/", "the form is")]
    [InlineData("host/download/", "the form is")]
    [InlineData("host/download/dev/1.0.0/", "the form is")]
    [InlineData("host:0/download/dev/", "the form is")]
    [InlineData("ho st/download/dev/", "the form is")]
    [InlineData("a.example,/download/dev/", "the form is")]
    [InlineData("a..example/download/dev/", "the form is")]
    [InlineData("-a.example/download/dev/", "the form is")]
    [InlineData("1.2.3/download/dev/", "the form is")]
    [InlineData("[]:9000/download/dev/", "the form is")]
    public void An_update_base_of_another_form_is_refused_with_the_reason(string updateBase, string reason)
    {
        var refused = Assert.Throws<ArgumentException>(() => Const.UseUpdateBase(host.Context, updateBase));

        Assert.Contains(reason, refused.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("127.0.0.1:8080/download/dev/")]
    [InlineData("updates.example.test/download/season-2/")]
    [InlineData("[::1]:9000/download/dev/")]
    public void An_update_base_of_the_form_is_taken(string updateBase)
    {
        Const.UseUpdateBase(host.Context, updateBase);

        // The version is taken from the running engine instead of a fixed text, since this test
        // sets none.
        Assert.Equal(updateBase + Application.Version, Const.updateUrl);
    }

    [Fact]
    public void A_build_without_the_setting_refuses_unsigned_releases_and_every_engine_starts_from_what_the_build_says()
    {
        // The build's setting and the trust that a new engine context starts with are checked
        // separately, as the second could differ from the first.
        Assert.False(Const.AcceptsUnsignedReleases);
        Assert.False(ILRuntimeAdapter.ModuleTrust.Of(host.Context).AcceptUnsignedReleases);
    }

    [Theory]
    [InlineData("10.0.0.5:40123")]
    [InlineData("localhost:7401")]
    [InlineData("game.example.test:7401")]
    [InlineData("game-2.example.test:65535")]
    public void Another_game_server_by_address_or_host_name_replaces_the_built_one_for_the_logic(string address)
    {
        var built = Const.ipUrl;
        // UseGameServer takes no engine context, so the address is reset in the finally block;
        // otherwise a failed assertion would leave it in place for later tests.
        try
        {
            Const.UseGameServer(address);

            Assert.Equal(address, Const.ipUrl);
        }
        finally
        {
            Const.ResetGameServer();
        }

        // Read again after the reset, to show that the built address comes back.
        Assert.Equal(built, Const.ipUrl);
    }

    /// <summary>
    /// Ports 0 and 65536 lie just outside the range 1 to 65535. A host made only of numbers must be
    /// a full IPv4 address, so "1.2.3" is refused and not taken as a name.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", "the form is HOST:PORT")]
    [InlineData("game.example.test", "the form is HOST:PORT")]
    [InlineData("1.2.3:7401", "not a host name or IPv4 address")]
    [InlineData("256.0.0.1:7401", "not a host name or IPv4 address")]
    [InlineData("game..example.test:7401", "not a host name or IPv4 address")]
    [InlineData("game_server:7401", "not a host name or IPv4 address")]
    [InlineData(":7401", "not a host name or IPv4 address")]
    [InlineData("127.0.0.1:0", "the port must be")]
    [InlineData("127.0.0.1:65536", "the port must be")]
    [InlineData("127.0.0.1:", "the port must be")]
    public void A_game_server_address_of_another_form_is_refused_and_the_built_one_kept(string address, string reason)
    {
        var built = Const.ipUrl;

        var refused = Assert.Throws<ArgumentException>(() => Const.UseGameServer(address));

        Assert.Contains(reason, refused.Message, StringComparison.Ordinal);
        // The refusal has to come before anything is stored, which is why this test needs no
        // reset.
        Assert.Equal(built, Const.ipUrl);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, PlatForm.Android)]
    [InlineData(RuntimePlatform.IPhonePlayer, PlatForm.IOS)]
    [InlineData(RuntimePlatform.WindowsPlayer, PlatForm.PC)]
    [InlineData(RuntimePlatform.LinuxPlayer, PlatForm.PC)]
    [InlineData(RuntimePlatform.OSXPlayer, PlatForm.PC)]
    public void The_platform_is_android_ios_or_pc(RuntimePlatform platform, PlatForm expected)
    {
        // GetCurPlatForm takes no argument and reads the platform from the engine, so it has to be
        // set on the host first; the three desktop systems all give PC.
        host.Application.Platform = platform;

        Assert.Equal(expected, Const.GetCurPlatForm());
    }

    // Recorded by this test project's own build from the same properties the launcher's build reads.
    private static string? BuildSetting(string name) =>
        typeof(ConstTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == name).Value is { Length: > 0 } value ? value : null;
}
