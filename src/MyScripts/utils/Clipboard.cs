using Engine.Core;

/// <summary>
/// The clipboard of the current engine. A backend installs the system clipboard with
/// <see cref="Current"/>; until then (headless runs, tests) the text is kept in memory.
/// </summary>
public static class Clipboard
{
    public static IClipboard Current
    {
        get => Slot.Value ??= new InMemoryClipboard();
        set => Slot.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static ClipboardSlot Slot => EngineContext.Current.Services.Get<ClipboardSlot>();

    private sealed class ClipboardSlot
    {
        public IClipboard? Value;
    }

    private sealed class InMemoryClipboard : IClipboard
    {
        public string Text { get; set; } = string.Empty;
    }
}
