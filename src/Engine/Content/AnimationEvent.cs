namespace Engine.Content;

/// <summary>A frame event of an animation clip: at <see cref="Time"/> seconds into the clip, the method named <see cref="FunctionName"/> is called.</summary>
public sealed class AnimationEvent
{
    public float Time { get; set; }

    public string FunctionName { get; set; } = string.Empty;
}
