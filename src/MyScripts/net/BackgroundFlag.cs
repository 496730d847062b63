using Engine.Core;

/// <summary>
/// Whether the application is in the background, shared by every TCP channel of one engine: the
/// drivers write it on focus changes, the heartbeat workers read it.
/// </summary>
internal sealed class BackgroundFlag
{
    private volatile bool onBackEnd;

    public static BackgroundFlag Current => EngineContext.Current.Services.Get<BackgroundFlag>();

    public bool Value
    {
        get => onBackEnd;
        set => onBackEnd = value;
    }
}
