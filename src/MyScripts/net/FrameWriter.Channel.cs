public sealed partial class FrameWriter
{
    /// <summary>A writer with the payload key and IV of the current engine's channels.</summary>
    public FrameWriter()
        : this(NetSettings.Current.KeyBytes, NetSettings.Current.IvBytes)
    {
    }
}
