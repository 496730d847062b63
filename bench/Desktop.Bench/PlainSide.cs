/*
 * Draws the bench content with a bare sprite batch and times its own draw body as the baseline for
 * the engine. The constructor sorts the orbits, places them at time 0 and parses the labels;
 * LoadContent makes the textures once there is a graphics device; each Draw then refreshes the
 * moving sprites, draws the world and draws the interface. Layout numbers are kept with y going
 * up, as on the engine side, and turned into window coordinates, where y goes down, just before
 * drawing.
 */
using Engine.Desktop.Fonts;
using Engine.Desktop.Hosting;
using Engine.UI;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vector2 = Microsoft.Xna.Framework.Vector2;

namespace Desktop.Bench;

/// <summary>
/// The same content drawn the plain way: positions in arrays updated in one loop (the moving sprites'
/// only; the still ones are worked out once), sprites pre-sorted by their (fixed) sorting order, one
/// sprite batch, text straight through the font library.
/// </summary>
internal sealed class PlainSide : Game
{
    private readonly GraphicsDeviceManager graphics;
    private readonly FontLibrary fonts;
    private readonly BenchContent.Orbit[] orbits;
    /// <summary>
    /// Runs parallel to orbits: the same index is the same sprite, and index order is drawing
    /// order.
    /// </summary>
    private readonly Placed[] placed;
    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    /// <summary>
    /// The scissor test has to be on in the rasteriser state for the device's scissor rectangle to
    /// cut anything.
    /// </summary>
    private readonly RasterizerState clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly List<(string Text, Color Color)[]> labelRuns = new();
    private SpriteBatch? batch;
    private Texture2D? atlas;
    private Texture2D? white;
    /// <summary>
    /// Total milliseconds over the counted frames. It must be reset together with the frame count,
    /// and CpuSide is not a number until a frame has been drawn.
    /// </summary>
    private double drawBody;
    private long frames;

