using Engine.Core;

namespace ILRuntimeAdapter;

/// <summary>
/// Why one engine's launcher cannot go on, for as long as it cannot: the failed step its dialog waits
/// to retry, or the reason the logic module cannot be activated. A host with nobody to press the
/// dialog's buttons (a headless run) reads it to give up with the reason.
/// </summary>
public sealed class BootFailure
{
    /// <summary>The reason the launcher is stuck; null while it is not.</summary>
    public string? Reason { get; private set; }

    public static BootFailure Of(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.Services.Get<BootFailure>();
    }

    internal void Report(string reason) => Reason = reason;

    internal void Clear() => Reason = null;
}
