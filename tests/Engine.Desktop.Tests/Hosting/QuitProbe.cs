using Engine.Core;
using Engine.Platform;

namespace Engine.Desktop.Tests.Hosting;

/// <summary>Counts frames, asks to quit at a chosen frame and counts the quit moments it gets.</summary>
public sealed class QuitProbe : Behaviour
{
    public int QuitAtFrame = int.MaxValue;

    public int Frames { get; private set; }

    public int QuitMoments { get; private set; }

    protected override void Update()
    {
        if (++Frames == QuitAtFrame)
        {
            Application.Quit();
        }
    }

    protected override void OnApplicationQuit() => QuitMoments++;
}
