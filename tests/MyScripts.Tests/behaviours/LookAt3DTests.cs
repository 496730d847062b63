/*
 * Checks a follow camera that has a fixed overhead view and an eased chase view, and that hides
 * ground objects standing between it and its target. The constructor starts the host and creates
 * the camera; tests then set the target, step frames and compare position and rotation. The view
 * mode is static, so setting it changes all cameras of this type, and the tests that never set it
 * count on the overhead mode.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace MyScripts.Tests.behaviours;

public class LookAt3DTests
{
    private static readonly Quaternion Overhead = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 65 * MathF.PI / 180);

    private readonly EngineHost host = new();
    private readonly LookAt3D look;
    /// <summary>
    /// Field initialisers run from top to bottom, so the host exists before this object is created.
    /// </summary>
    private readonly Transform hero = new SceneObject("Hero").Transform;

    public LookAt3DTests()
    {
        host.Start();
        look = new SceneObject("Camera").AddComponent<LookAt3D>();
    }

    [Fact]
    public void Overhead_view_sits_at_the_fixed_offset_and_pitch()
    {
        hero.Position = new Vector3(1, 0, 2);
        look.SetTarget(hero);
        host.Step();
        // The offset is (0, 8, -4): a hero at (1, 0, 2) puts the camera at (1, 8, -2).
        Assert.Equal(new Vector3(1, 8, -2), look.Transform.Position);
        AssertNear(Overhead, look.Transform.Rotation);

        // Without a target nothing moves.
        look.SetTarget(null);
        look.Transform.Position = Vector3.Zero;
        host.Step();
        Assert.Equal(Vector3.Zero, look.Transform.Position);
    }

    [Fact]
    public void Chase_view_snaps_after_SetTarget_then_eases_at_five_times_the_frame_time()
    {
        LookAt3D.tp = LookAt3D.LookType.VideoView;
        look.Transform.Position = new Vector3(5, 5, 5);
        look.SetTarget(hero);
        host.Step(0.1f);
        // Easing would cover only half the way in this frame, so standing at the full offset
        // proves the snap. The rotation below is still measured from the old place (5, 5, 5),
        // before the move.
        Assert.Equal(new Vector3(0, 8, -4), look.Transform.Position);
        AssertNear(MathEx.LookRotation(-new Vector3(5, 5, 5), Vector3.UnitY), look.Transform.Rotation);

        // k = 5 × 0.1 s: half way, and turned half way towards the target seen from the old place.
        var before = look.Transform.Rotation;
        hero.Position = new Vector3(10, 0, 0);
        host.Step(0.1f);
        // The goal is now (10, 8, -4), and half way from (0, 8, -4) is (5, 8, -4).
        Assert.Equal(new Vector3(5, 8, -4), look.Transform.Position);
        AssertNear(Quaternion.Slerp(before, MathEx.LookRotation(new Vector3(10, -8, 4), Vector3.UnitY), 0.5f), look.Transform.Rotation);

        // A long frame clamps k to 1; then it rests.
        host.Step(1f);
        Assert.Equal(new Vector3(10, 8, -4), look.Transform.Position);
        host.Step(1f);
        Assert.Equal(new Vector3(10, 8, -4), look.Transform.Position);

        look.SetNearView();
        look.SetTarget(hero);
        host.Step(0.1f);
        // The near view uses the offset (-6, 8, 0) from the hero at x = 10. SetTarget is called
        // again to snap there.
        Assert.Equal(new Vector3(4, 8, 0), look.Transform.Position);
        look.SetFarView();
        // No SetTarget this time, so the camera eases; a full second clamps the step to 1 and it
        // arrives in one frame.
        host.Step(1f);
        Assert.Equal(new Vector3(10, 8, -4), look.Transform.Position);
    }

    [Fact]
    public void View_mode_is_shared_by_every_follow_camera()
    {
        var second = new SceneObject("Second").AddComponent<LookAt3D>();
        // From here the hero at the origin lies straight ahead along +Z, which is why the expected
        // rotation is the identity.
        second.Transform.Position = new Vector3(0, 0, -10);
        LookAt3D.tp = LookAt3D.LookType.VideoView;
        second.SetTarget(hero);
        host.Step();
        Assert.Equal(LookAt3D.LookType.VideoView, LookAt3D.tp);
        Assert.Equal(new Vector3(0, 8, -4), second.Transform.Position);

        // Looking at the target from where it stood, not down at the overhead pitch.
        Assert.Equal(Quaternion.Identity, second.Transform.Rotation);
    }

    [Fact]
    public void Ground_between_camera_and_target_is_hidden_until_the_refresh_finds_it_gone()
    {
        look.SetTarget(hero);
        host.Step();
        // The camera stands at (0, 8, -4) and the hero at the origin, so the sight line passes (0,
        // 4, -2) and (0, 6, -3). Wall and Crate lie across it and differ in layer; Tree is on the
        // right layer but 5 units to the side.
        var inTheWay = Box("Wall", new Vector3(0, 4.5f, -2), Layers.Ground);
        var notGround = Box("Crate", new Vector3(0, 6.25f, -3), Layers.Default);
        var aside = Box("Tree", new Vector3(5, 4.5f, -2), Layers.Ground);

        look.UpdateRayCastHit();
        // A second pass over an object already hidden must not show it again.
        look.UpdateRayCastHit();
        Assert.False(inTheWay.Enabled);
        Assert.True(notGround.Enabled);
        Assert.True(aside.Enabled);

        // Runs the refresh by name. The wall still blocks the view, so it stays hidden.
        look.SceneObject.SendMessage("MaterialReplace");
        Assert.False(inTheWay.Enabled);

        inTheWay.Transform.Position = new Vector3(50, 0, 0);
        look.SceneObject.SendMessage("MaterialReplace");
        Assert.True(inTheWay.Enabled);

        // Forgotten once shown: in the way again, it is hidden again.
        inTheWay.Transform.Position = new Vector3(0, 4.5f, -2);
        look.UpdateRayCastHit();
        Assert.False(inTheWay.Enabled);
    }

    /// <summary>
    /// The collider lets the ray hit the object; the returned renderer is what gets switched off,
    /// so its Enabled flag tells whether the object is hidden.
    /// </summary>
    private static SpriteRenderer Box(string name, Vector3 at, int layer)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = at;
        obj.AddComponent<BoxCollider>();
        return obj.AddComponent<SpriteRenderer>();
    }

    private static void AssertNear(Quaternion expected, Quaternion actual)
    {
        // Compares component by component, so a quaternion and its negative count as different
        // although they mean the same rotation.
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
        Assert.Equal(expected.W, actual.W, 4);
    }
}
