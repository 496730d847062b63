using Engine.Core;
using Microsoft.Xna.Framework.Graphics;

namespace Engine.Desktop.Capture;

/// <summary>
/// Screenshots of the drawn frame as PNG files, the whole frame whatever the window shows of it. A
/// request is served right after the next frame is drawn, before it is shown. Each engine has one (in
/// its services); without a window (headless) requests are refused with a warning.
/// </summary>
public sealed class ScreenCapture
{
    private readonly Queue<string> pending = new();

    /// <summary>Whether a window draws frames for this engine.</summary>
    public bool HasWindow { get; internal set; }

    /// <summary>Whether the next drawn frame is to be saved.</summary>
    internal bool IsRequested => pending.Count > 0;

    /// <summary>Writes the next drawn frame to <paramref name="path"/> as a PNG image.</summary>
    public void Request(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!HasWindow)
        {
            Logger.Warning($"There is no window to take the screenshot '{path}' from.");
            return;
        }

        pending.Enqueue(path);
    }

    internal void Serve(Texture2D frame)
    {
        while (pending.TryDequeue(out var path))
        {
            Save(frame, path);
        }
    }

    private static void Save(Texture2D image, string path)
    {
        var full = Path.GetFullPath(path);
        var temporary = full + ".part";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using (var file = File.Create(temporary))
            {
                image.SaveAsPng(file, image.Width, image.Height);
            }

            File.Move(temporary, full, overwrite: true);
            Logger.Info($"Screenshot saved to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (File.Exists(temporary))
            {
                File.Delete(temporary);
            }

            Logger.Error($"The screenshot '{full}' could not be written: {e.Message}");
        }
    }
}
