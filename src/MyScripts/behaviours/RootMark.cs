using System.Numerics;
using Engine.Core;
using Engine.UI;

/// <summary>
/// A line marker: an interface bar laid between two points of its parent (100 units of width per
/// unit of distance), turned along the line while its first child stays upright.
/// </summary>
public class RootMark : UIBehaviour
{
    private const float UnitsPerPoint = 100f;
    private const float NoLength = 0.00001f;

    private Vector2 startPoint;
    private Vector2 endPoint;
    private RectTransform? rect;

    /// <summary>The bar's height, taken when the component is created.</summary>
    private float y;

    public void SetStartPoint(Vector2 p) => startPoint = p;

    public void SetEndPoint(Vector2 p) => endPoint = p;

    /// <summary>Lays the bar out between the points.</summary>
    public void FlashPosition()
    {
        var bar = rect!;
        var d = endPoint - startPoint;
        var length = d.Length();
        var width = length * UnitsPerPoint;
        bar.SizeDelta = new Vector2(width, y);
        var direction = length > NoLength ? d / length : Vector2.Zero;
        bar.LocalPosition = new Vector3(startPoint + direction * (width / (2 * UnitsPerPoint)), 0);
        var degrees = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        bar.LocalRotation = MathEx.Euler(0, 0, degrees);
        if (bar.ChildCount > 0)
        {
            bar.GetChild(0).LocalRotation = MathEx.Euler(0, 0, -degrees);
        }
    }

    protected override void Awake()
    {
        rect = RectTransform;
        y = rect.SizeDelta.Y;
    }
}
