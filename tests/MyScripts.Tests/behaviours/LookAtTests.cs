/*
 * Checks a camera that follows a target, is held inside a map and can shake. The constructor
 * builds an orthographic camera whose view reaches 10 units sideways and 5 up and down from its
 * centre, and the expected limits follow from those numbers. The map bounds and their fixes are
 * static members of LookAt, so SetMap writes them for all cameras at once.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace MyScripts.Tests.behaviours;

public class LookAtTests
{
    private readonly EngineHost host = new();
    private readonly Camera camera;
    private readonly LookAt look;
    private readonly Transform hero = new SceneObject("Hero").Transform;

    public LookAtTests()
    {
        host.Start();
        camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // Half the view height; with the aspect of 2 below, half the width is 10.
        camera.OrthographicSize = 5;
        camera.Aspect = 2;
        look = camera.SceneObject.AddComponent<LookAt>();
        look.target = hero;
    }

    /// <summary>
    /// On a 100 × 50 map the centre may go from 10 to 90 in x and up to 45 in y. The lowest y is 3
    /// and not 5, because the default down fix widens that side by 2.
    /// </summary>
    [Theory]
    [InlineData(50, 25, 50, 25)]
    [InlineData(-5, 25, 10, 25)]
    [InlineData(200, 25, 90, 25)]
    [InlineData(50, -10, 50, 3)]
    [InlineData(50, 100, 50, 45)]
    [InlineData(-1, -1, 10, 3)]
    [InlineData(500, 500, 90, 45)]
    public void CameraFollowsAtDepthMinusThreeClampedToTheMap(float x, float y, float expectedX, float expectedY)
    {
        SetMap(new Vector3(0, 0, 0), new Vector3(100, 50, 0));
        hero.Position = new Vector3(x, y, 7);
        host.Step();
        // Depth is -3 whatever the target's own z, here 7.
        Assert.Equal(new Vector3(expectedX, expectedY, -3), camera.Transform.Position);
    }

    [Fact]
    public void Bounds_read_back_as_centre_bounds_and_flash_recomputes_them()
    {
        LookAt.minSize = Vector3.Zero;
        LookAt.maxSize = new Vector3(100, 50, 0);
        Assert.Equal(Vector3.Zero, LookAt.minSize);

        LookAt.Flash();
        // Flash pulls both bounds in by half the view. A bound set afterwards is moved at once, so
        // 1 reads back as 11.
        Assert.Equal(new Vector3(10, 5, 0), LookAt.minSize);
        Assert.Equal(new Vector3(90, 45, 0), LookAt.maxSize);

        LookAt.minSize = new Vector3(1, 1, 0);
        Assert.Equal(new Vector3(11, 6, 0), LookAt.minSize);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(100)]
    public void Map_narrower_than_the_view_takes_the_upper_bound(float x)
    {
        SetMap(Vector3.Zero, new Vector3(15, 50, 0));
        // The lower bound is 10 and the upper 15 - 10 = 5, so they cross and the upper one wins
        // for any x.
        Assert.Equal(5, look.CameraPositionFix(new Vector3(x, 20, -3)).X);
    }

    [Fact]
    public void Fixes_move_the_bounds()
    {
        SetMap(Vector3.Zero, new Vector3(100, 50, 0));
        LookAt.yDownFix = 0;
        LookAt.xUpFix = 5;
        // The right limit becomes 90 + 5 = 95 and the bottom one 5 + 0 = 5; z passes through
        // unchanged.
        Assert.Equal(new Vector3(95, 5, 1), look.CameraPositionFix(new Vector3(1000, -1000, 1)));
    }

    [Fact]
    public void Shake_moves_only_the_last_camera_and_pauses_its_follow()
    {
        SetMap(new Vector3(-1000, -1000, 0), new Vector3(1000, 1000, 0));
        // Created after the camera of the constructor, so this is the one DoShake takes.
        var other = new SceneObject("Other").AddComponent<LookAt>();
        other.target = hero;
        var completed = 0;

        LookAt.DoShake(0.5f, 2f, () =>
        {
            // The follow must already be back on when the callback runs.
            Assert.True(other.Enabled);
            completed++;
        });
        Assert.False(other.Enabled);
        Assert.True(look.Enabled);
        hero.Position = new Vector3(30, 40, 0);
        host.Step();
        Assert.Equal(new Vector3(30, 40, -3), camera.Transform.Position);
        Assert.NotEqual(new Vector3(30, 40, -3), other.Transform.Position);

        // Enough frames to outlast the shake; the camera then stands on the target again, and the
        // callback has run once.
        host.Steps(40);
        Assert.Equal(1, completed);
        Assert.True(other.Enabled);
        Assert.Equal(new Vector3(30, 40, -3), other.Transform.Position);
    }

    private static void SetMap(Vector3 min, Vector3 max)
    {
        // Must come before the assignments, so that the bounds are moved in by half the view as
        // they are set.
        LookAt.Flash();
        LookAt.minSize = min;
        LookAt.maxSize = max;
    }
}
