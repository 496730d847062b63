/*
 * Checks two components that follow the main camera: AlwayLookMainCamera, which copies the
 * camera's rotation onto itself or a chosen target, and AlwaySamePosition, which copies a
 * position. The constructor starts the host and sets up a tagged camera turned by 30 degrees, so
 * that a copied rotation differs from the identity a new object starts with. The Billboard helper
 * makes a visible object and records its visibility callbacks in a journal. Rotation is copied on
 * every third frame, so the step counts decide whether a change may be seen yet.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace MyScripts.Tests.behaviours;

public class BillboardTests
{
    private readonly EngineHost host = new();
    private readonly Camera camera;

    public BillboardTests()
    {
        host.Start();
        // The tag is set before the component is added; it marks this as the main camera that the
        // components under test look for.
        camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.Transform.Rotation = MathEx.Euler(0, 0, 30);
    }

    [Fact]
    public void Visible_billboard_takes_the_camera_rotation_every_third_frame()
    {
        var (billboard, journal) = Billboard(Vector3.Zero);
        host.Steps(2);
        Assert.Equal(["visible"], journal);
        Assert.Equal(Quaternion.Identity, billboard.Transform.Rotation);
        host.Step();
        Assert.Equal(camera.Transform.Rotation, billboard.Transform.Rotation);

        camera.Transform.Rotation = MathEx.Euler(0, 0, 60);
        // Two frames after a copy the old 30 degrees must still be there; the third brings the 60.
        host.Steps(2);
        Assert.NotEqual(camera.Transform.Rotation, billboard.Transform.Rotation);
        host.Step();
        Assert.Equal(camera.Transform.Rotation, billboard.Transform.Rotation);
    }

    [Fact]
    public void Off_screen_billboard_stops_turning_unless_visibility_is_not_needed()
    {
        var (billboard, journal) = Billboard(Vector3.Zero);
        var (careless, _) = Billboard(Vector3.Zero);
        careless.needVisable = false;
        host.Steps(3);

        billboard.Transform.Position = new Vector3(1000, 0, 0);
        careless.Transform.Position = new Vector3(1000, 0, 0);
        host.Step();
        Assert.Equal(["visible", "invisible"], journal);

        var before = billboard.Transform.Rotation;
        camera.Transform.Rotation = MathEx.Euler(0, 0, 60);
        // Six frames cover two full periods of three, so a copy was due whatever the count stood
        // at. The careless billboard turns to 60 degrees, while the other keeps the 30 it took
        // before it left the view.
        host.Steps(6);
        Assert.Equal(before, billboard.Transform.Rotation);
        Assert.Equal(camera.Transform.Rotation, careless.Transform.Rotation);
    }

    [Fact]
    public void Chosen_target_turns_instead_of_the_billboard()
    {
        var (billboard, _) = Billboard(Vector3.Zero);
        var label = new SceneObject("Label").Transform;
        billboard.SetTarget(label);
        host.Steps(3);
        Assert.Equal(camera.Transform.Rotation, label.Rotation);
        Assert.Equal(Quaternion.Identity, billboard.Transform.Rotation);
    }

    [Fact]
    public void Same_position_follows_its_target_or_the_main_camera()
    {
        var hero = new SceneObject("Hero").Transform;
        var shadow = new SceneObject("Shadow").AddComponent<AlwaySamePosition>();
        shadow.target = hero;
        var inactive = new SceneObject("Sky");
        // The object is inactive while the component is added, so NoTargetWithCamera is already
        // set when activation lets the component start.
        inactive.SetActive(false);
        inactive.AddComponent<AlwaySamePosition>().NoTargetWithCamera = true;
        inactive.SetActive(true);

        hero.Position = new Vector3(3, 4, 5);
        host.Step();
        Assert.Equal(new Vector3(3, 4, 5), shadow.Transform.Position);
        Assert.Equal(new Vector3(0, 0, -10), inactive.Transform.Position);
    }

    private (AlwayLookMainCamera Billboard, List<string> Journal) Billboard(Vector3 at)
    {
        var obj = new SceneObject("Billboard");
        obj.Transform.Position = at;
        // Visibility is reported for something that is drawn, so the object needs a renderer with
        // a sprite; a bare billboard would never log "visible".
        obj.AddComponent<SpriteRenderer>().Sprite = new Sprite(new Texture2D(100, 100));
        var billboard = obj.AddComponent<AlwayLookMainCamera>();
        var journal = new List<string>();
        // Both callbacks are assigned before the caller runs a frame, so the first "visible" is
        // not missed.
        billboard.onVisable = () => journal.Add("visible");
        billboard.onInvisable = () => journal.Add("invisible");
        return (billboard, journal);
    }
}
