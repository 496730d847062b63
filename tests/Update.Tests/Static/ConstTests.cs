using Engine.Core;
using Engine.Platform;

namespace Update.Tests.Static;

public sealed class ConstTests
{
    private readonly EngineHost host = new();

    [Fact]
    public void The_update_address_is_the_base_followed_by_the_version_without_scheme_or_trailing_slash()
    {
        host.Application.Version = "1.4.2";
        Assert.Equal("127.0.0.1:8080/download/dev/1.4.2", Const.updateUrl);

        Const.UseUpdateBase(host.Context, "cdn.example.test/download/season2/");
        Assert.Equal("cdn.example.test/download/season2/1.4.2", Const.updateUrl);
        Assert.Equal("127.0.0.1:7401", Const.ipUrl);
    }

    [Theory]
    [InlineData("")]
    [InlineData("http://host/download/dev/")]
    [InlineData("host/download/dev")]
    public void An_update_base_of_another_form_is_refused(string updateBase)
    {
        Assert.Throws<ArgumentException>(() => Const.UseUpdateBase(host.Context, updateBase));
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, PlatForm.Android)]
    [InlineData(RuntimePlatform.IPhonePlayer, PlatForm.IOS)]
    [InlineData(RuntimePlatform.WindowsPlayer, PlatForm.PC)]
    [InlineData(RuntimePlatform.LinuxPlayer, PlatForm.PC)]
    [InlineData(RuntimePlatform.OSXPlayer, PlatForm.PC)]
    public void The_platform_is_android_ios_or_pc(RuntimePlatform platform, PlatForm expected)
    {
        host.Application.Platform = platform;

        Assert.Equal(expected, Const.GetCurPlatForm());
    }
}
