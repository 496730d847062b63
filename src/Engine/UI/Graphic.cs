using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Something drawn on a canvas: a colour, whether it takes pointer hits, and the geometry it builds.
/// A graphic takes hits by its rectangle, whatever geometry it builds, so a subclass that builds none
/// (its <see cref="Rebuild"/> does nothing) is an invisible hit area.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    [Serialized]
    private Color color = Color.White;

    [Serialized]
    private bool raycastTarget = true;

    private readonly GraphicGeometry geometry = new();
    private bool geometryDirty = true;
    private LayoutRect builtFor;
    private Color tint = Color.White;

    public Color Color
    {
        get => color;
        set
        {
            if (color != value)
            {
                color = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>Whether pointer hits stop at this graphic; when false they pass through to what lies beneath.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    /// <summary>A colour multiplied into the drawn colour without changing <see cref="Color"/>: state feedback of buttons, a toggle's check mark.</summary>
    public Color Tint
    {
        get => tint;
        set
        {
            if (tint != value)
            {
                tint = value;
                MarkDrawingChanged();
            }
        }
    }

    /// <summary>The geometry of the last rebuild, in this graphic's rectangle space.</summary>
    public GraphicGeometry Geometry => geometry;

    /// <summary>Asks for the geometry to be built again before the next draw.</summary>
    public void SetVerticesDirty()
    {
        geometryDirty = true;
        MarkDrawingChanged();
    }

    /// <summary>Builds the geometry when something it depends on changed (its properties or its rectangle).</summary>
    public virtual void Rebuild(CanvasUpdate update)
    {
        var rect = RectTransform.Rect;
        if (!geometryDirty && rect == builtFor)
        {
            return;
        }

        geometry.Clear();
        OnPopulateMesh(geometry);
        builtFor = rect;
        geometryDirty = false;
    }

    internal override bool IsDrawn => true;

    /// <summary>Fills the geometry; a plain graphic is a block of its colour over its rectangle.</summary>
    protected virtual void OnPopulateMesh(GraphicGeometry into) => into.AddQuad(RectTransform.Rect, color, null, Vector2.Zero, Vector2.One);
}
