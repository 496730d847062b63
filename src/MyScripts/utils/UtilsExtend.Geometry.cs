using System.Numerics;
using Engine.Content;
using Engine.Core;

// Grid and vector arithmetic shared by the scene behaviours and the game logic: neighbour cells,
// packed grid coordinates, squared distances, tolerant comparisons, angles, fractions and rounding.
public static partial class UtilsExtend
{
    // Components closer than this count as equal.
    private const float EPSINON = 1e-6f;

    /// <summary>The eight neighbours of <paramref name="p"/> at distance <paramref name="gap"/>, always in the same order; the point itself is left out.</summary>
    public static List<Vector2Int> EightRound(Vector2Int p, int gap) =>
    [
        new(p.x, p.y - gap),
        new(p.x, p.y + gap),
        new(p.x + gap, p.y - gap),
        new(p.x + gap, p.y),
        new(p.x + gap, p.y + gap),
        new(p.x - gap, p.y + gap),
        new(p.x - gap, p.y - gap),
        new(p.x - gap, p.y),
    ];

    public static List<Vector2> EightRound(Vector2 p, int gap)
    {
        float g = gap;
        return
        [
            new(p.X, p.Y - g),
            new(p.X, p.Y + g),
            new(p.X + g, p.Y - g),
            new(p.X + g, p.Y),
            new(p.X + g, p.Y + g),
            new(p.X - g, p.Y + g),
            new(p.X - g, p.Y - g),
            new(p.X - g, p.Y),
        ];
    }

    // A packed grid coordinate holds x in its upper 16 bits and y in its lower 16 bits. The signed
    // form keeps the signs of both halves; the unsigned form reads both halves as unsigned.

    public static int X(int val) => val >> 16;

    public static int Y(int val) => (short)(val & 0xFFFF);

    public static Vector2Int XY(int val) => new(X(val), Y(val));

    public static int X(uint val) => (int)(val >> 16);

    public static int Y(uint val) => (int)(val & 0xFFFF);

    public static Vector2Int XY(uint val) => new(X(val), Y(val));

    /// <summary>Squared distance of two packed points, in 32-bit arithmetic (it wraps around silently for far points).</summary>
    public static float DistanceRound(int a, int b) => SquaredLength(XY(a), XY(b));

    public static float DistanceRound(uint a, uint b) => SquaredLength(XY(a), XY(b));

    public static float DistanceNoSqrt(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b);

    public static float DistanceNoSqrt(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b);

    /// <summary>Every component pair within 1e-6 of each other; a NaN component is never equal.</summary>
    public static bool RoundEqual(float a, float b) => MathF.Abs(a - b) <= EPSINON;

    public static bool RoundEqual(Vector2 a, Vector2 b) => RoundEqual(a.X, b.X) && RoundEqual(a.Y, b.Y);

    public static bool RoundEqual(Vector3 a, Vector3 b) => RoundEqual(a.X, b.X) && RoundEqual(a.Y, b.Y) && RoundEqual(a.Z, b.Z);

    /// <summary>Component-wise, without normalising: q and −q (the same turn) are not equal.</summary>
    public static bool RoundEqual(Quaternion a, Quaternion b) =>
        RoundEqual(a.X, b.X) && RoundEqual(a.Y, b.Y) && RoundEqual(a.Z, b.Z) && RoundEqual(a.W, b.W);

    /// <summary>The unit vector at the given angle. The argument is in degrees, whatever its name says.</summary>
    public static Vector2 DirectionToDegrees(float radians)
    {
        var theta = radians * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(theta), MathF.Sin(theta));
    }

    /// <summary>The turn about the z axis that points the x axis from <paramref name="startPoint"/> towards <paramref name="endPoint"/>.</summary>
    public static Quaternion AngleByVector(Vector2 startPoint, Vector2 endPoint)
    {
        var degrees = MathF.Atan2(endPoint.Y - startPoint.Y, endPoint.X - startPoint.X) * (180f / MathF.PI);
        return MathEx.Euler(0f, 0f, degrees);
    }

    /// <summary>The rotation that looks from the object towards <paramref name="position"/> with world up; the identity when they coincide.</summary>
    public static Quaternion LookAtRotation(SceneObject self, Vector3 position) =>
        MathEx.LookRotation(position - self.Transform.Position);

    /// <summary>The fraction a/b in lowest terms; (0, 0) when both are 0. The sign lands where the divisor's sign puts it.</summary>
    public static (long, long) GCD(long a, long b)
    {
        var g = _GCD(a, b);
        return g switch
        {
            0 => (0, 0),
            -1 => (unchecked(-a), unchecked(-b)),
            _ => (a / g, b / g),
        };
    }

    // Euclid on signed values; the result keeps the sign the remainders leave, so it can be negative.
    private static long _GCD(long a, long b)
    {
        while (b != 0)
        {
            // Any value is a multiple of −1; asking the hardware would overflow for the smallest long.
            (a, b) = (b, b == -1 ? 0 : a % b);
        }

        return a;
    }

    /// <summary>Rounds half to even: to a whole number with <paramref name="digits"/> −1, else to 0..15 decimals.</summary>
    public static double Round(double number, int digits) =>
        digits == -1 ? Math.Round(number, MidpointRounding.ToEven) : Math.Round(number, digits, MidpointRounding.ToEven);

    public static double Round(float number, int digits) => Round((double)number, digits);

    public static Vector3 GetCellCenterWorld(TileMap map, int x, int y, int z) => map.GetCellCenterWorld(x, y, z);

    /// <summary>A uniform random value from the engine's shared generator; both ends included.</summary>
    public static float RandomRange(float min, float max) => GameRandom.Range(min, max);

    /// <summary>A uniform random whole number from the engine's shared generator; <paramref name="max"/> excluded.</summary>
    public static int RandomRange(int min, int max) => GameRandom.Range(min, max);

    private static float SquaredLength(Vector2Int a, Vector2Int b)
    {
        var dx = unchecked(a.x - b.x);
        var dy = unchecked(a.y - b.y);
        return unchecked((dx * dx) + (dy * dy));
    }
}
