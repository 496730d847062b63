namespace ILRuntimeAdapter;

/// <summary>The failure dialog's headline: what the player can make of a failure, in the player's language, above the reason.</summary>
internal static class FailureHeadline
{
    /// <summary>The update itself went wrong (it threw): no kind of failure the driver reports.</summary>
    public const string Stopped = "游戏更新出错，请重试。";

    public static string Of(UpdateFailureKind kind) => kind switch
    {
        UpdateFailureKind.Refused => "游戏资源校验失败，请稍后重试。",
        UpdateFailureKind.IncompleteShippedRelease => "游戏安装不完整，请重新安装。",
        UpdateFailureKind.Disk => "存储空间不可用，请检查后重试。",
        _ => "网络连接失败，请检查网络后重试。",
    };
}
