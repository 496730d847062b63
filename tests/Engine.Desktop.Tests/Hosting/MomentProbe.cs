using Engine.Core;
using Engine.Platform;

namespace Engine.Desktop.Tests.Hosting;

/// <summary>Counts frames, asks to quit at a chosen frame (with a chosen exit code), and records the quit and focus moments it gets.</summary>
public sealed class MomentProbe : Behaviour
{
    public int QuitAtFrame = int.MaxValue;

    public int QuitWithCode;

    public int Frames { get; private set; }

    public int QuitMoments { get; private set; }

    public List<bool> FocusChanges { get; } = new();

    protected override void Update()
    {
        if (++Frames == QuitAtFrame)
        {
            Application.Quit(QuitWithCode);
        }
    }

    protected override void OnApplicationQuit() => QuitMoments++;

    protected override void OnApplicationFocus(bool hasFocus) => FocusChanges.Add(hasFocus);
}
