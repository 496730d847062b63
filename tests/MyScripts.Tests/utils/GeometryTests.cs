/*
 * Checks the numeric helpers: packed coordinates, distances, tolerant comparison, rotations,
 * fraction reduction, rounding and neighbour lists. A packed coordinate holds x in the upper and y
 * in the lower 16 bits, and the argument type, int or uint, decides whether the halves are read
 * with a sign. Rotations are judged mostly by where they turn an axis, because two opposite
 * quaternions describe the same turn. Several cases fix the behaviour at the limits, such as
 * overflow, NaN and zero-length directions.
 */
using System.Numerics;
using Engine.Core;

namespace MyScripts.Tests.utils;

public class GeometryTests
{
    [Theory]
    [InlineData(0x0003FFFFu, 3, -1, 3, 65535)]
    [InlineData(0xFFFE0005u, -2, 5, 65534, 5)]
    [InlineData(0x80008000u, -32768, -32768, 32768, 32768)]
    [InlineData(0x00000000u, 0, 0, 0, 0)]
    public void Packed_coordinates_unpack_in_both_forms(uint packed, int signedX, int signedY, int unsignedX, int unsignedY)
    {
        // Both forms must see the same 32 bits: 0xFFFE0005 has x = -2 when read as int and 65534
        // when read as uint.
        var signed = unchecked((int)packed);

        Assert.Equal(new Vector2Int(signedX, signedY), UtilsExtend.XY(signed));
        Assert.Equal((signedX, signedY), (UtilsExtend.X(signed), UtilsExtend.Y(signed)));
        Assert.Equal(new Vector2Int(unsignedX, unsignedY), UtilsExtend.XY(packed));
        Assert.Equal((unsignedX, unsignedY), (UtilsExtend.X(packed), UtilsExtend.Y(packed)));
    }

    [Theory]
    [InlineData(1, 2, 4, 6, 25f)]
    [InlineData(4, 6, 1, 2, 25f)]
    [InlineData(-3, 0, 0, -4, 25f)]
    // 65535² + 0 does not fit in 32 bits and wraps around.
    [InlineData(-32768, 0, 32767, 0, -131071f)]
    public void DistanceRound_is_the_squared_distance_in_32_bits(int ax, int ay, int bx, int by, float expected)
    {
        // In the wrapping case 65535² = 4294836225, and less 2³² that leaves -131071.
        Assert.Equal(expected, UtilsExtend.DistanceRound(Pack(ax, ay), Pack(bx, by)));
    }

    [Fact]
    public void DistanceRound_of_unsigned_values_reads_the_halves_unsigned()
    {
        // y = 0xA000 is 40960 unsigned but -24576 signed.
        Assert.Equal(40960f * 40960f, UtilsExtend.DistanceRound(0x0000A000u, 0u));
        // Without the u suffix the literal is an int and selects the signed overload.
        Assert.Equal(24576f * 24576f, UtilsExtend.DistanceRound(0x0000A000, 0));
    }

    [Fact]
    public void DistanceNoSqrt_takes_no_root()
    {
        Assert.Equal(50f, UtilsExtend.DistanceNoSqrt(new Vector3(1, 2, 3), new Vector3(4, 6, 8)));
        Assert.Equal(25f, UtilsExtend.DistanceNoSqrt(new Vector2(1, 2), new Vector2(4, 6)));
    }

    [Theory]
    [InlineData(1f, 1.0000005f, true)]
    [InlineData(1f, 1.000002f, false)]
    [InlineData(0f, -0f, true)]
    [InlineData(float.NaN, float.NaN, false)]
    [InlineData(float.PositiveInfinity, float.PositiveInfinity, false)]
    public void RoundEqual_allows_a_millionth(float a, float b, bool expected)
    {
        // Infinity minus infinity is NaN, and a comparison with NaN is false, so even two equal
        // infinities do not count as equal.
        Assert.Equal(expected, UtilsExtend.RoundEqual(a, b));
        // Only the last component differs here and in the next two checks, which shows that it
        // takes part in the comparison.
        Assert.Equal(expected, UtilsExtend.RoundEqual(new Vector2(5, a), new Vector2(5, b)));
        Assert.Equal(expected, UtilsExtend.RoundEqual(new Vector3(5, 6, a), new Vector3(5, 6, b)));
        Assert.Equal(expected, UtilsExtend.RoundEqual(new Quaternion(5, 6, 7, a), new Quaternion(5, 6, 7, b)));
    }

    [Fact]
    public void RoundEqual_of_rotations_does_not_normalise()
    {
        var q = Quaternion.Normalize(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f));

