using System.Numerics;

namespace Engine.Input;

/// <summary>One finger in the current frame: its id, screen position in pixels (origin bottom-left), movement since the previous frame and phase.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
