using Engine.Core;

namespace Engine.UI;

/// <summary>Base of the interface components that live on a layout rectangle; adding one turns a plain transform into a <see cref="Engine.UI.RectTransform"/>.</summary>
public abstract class UIBehaviour : Behaviour, IWorldWatcher
{
    public RectTransform RectTransform => (Engine.UI.RectTransform)Transform;

    /// <summary>The nearest enabled canvas on this object or above it; null outside any canvas.</summary>
    public Canvas? Canvas => NearestCanvas(Transform);

    internal UISystem UIService => UISystem.Of(OwnerContext);

    /// <summary>The root canvas whose batches took this in their latest collection; null before any.</summary>
    internal Canvas? DrawnRoot { get; set; }

    /// <summary>What this draws, or where, changed: the root canvas that drew it collects its batches again.</summary>
    internal void MarkDrawingChanged()
    {
        if (DrawnRoot is { } root)
        {
            root.DrawingChanged = true;
        }
    }

    /// <summary>Shown or hidden: the canvas that drew it and the one it is under now (another, after a move) both collect again.</summary>
    internal void MarkShownChanged()
    {
        MarkDrawingChanged();
        if (Canvas?.RootCanvas is { } root)
        {
            root.DrawingChanged = true;
        }
    }

    /// <summary>
    /// Whether this takes part in a canvas's drawing (graphics, masks): its moves, relayouts and showing or hiding
    /// then make the canvas that drew it collect its batches again.
    /// </summary>
    internal virtual bool IsDrawn => false;

    void IWorldWatcher.WorldChanged() => MarkDrawingChanged();

    internal override void OnLiveChanged()
    {
        if (IsDrawn)
        {
            MarkShownChanged();
        }
    }

    internal override void OnAttached()
    {
        if (Transform is not Engine.UI.RectTransform)
        {
            SceneObject.AddComponent<Engine.UI.RectTransform>();
        }

        if (IsDrawn)
        {
            Transform.Watch(this);
        }
    }

    internal override void OnDetached()
    {
        if (IsDrawn)
        {
            Transform.Unwatch(this);
        }
    }

    internal static Canvas? NearestCanvas(Transform? from)
    {
        for (var t = from; t is not null; t = t.Parent)
        {
            foreach (var component in t.SceneObject.Components)
            {
                if (component is Canvas canvas && canvas.IsActiveAndEnabled)
                {
                    return canvas;
                }
            }
        }

        return null;
    }

    internal static T? LiveComponent<T>(SceneObject obj)
        where T : Behaviour
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && match.IsActiveAndEnabled)
            {
                return match;
            }
        }

        return null;
    }
}