        // Both quaternions stand for the same rotation, but the comparison goes component by
        // component.
        Assert.False(UtilsExtend.RoundEqual(q, -q));
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(90f, 0f, 1f)]
    [InlineData(180f, -1f, 0f)]
    [InlineData(-90f, 0f, -1f)]
    public void DirectionToDegrees_reads_its_argument_as_degrees(float degrees, float x, float y)
    {
        // The result is a unit vector with the cosine in x and the sine in y; 90 taken as radians
        // would give x = -0.45 instead of 0.
        var direction = UtilsExtend.DirectionToDegrees(degrees);

        Assert.Equal(x, direction.X, 5);
        Assert.Equal(y, direction.Y, 5);
    }

    [Theory]
    [InlineData(1f, 1f, 0f, 2f)]
    [InlineData(1f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, -3f, -3f)]
    public void AngleByVector_turns_the_x_axis_towards_the_end_point(float sx, float sy, float ex, float ey)
    {
        var rotation = UtilsExtend.AngleByVector(new Vector2(sx, sy), new Vector2(ex, ey));

        var turned = Vector3.Transform(Vector3.UnitX, rotation);
        var expected = Vector3.Normalize(new Vector3(ex - sx, ey - sy, 0));
        Assert.True(Vector3.Distance(expected, turned) < 1e-5f, $"{turned} is not {expected}");
    }

    [Fact]
    public void LookAtRotation_points_forward_from_the_object_to_the_position()
    {
        _ = new EngineHost();
        var self = new SceneObject("looker");
        self.Transform.Position = new Vector3(1, 2, 3);

        var rotation = UtilsExtend.LookAtRotation(self, new Vector3(4, 2, 3));

        // Forward is the z axis, and the target lies 3 units along x, so forward must end up on
        // the x axis.
        Assert.True(Vector3.Distance(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, rotation)) < 1e-5f);
        // Looking at its own position leaves no direction, and the answer is the identity instead
        // of NaN values.
        Assert.Equal(Quaternion.Identity, UtilsExtend.LookAtRotation(self, self.Transform.Position));
    }

    [Theory]
    [InlineData(4L, 6L, 2L, 3L)]
    [InlineData(-4L, 6L, -2L, 3L)]
    [InlineData(4L, -6L, -2L, 3L)]
    [InlineData(-4L, -6L, 2L, 3L)]
    [InlineData(0L, 0L, 0L, 0L)]
    [InlineData(0L, 5L, 0L, 1L)]
    [InlineData(7L, 1L, 7L, 1L)]
    [InlineData(12L, 0L, 1L, 0L)]
    [InlineData(long.MinValue, -1L, long.MinValue, 1L)]
    [InlineData(long.MinValue, long.MinValue, 1L, 1L)]
    public void GCD_reduces_the_fraction(long a, long b, long expectedA, long expectedB)
    {
        // The second number comes out non-negative, so 4 / -6 becomes -2 / 3. Negating
        // long.MinValue does not fit in a long and wraps to itself, which is why it keeps its sign
        // over -1. With 0 and 0 there is no divisor, and both stay 0.
        Assert.Equal((expectedA, expectedB), UtilsExtend.GCD(a, b));
    }

    [Theory]
    [InlineData(2.5, -1, 2.0)]
    [InlineData(3.5, -1, 4.0)]
    [InlineData(-2.5, -1, -2.0)]
    [InlineData(-3.5, -1, -4.0)]
    [InlineData(1.25, 1, 1.2)]
    [InlineData(1.35, 1, 1.4)]
    [InlineData(2.345, 0, 2.0)]
    [InlineData(1.23456789, 15, 1.23456789)]
    public void Round_goes_half_to_even(double number, int digits, double expected)
    {
        // Digits of -1 and 0 both round to a whole number. A half goes to the even neighbour, so
        // 2.5 gives 2 and 3.5 gives 4.
        Assert.Equal(expected, UtilsExtend.Round(number, digits));
    }

    [Fact]
    public void Round_of_a_float_widens_first()
    {
        Assert.Equal(2.0, UtilsExtend.Round(2.5f, -1));
        // 0.1f is 0.100000001490116... as a double; three decimals drop the tail.
        Assert.Equal(0.1, UtilsExtend.Round(0.1f, 3));
    }

    [Theory]
    [InlineData(-2)]
    [InlineData(16)]
    public void Round_rejects_digit_counts_outside_the_library_range(int digits)
    {
        // Math.Round takes 0 to 15 digits and the helper adds -1, so -2 and 16 are the nearest
        // rejected values on either side.
        Assert.Throws<ArgumentOutOfRangeException>(() => UtilsExtend.Round(1.5, digits));
    }

    [Fact]
    public void EightRound_lists_the_neighbours_in_a_fixed_order()
    {
        Vector2Int[] expected =
        [
            new(10, 18), new(10, 22), new(12, 18), new(12, 20), new(12, 22), new(8, 22), new(8, 18), new(8, 20),
        ];

        // The comparison includes the order, so a helper returning the same eight points in
        // another sequence fails.
        Assert.Equal(expected, UtilsExtend.EightRound(new Vector2Int(10, 20), 2));
        Assert.Equal(expected.Select(p => new Vector2(p.x, p.y)), UtilsExtend.EightRound(new Vector2(10, 20), 2));
        Assert.All(UtilsExtend.EightRound(new Vector2Int(3, 4), 0), p => Assert.Equal(new Vector2Int(3, 4), p));
    }

    /// <summary>
    /// The mask stops a negative y from spilling into x: -4 is 0xFFFFFFFC and must shrink to
    /// 0xFFFC, or its upper ones would overwrite the x half.
    /// </summary>
    private static int Pack(int x, int y) => (x << 16) | (y & 0xFFFF);
}
