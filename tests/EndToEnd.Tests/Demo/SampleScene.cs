using System.Numerics;
using EndToEnd.Tests.Support;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace EndToEnd.Tests.Demo;

/// <summary>
/// The Player started in this process, headless on a virtual clock, against a world that ships the
/// sample's release 1 and serves release 2, run until the sample's main scene is ready; with the
/// sample's objects by path and a finger to drag with. It is made in the test's own flow (not
/// inside an awaited method), so the engine and the log recorder it makes current stay current there.
/// </summary>
internal sealed class SampleScene : IDisposable
{
    /// <summary>The line the sample logs once its main scene is up.</summary>
    internal const string Ready = "Demo: the main scene is ready";

    private SampleScene(LauncherWorld world, PlayerRun run)
    {
        World = world;
        Run = run;
    }

    public LauncherWorld World { get; }

    public PlayerRun Run { get; }

    public SceneObject Hero => SceneObject.Find("Hero") ?? throw new InvalidOperationException("the sample has no hero");

    public static SampleScene Start(LauncherWorld world, SampleContentFixture content)
    {
        world.Ship(content.Shipped, 1);
        world.Publish(content.Served, 2);
        var run = new PlayerRun(world);
        run.RunUntilMain();
        run.RunUntil(() => run.Log.Texts(LogLevel.Info).Any(t => t.StartsWith(Ready, StringComparison.Ordinal)), "the sample's main scene");
        return new SampleScene(world, run);
    }

    /// <summary>Gives the engine a screen of a new size, as the desktop backend does when the window is resized, and runs a frame on it.</summary>
    public void Resize(int width, int height)
    {
        Run.Host.Context.Services.Get<ScreenSettings>().SetSize(width, height);
        UISystem.Of(Run.Host.Context).ScreenSize = new Vector2(width, height);
        Run.Host.Step();
    }

    private ScriptedInputSource Finger => (ScriptedInputSource)InputState.Of(Run.Host.Context).Source!;

    /// <summary>An object of the root interface object, by its path below it.</summary>
    public SceneObject Ui(string path) =>
        Run.Roots("Canvas").Single().Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException($"the interface has no '{path}'");

    public T Ui<T>(string path)
        where T : Component => Ui(path).GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}");

    public void Tap(string path) => Run.Tap(Ui(path));

    /// <summary>Puts a finger down, moves it by <paramref name="by"/> over ten frames, holds it for <paramref name="holdFrames"/> and lifts it.</summary>
    public void Drag(Vector2 from, Vector2 by, int holdFrames)
    {
        Finger.Touch(0, from);
        Run.Host.Step();
        for (var i = 1; i <= 10; i++)
        {
            Finger.Touch(0, from + by * i / 10f);
            Run.Host.Step();
        }

        Run.Host.Steps(holdFrames);
        Finger.Lift(0);
        Run.Host.Step();
    }

    /// <summary>Holds a finger on an interface object until <paramref name="done"/> holds.</summary>
    public void Hold(string path, Func<bool> done, string what)
    {
        Finger.Touch(0, Middle(Ui(path)));
        Run.RunUntil(done, what);
        Finger.Lift(0);
        Run.Host.Step();
    }

    /// <summary>Turns the mouse wheel over an interface object, one notch a frame.</summary>
    public void Scroll(string path, int notches)
    {
        Finger.MoveMouse(Middle(Ui(path)));
        Run.Host.Step();
        for (var i = 0; i < notches; i++)
        {
            Finger.Scroll(new Vector2(0, -1));
            Run.Host.Step();
        }
    }

    public static Vector2 Middle(SceneObject target)
    {
        var corners = ((RectTransform)target.Transform).GetWorldCorners();
        var middle = (corners[0] + corners[2]) / 2;
        return new Vector2(middle.X, middle.Y);
    }

    public void Dispose() => Run.Dispose();
}
