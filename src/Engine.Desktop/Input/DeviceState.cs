using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Engine.Desktop.Input;

/// <summary>The window's devices at one moment, and the height of its drawing area (to turn rows upside down).</summary>
internal readonly record struct DeviceState(MouseState Mouse, KeyboardState Keys, TouchCollection Touches, int Height);
