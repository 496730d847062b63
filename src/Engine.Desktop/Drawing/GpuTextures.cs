using Microsoft.Xna.Framework.Graphics;
using EngineTexture = Engine.Rendering.Texture2D;
using GpuTexture = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Engine.Desktop.Drawing;

/// <summary>
/// GPU copies of engine textures. A copy is made when a texture is first drawn, refreshed when its
/// pixels were applied again, and released once the texture is destroyed. Pixels go up in the
/// engine's own row order (bottom row first), so engine texture coordinates are GPU coordinates.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly Dictionary<EngineTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> destroyed = new();
    private EngineTexture? lastTexture;
    private Entry? lastEntry;

    public GpuTextures(GraphicsDevice device)
    {
        this.device = device;
        White = new GpuTexture(device, 1, 1);
        White.SetData(new[] { Microsoft.Xna.Framework.Color.White });
    }

    /// <summary>One opaque white texel, for untextured quads.</summary>
    public GpuTexture White { get; }

    public int Count => entries.Count;

    public GpuTexture Get(EngineTexture texture)
    {
        var entry = ReferenceEquals(texture, lastTexture) ? lastEntry! : Find(texture);
        if (entry.Version != texture.Version)
        {
            Upload(texture, entry.Gpu);
            entry.Version = texture.Version;
        }

        return entry.Gpu;
    }

    /// <summary>Frees the copies of textures destroyed since the last call.</summary>
    public void ReleaseDestroyed()
    {
        foreach (var (texture, entry) in entries)
        {
            if (texture.IsDestroyed)
            {
                destroyed.Add(texture);
                entry.Gpu.Dispose();
            }
        }

        foreach (var texture in destroyed)
        {
            entries.Remove(texture);
        }

        if (destroyed.Count > 0)
        {
            lastTexture = null;
            lastEntry = null;
            destroyed.Clear();
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            entry.Gpu.Dispose();
        }

        entries.Clear();
        White.Dispose();
    }

    private Entry Find(EngineTexture texture)
    {
        if (!entries.TryGetValue(texture, out var entry))
        {
            var gpu = new GpuTexture(device, texture.Width, texture.Height);
            Upload(texture, gpu);
            entry = new Entry(gpu) { Version = texture.Version };
            entries.Add(texture, entry);
        }

        lastTexture = texture;
        lastEntry = entry;
        return entry;
    }

    private static void Upload(EngineTexture texture, GpuTexture gpu) => gpu.SetData(texture.PixelData.ToArray());

    private sealed class Entry(GpuTexture gpu)
    {
        public GpuTexture Gpu { get; } = gpu;

        public int Version { get; set; }
    }
}