    public PlainSide(FontLibrary fonts, BenchScene content)
    {
        this.fonts = fonts;
        // The sort is stable, so sprites of equal order keep the content's order, and the deferred
        // batch draws them in the order they are submitted.
        orbits = content.Orbits.OrderBy(o => o.SortingOrder).ToArray();
        // Still sprites keep this placement for good; moving ones are overwritten on each draw.
        placed = orbits.Select(o => Place(o, 0)).ToArray();
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = BenchContent.Width,
            PreferredBackBufferHeight = BenchContent.Height,
            SynchronizeWithVerticalRetrace = false,
        };
        // A fixed step would make the game wait for its target interval, and the frame time would
        // measure that wait; vertical sync is off for the same reason.
        IsFixedTimeStep = false;
        foreach (var label in BenchContent.Labels)
        {
            // Parsed once here, so the draw body pays for drawing the runs and not for reading the
            // markup. A run without a colour becomes white.
            labelRuns.Add(RichTextParser.Parse(label).Select(r => (r.Text, r.Color is { } c ? new Color(c.R, c.G, c.B, c.A) : Color.White)).ToArray());
        }
    }

    /// <summary>Milliseconds per frame spent in the draw body, the CPU side.</summary>
    public double CpuSide => drawBody / frames;

    /// <summary>Forgets the warm-up frames.</summary>
    public void Reset()
    {
        drawBody = 0;
        frames = 0;
    }

    protected override void LoadContent()
    {
        batch = new SpriteBatch(GraphicsDevice);
        atlas = new Texture2D(GraphicsDevice, BenchContent.AnimationFrames * BenchContent.FrameSize, BenchContent.FrameSize);
        // Rows go up top row first here, so the atlas is flipped to look as the engine shows it.
        var pixels = BenchContent.AtlasPixels();
        var rows = new Color[pixels.Length];
        var width = atlas.Width;
        for (var i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            // With a width of 128 and a height of 32, index 130 (x 2, y 1) goes to row 30, index
            // 3842.
            rows[(atlas.Height - 1 - i / width) * width + i % width] = new Color(p.R, p.G, p.B, p.A);
        }

        atlas.SetData(rows);
        // One white pixel, which Fill stretches and tints into any solid rectangle.
        white = new Texture2D(GraphicsDevice, 1, 1);
        white.SetData(new[] { Color.White });
    }

    protected override void Draw(GameTime gameTime)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        // Read once, so all moving sprites are placed for the same moment.
        var time = (float)clock.Elapsed.TotalSeconds;
        GraphicsDevice.Clear(new Color(0.1f, 0.1f, 0.15f));
        // World sprites texel by texel and the interface filtered, as the engine's backend draws them.
        batch!.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        // The middle of a frame, (16, 16), so that sprites turn about their centres and Position
        // means the centre.
        var origin = new Vector2(BenchContent.FrameSize / 2f);
        for (var i = 0; i < orbits.Length; i++)
        {
            if (orbits[i].Moves)
            {
                placed[i] = Place(orbits[i], time);
            }

            ref readonly var sprite = ref placed[i];
            batch.Draw(atlas, sprite.Position, sprite.Source, Color.White, sprite.Rotation, origin, 1f, SpriteEffects.None, 0);
        }

        // The sampler is fixed by Begin, so changing it takes a new batch.
        batch.End();
        batch.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        // Expects an open batch and leaves a different one open, the clipped one, which the End
        // below closes.
        DrawInterface();
        batch.End();
        drawBody += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        frames++;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            graphics.Dispose();
            DeferredGlContexts.DeleteNow();
            clipped.Dispose();
        }

        base.Dispose(disposing);
    }

    /// <summary>The interface in the same order as the canvas: bar, icons, gauges, labels, then the clipped list.</summary>
    private void DrawInterface()
    {
        var icon = new Rectangle(0, 0, BenchContent.FrameSize, BenchContent.FrameSize);
        Fill(0, BenchContent.Height - 80, BenchContent.Width, 80, new Color(0, 0, 0, 0.6f));
        for (var i = 0; i < BenchContent.Icons; i++)
        {
            batch!.Draw(atlas, Box(10 + i * 70, BenchContent.Height - 70, 60, 60), icon, Color.White);
        }

        // The filled part is drawn directly: 111 of 300 pixels here and 186 for the second gauge.
        // The bar's bottom is at 640, so 652 is 12 above it.
        Fill(720, BenchContent.Height - 68, (int)(300 * 0.37f), 24, new Color(0.9f, 0.2f, 0.2f));
        Fill(720, BenchContent.Height - 36, (int)(300 * 0.62f), 24, new Color(0.2f, 0.5f, 0.9f));
        for (var i = 0; i < labelRuns.Count; i++)
        {
            // DrawRuns takes the top edge, hence the box height of 32 added to the bottom: 590 +
            // 32 = 622 for the first line.
            DrawRuns(labelRuns[i], 20 + (i % 4) * 300, BenchContent.Height - 130 - (i / 4) * 36 + 32, 24);
        }

        Fill(BenchContent.Width - 320, 20, 300, 400, new Color(0, 0, 0, 0.5f));
        // Deferred sprites reach the device at End, so what is queued must be flushed before the
        // scissor rectangle changes, or it would be drawn under the new one.
        batch!.End();
        GraphicsDevice.ScissorRectangle = new Rectangle(BenchContent.Width - 320, BenchContent.Height - 420, 300, 400);
        batch.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.LinearClamp, DepthStencilState.None, clipped);
        for (var r = 0; r < BenchContent.Rows; r++)
        {
            // The list's bottom at 20 plus the row's offset inside it: 385 for the first row, -15
            // for index 10, which the scissor cuts almost entirely.
            var bottom = 20 + 400 - (r + 1) * BenchContent.RowHeight + 5;
            Fill(BenchContent.Width - 315, bottom, 290, BenchContent.RowHeight - 4, new Color(0.3f, 0.3f, 0.35f));
            batch.Draw(atlas, Box(BenchContent.Width - 311, bottom + 2, 32, 32), icon, Color.White);
            DrawRuns([($"道具 {r + 1} item", Color.White)], BenchContent.Width - 271, bottom + 34, 20);
        }
    }

    private static Placed Place(BenchContent.Orbit orbit, float time)
    {
        var position = BenchContent.PositionAt(orbit, time, out var angle);
        var source = new Rectangle(BenchContent.FrameAt(orbit, time) * BenchContent.FrameSize, 0, BenchContent.FrameSize, BenchContent.FrameSize);
        // Flipping y reverses the sense of rotation, so the angle is negated to keep the sprite
        // turning the same way on screen.
        return new Placed(new Vector2(position.X, BenchContent.Height - position.Y), source, -angle);
    }

    private void DrawRuns((string Text, Color Color)[] runs, float x, float top, float size)
    {
        // The size must resolve to a font: a null result throws here.
        var (font, scale) = fonts.Get(size)!.Value;
        foreach (var (text, color) in runs)
        {
            font.DrawText(batch!, text, new Vector2(x, BenchContent.Height - top), color, 0, Vector2.Zero, new Vector2(scale));
            // The text is measured unscaled, so the width is scaled before the next run is set
            // right after this one.
            x += font.MeasureString(text).X * scale;
        }
    }

    private void Fill(int x, int y, int width, int height, Color color) => batch!.Draw(white, Box(x, y, width, height), color);

    /// <summary>A rectangle given by its lower-left corner in screen points, as a window rectangle.</summary>
    private static Rectangle Box(int x, int y, int width, int height) => new(x, BenchContent.Height - y - height, width, height);

    private readonly record struct Placed(Vector2 Position, Rectangle Source, float Rotation);
}
