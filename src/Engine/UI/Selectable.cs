using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Base of the pointer-operated controls: an interactable flag, a target graphic tinted by state
/// (normal, highlighted under the pointer, pressed, disabled), and selection on press.
/// </summary>
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    [Serialized]
    private bool interactable = true;

    [Serialized]
    private Graphic? targetGraphic;

    [Serialized]
    private ColorBlock colors = ColorBlock.Default;

    private bool pointerInside;
    private bool pointerDown;

    /// <summary>When false the control ignores the pointer and shows its disabled tint.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            UpdateTint();
        }
    }

    /// <summary>The graphic that shows the control's state; by default the graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            targetGraphic = value;
            UpdateTint();
        }
    }

    public ColorBlock Colors
    {
        get => colors;
        set
        {
            colors = value;
            UpdateTint();
        }
    }

    public bool IsInteractable() => interactable && IsActiveAndEnabled;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        if (IsInteractable())
        {
            eventData.EventSystem.SetSelectedObject(SceneObject);
        }

        pointerDown = true;
        UpdateTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            pointerDown = false;
            UpdateTint();
        }
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        pointerInside = true;
        UpdateTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        pointerInside = false;
        UpdateTint();
    }

    protected override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnable() => UpdateTint();

    protected override void OnDisable()
    {
        pointerInside = false;
        pointerDown = false;
        if (IsAlive(targetGraphic))
        {
            targetGraphic!.Tint = Color.White;
        }
    }

    private void UpdateTint()
    {
        if (!IsAlive(targetGraphic) || !IsActiveAndEnabled)
        {
            return;
        }

        targetGraphic!.Tint = !interactable ? colors.Disabled
            : pointerDown ? colors.Pressed
            : pointerInside ? colors.Highlighted
            : colors.Normal;
    }
}
