/*
 * Pins down the motion helpers of UtilsExtend: a curve sampled into an array, a parabola evaluated
 * at one moment, and a tween that carries an object along such a hop. The curve tests install a
 * seeded engine context first, because the curve bends through a random control point. The
 * parabola tests are plain arithmetic and need no engine. The tween test starts a host and steps
 * it frame by frame, reading the object's position after each step.
 */
using System.Numerics;
using Engine.Core;

namespace MyScripts.Tests.utils;

public class CurveTests
{
    [Fact]
    public void DrawCurve_ends_exactly_on_the_end_point_and_leaves_out_the_start()
    {
        new EngineContext(randomSeed: 7).MakeCurrent();
        var start = new Vector3(1, 2, 3);
        var end = new Vector3(-4.3f, 5.1f, 0.7f);

        // With a count of 1 the only sample is t = 1, the end itself; zero and negative counts
        // give an empty array instead of an exception.
        Assert.Equal([end], UtilsExtend.DrawCurve(start, end, 1));
        Assert.Empty(UtilsExtend.DrawCurve(start, end, 0));
        Assert.Empty(UtilsExtend.DrawCurve(start, end, -3));

        var points = UtilsExtend.DrawCurve(start, end, 7);
        Assert.Equal(7, points.Length);
        Assert.Equal(end, points[^1]);
        Assert.NotEqual(start, points[0]);
    }

    [Fact]
    public void DrawCurve_bends_through_one_random_control_point_per_call()
    {
        new EngineContext(randomSeed: 11).MakeCurrent();
        var start = Vector3.Zero;
        var end = new Vector3(2, 4, 6);

        var points = UtilsExtend.DrawCurve(start, end, 4);

        // Control point (start + end in x and z, share × (start + end) in y): x = 4ut + 2t², and the
        // height share can be read back from each point's y = 8·share·ut + 4t².
        var shares = new List<float>();
        for (var i = 0; i < points.Length; i++)
        {
            // The start is left out, so index 0 is already at t = 1/4, where x = 4·0.75·0.25 +
            // 2·0.0625 = 0.875.
            var t = (i + 1) / 4f;
            var u = 1 - t;
            Assert.Equal((4 * u * t) + (2 * t * t), points[i].X, 5);
            Assert.Equal((12 * u * t) + (6 * t * t), points[i].Z, 5);
            // At the last point u is 0, so reading the share back would divide by zero.
            if (i < points.Length - 1)
            {
                shares.Add((points[i].Y - (4 * t * t)) / (8 * u * t));
            }
        }

        Assert.All(shares, s => Assert.InRange(s, 0.1f, 0.5f));
        // Equal shares show that the random height is drawn once per call and not once per point.
        Assert.All(shares, s => Assert.Equal(shares[0], s, 4));
    }

    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(0.5f, 5f, 20f + 7f)]
    [InlineData(1f, 10f, 30f)]
    [InlineData(0.25f, 2.5f, 15f + (4f * 7f * 0.1875f))]
    // Outside 0..1 the line position stops at the ends but the height term keeps going, downwards.
    [InlineData(1.5f, 10f, 30f - (4f * 7f * 0.75f))]
    [InlineData(-0.5f, 0f, 10f - (4f * 7f * 0.75f))]
    public void Parabola_rises_by_the_height_at_the_middle(float t, float x, float y)
    {
        var start = new Vector3(0, 10, 1);
        var end = new Vector3(10, 30, 1);

        // The height term is 4·height·t·(1 - t): at t = 0.25 it adds 4·7·0.1875 = 5.25 to the
        // line's 15.
        var point = UtilsExtend.Parabola(start, end, 7f, t);
        var flat = UtilsExtend.Parabola(new Vector2(0, 10), new Vector2(10, 30), 7f, t);

        Assert.Equal(x, point.X, 4);
        Assert.Equal(y, point.Y, 4);
        Assert.Equal(1f, point.Z);
        Assert.Equal(new Vector2(point.X, point.Y), flat);
    }

    [Fact]
    public void DoParabola_hops_a_hundred_units_high_and_lands_exactly()
    {
        var host = new EngineHost();
        host.Start();
        var jumper = new SceneObject("jumper");
        jumper.Transform.Position = new Vector3(0, 0, 0);
        var end = new Vector3(30.3f, 0.1f, 0);

        var tween = UtilsExtend.DoParabola(jumper, end, 1f);
        var highest = 0f;
        var lastX = 0f;
        // Seventy frames of 1/60 s make about 1.17 s, which carries the one-second tween past its
        // end.
        for (var frame = 0; frame < 70; frame++)
        {
            host.Step(1f / 60);
            var position = jumper.Transform.Position;
            Assert.True(position.X >= lastX, "linear easing only moves forwards");
            lastX = position.X;
            highest = MathF.Max(highest, position.Y);
        }

        Assert.True(tween.IsComplete);
        Assert.Null(tween.Target);
        Assert.Equal(end, jumper.Transform.Position);
        // At the middle the line is at 0.05 and the hop adds 100, so the peak is 100.05; a frame
        // may land slightly beside it.
        Assert.InRange(highest, 99f, 100.1f);
    }
}
