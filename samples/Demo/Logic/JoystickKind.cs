namespace Demo;

/// <summary>Which on-screen joystick moves the hero.</summary>
public enum JoystickKind
{
    /// <summary>Appears where the thumb lands on the left of the screen.</summary>
    Floating,

    /// <summary>Stays in the corner; works with a mouse as well.</summary>
    Fixed,
}
