namespace Player;

/// <summary>
/// One reload, phase by phase: leaving the main scene and unloading the old module; the launcher's
/// update (the changed packages' download, with the boot screen); activating the new module up to
/// the first frame of its main scene.
/// </summary>
internal sealed record ReloadTimings(TimeSpan Unload, TimeSpan Update, TimeSpan Activation);
