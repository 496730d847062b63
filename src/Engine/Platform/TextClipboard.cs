using Engine.Core;

namespace Engine.Platform;

/// <summary>
/// An engine's clipboard: the backend installs the system's; until then (headless runs, tests) the
/// text is kept in memory, so copy and paste still meet.
/// </summary>
public static class TextClipboard
{
    public static ITextClipboard Of(EngineContext context) => context.Services.Get<Slot>().Clipboard;

    public static void Install(EngineContext context, ITextClipboard clipboard) =>
        context.Services.Get<Slot>().Clipboard = clipboard ?? throw new ArgumentNullException(nameof(clipboard));

    private sealed class Slot
    {
        public ITextClipboard Clipboard = new InMemory();
    }

    private sealed class InMemory : ITextClipboard
    {
        public string Text { get; set; } = string.Empty;
    }
}
