/*
 * Checks punches and shakes, the tweens that move a transform away from its value and bring it
 * back. The tests step the host in small frames, sample the transform after each one, and look at
 * the whole path: how far it goes, how often it swings, whether it fades, and whether it ends on
 * the start value. Rotations are compared with a tolerance, positions and scales exactly.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class VibrationTests
{
    private readonly EngineHost host = new(new VirtualTimeSource(), 7);
    private readonly Transform transform = new SceneObject("shaken").Transform;

    public static TheoryData<string> Kinds => new() { "punch position", "punch scale", "shake position", "shake scale" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Punches_and_shakes_move_away_and_end_exactly_on_the_start_value(string kind)
    {
        // Values such as 1.1 and -2.3 have no exact float form, so adding and removing offsets
        // could leave an error that the exact comparison at the end would show.
        transform.LocalPosition = new Vector3(1.1f, -2.3f, 5f);
        transform.LocalScale = new Vector3(0.7f, 1.3f, 1f);
        // Picks the property that the kind acts on: its start value is taken now, while the
        // delegate reads the current value at each call.
        var (start, read) = kind.EndsWith("position", StringComparison.Ordinal)
            ? (transform.LocalPosition, (Func<Vector3>)(() => transform.LocalPosition))
            : (transform.LocalScale, () => transform.LocalScale);
        var tween = kind switch
        {
            "punch position" => transform.PunchPosition(new Vector3(1, 2, 0), 1f),
            "punch scale" => transform.PunchScale(new Vector3(0.1f), 1f),
            "shake position" => transform.ShakePosition(1f, 2f),
            _ => transform.ShakeScale(1f, new Vector3(0.5f)),
        };

        var farthest = 0f;
        // The 59 frames stop just short of the one second duration; the two after the loop carry
        // the tween past its end even if the frame times round down.
        for (var i = 0; i < 59; i++)
        {
            host.Step(1f / 60f);
            farthest = MathF.Max(farthest, Vector3.Distance(start, read()));
        }

        Assert.True(farthest > 0.05f, $"it hardly moved ({farthest})");
        host.Steps(2, 1f / 60f);
        Assert.True(tween.IsComplete);
        Assert.Equal(start, read());
    }

    [Fact]
    public void A_punch_swings_past_the_start_only_with_elasticity()
    {
        var elastic = Swing(new Vector3(0, 1, 0), elasticity: 1f);
        var stiff = Swing(new Vector3(0, 1, 0), elasticity: 0f);

        Assert.InRange(elastic.Max(), 0.9f, 1f);
        // With full elasticity the swing goes well below the start; with none it comes back to 0
        // and never crosses it.
        Assert.True(elastic.Min() < -0.5f);
        Assert.InRange(stiff.Max(), 0.9f, 1f);
        Assert.True(stiff.Min() >= 0f);
    }

    [Fact]
    public void A_punch_swings_vibrato_times()
    {
        var path = Swing(Vector3.UnitY, elasticity: 1f, vibrato: 4);
        // Pairs each sample with the next and counts the falls from above 0 to 0 or below. A swing
        // goes out and back through the start once, so 4 swings give 4 falls.
        var peaks = path.Zip(path.Skip(1)).Count(pair => pair.First > 0 && pair.Second <= 0);
        Assert.Equal(4, peaks);
    }

    [Fact]
    public void A_position_shake_stays_in_the_view_plane_within_its_strength_and_fades()
    {
        transform.LocalPosition = new Vector3(0, 0, -3);
        transform.ShakePosition(1f, 2f, vibrato: 10, randomness: 90, snapping: false, fadeOut: true);
        var offsets = new List<Vector3>();
        for (var i = 0; i < 60; i++)
        {
            host.Step(1f / 60f);
            offsets.Add(transform.LocalPosition - new Vector3(0, 0, -3));
        }

        Assert.All(offsets, o => Assert.Equal(0f, o.Z));
        // The strength of 2 limits each axis by itself, so a diagonal offset may be longer; the
        // extra 0.0001 allows for rounding.
        Assert.All(offsets, o => Assert.InRange(MathF.Max(MathF.Abs(o.X), MathF.Abs(o.Y)), 0f, 2.0001f));
        // Compares the largest offset in the first 20 frames with that in the last 20, since
        // single frames vary too much to show the fade.
        Assert.True(offsets.Take(20).Max(o => o.Length()) > offsets.Skip(40).Max(o => o.Length()));
    }

    [Fact]
    public void A_snapping_shake_moves_by_whole_units()
    {
        // The start is on whole units, so a whole position means a whole offset.
        transform.LocalPosition = new Vector3(3, 4, 0);
        transform.ShakePosition(1f, new Vector3(5, 5, 0), vibrato: 6, randomness: 180, snapping: true, fadeOut: false);
        for (var i = 0; i < 30; i++)
        {
            host.Step(1f / 30f);
            var p = transform.LocalPosition;
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.Equal(MathF.Round(p.Y), p.Y);
        }
    }

    [Fact]
    public void Rotation_punches_and_shakes_return_to_the_start_rotation()
    {
        var start = MathEx.Euler(0, 0, 30);
        transform.LocalRotation = start;
        transform.PunchRotation(new Vector3(0, 0, 45), 0.5f);
        // Ten swings in 0.5 s take 0.05 s each, so a quarter swing is the first peak: 30 + 45 = 75
        // degrees, less a little damping.
        host.Step(0.0125f); // a quarter of the first of ten swings
        Assert.InRange(MathEx.ToEuler(transform.LocalRotation).Z, 70f, 75f);
        host.Steps(5, 0.1f);
        Assert.True(SameRotation(start, transform.LocalRotation));

        transform.ShakeRotation(0.5f, new Vector3(0, 0, 20)).SetLoops(2);
        host.Step(0.1f);
        Assert.False(SameRotation(start, transform.LocalRotation));
        // Two passes last one second and 1.1 s have gone by here, so the shake is over.
        host.Steps(10, 0.1f);
        Assert.True(SameRotation(start, transform.LocalRotation));
    }

    [Fact]
    public void An_endless_restarting_punch_starts_each_pass_from_the_same_value()
    {
        transform.LocalScale = Vector3.One;
        var tween = transform.PunchScale(new Vector3(0.1f), 1f).SetLoops(-1, LoopType.Restart);
        // Four quarters end the first pass exactly, as 0.25 has an exact float form. The later
        // samples are a quarter into the second and third pass and must be equal, which fails if a
        // pass starts from a drifted value.
        host.Steps(4, 0.25f);
        Assert.Equal(Vector3.One, transform.LocalScale);
        host.Step(0.25f);
        var secondPass = transform.LocalScale;
        host.Steps(4, 0.25f);

        Assert.Equal(secondPass, transform.LocalScale);
        Assert.True(tween.IsPlaying);
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The limit
    /// lets through a difference of about 0.16 degrees.
    /// </summary>
    private static bool SameRotation(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.999999f;

    /// <summary>
    /// Punches from the origin for one second and returns Y after each of 200 frames. Only Y is
    /// recorded, so the punch needs a Y part to show anything.
    /// </summary>
    private float[] Swing(Vector3 punch, float elasticity, int vibrato = 3)
    {
        transform.LocalPosition = Vector3.Zero;
        transform.PunchPosition(punch, 1f, vibrato, elasticity);
        var path = new float[200];
        for (var i = 0; i < path.Length; i++)
        {
            host.Step(1f / 200f);
            path[i] = transform.LocalPosition.Y;
        }

        return path;
    }
}
