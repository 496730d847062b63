using System.Numerics;

namespace Engine.Input;

/// <summary>A finger that an input source reports as down, at a screen position in pixels (origin bottom-left).</summary>
public readonly record struct TouchPoint(int FingerId, Vector2 Position);
