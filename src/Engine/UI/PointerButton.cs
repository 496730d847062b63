/*
 * Says which button a press used; InputField takes focus from Left only.
 */
namespace Engine.UI;

public enum PointerButton
{
    /// <summary>
    /// Zero, so new PointerEventData starts with it.
    /// </summary>
    Left,
    Right,
    Middle,
}
