namespace Engine.Desktop.Input;

/// <summary>A finger as the platform names it: its touch device and the finger's number on that device.</summary>
internal readonly record struct FingerKey(long Device, long Finger);
