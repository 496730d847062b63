using Engine.Core;
using Engine.Platform;

/// <summary>
/// The clipboard of the current engine: by default the engine's own (<see cref="TextClipboard"/>),
/// which the backend makes the system clipboard, so what a script copies a text field pastes. A
/// script may put another in with <see cref="Current"/>.
/// </summary>
public static class Clipboard
{
    public static IClipboard Current
    {
        get => Slot.Value ??= new EngineClipboard(EngineContext.Current);
        set => Slot.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static ClipboardSlot Slot => EngineContext.Current.Services.Get<ClipboardSlot>();

    private sealed class ClipboardSlot
    {
        public IClipboard? Value;
    }

    private sealed class EngineClipboard(EngineContext context) : IClipboard
    {
        public string Text
        {
            get => TextClipboard.Of(context).Text;
            set => TextClipboard.Of(context).Text = value;
        }
    }
}
