namespace Engine.Core;

/// <summary>
/// The steps at the start of a frame, run in this order whatever order their services were made in.
/// Input is read first so everything after sees this frame's sample; the interface then dispatches its
/// pointer events, so tweens a handler starts move in this same frame; then the tweens advance (before
/// the behaviours read their values); then what other threads and timers queued for the main thread:
/// the platform's callbacks, then the advertising service's answers.
/// </summary>
public enum FrameStartPhase
{
    /// <summary>A host's or a test's own work at the frame's start (a timing mark, a frame count), before the engine's.</summary>
    Host,

    Input,

    Interface,

    Tweens,

    PlatformCallbacks,

    AdService,
}
