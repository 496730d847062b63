/*
 * Checks the MathEx angle and rotation helpers by applying their results to vectors or comparing
 * rotations, and checks the bounds of GameRandom. Angles are in degrees, and the comparisons of
 * angles and rotations allow small rounding errors.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Core;

public class MathExTests
{
    [Theory]
    [InlineData(0, 0, 90)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 350)]
    [InlineData(0, 270, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var back = MathEx.ToEuler(MathEx.Euler(x, y, z));
        var again = MathEx.Euler(back);
        // A quaternion and its negative describe the same rotation, so the dot product may be near
        // 1 or -1 and its absolute value is tested. The angles themselves are not compared, since
        // different triples can give one rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(again, MathEx.Euler(x, y, z))) > 0.99999f, $"{back}");
    }

    [Fact]
    public void A_turn_about_z_moves_right_to_up()
    {
        var up = Vector3.Transform(Vector3.UnitX, MathEx.Euler(0, 0, 90));
        Assert.True(Vector3.Distance(Vector3.UnitY, up) < 1e-5f);
    }

    [Theory]
    [InlineData(1, 0, 0, 1, 90)]
    [InlineData(0, 1, 1, 0, -90)]
    [InlineData(1, 0, -1, 0, 180)]
    public void Signed_angle_is_counter_clockwise_positive(float fx, float fy, float tx, float ty, float expected) =>
        Assert.Equal(expected, MathEx.SignedAngle(new Vector2(fx, fy), new Vector2(tx, ty)), 3);

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(-3, 2, -1)]
    [InlineData(0, 1, 0)]
    public void Look_rotation_points_forward_along_the_direction(float x, float y, float z)
    {
        var direction = new Vector3(x, y, z);
        var forward = Vector3.Transform(Vector3.UnitZ, MathEx.LookRotation(direction));
        Assert.True(Vector3.Distance(Vector3.Normalize(direction), forward) < 1e-4f, $"{forward}");
    }

    [Fact]
    public void Shared_random_ranges_respect_their_bounds()
    {
        var context = new EngineContext(randomSeed: 7);
        context.MakeCurrent();
        // The integer upper bound is exclusive, so Range(0, 3) yields 0, 1 and 2, and 2000 draws
        // make missing one practically impossible. An empty range such as (5, 5) returns its lower
        // bound.
        var ints = Enumerable.Range(0, 2000).Select(_ => GameRandom.Range(0, 3)).ToHashSet();
        Assert.Equal([0, 1, 2], ints.Order());
        Assert.Equal(5, GameRandom.Range(5, 5));
        Assert.All(Enumerable.Range(0, 2000).Select(_ => GameRandom.Range(-1f, 1f)), v => Assert.InRange(v, -1f, 1f));
    }
}
