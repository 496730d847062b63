using System.Numerics;
using System.Text;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Packages;
using Engine.Rendering;
using Engine.Tests.Rendering;
using Testing.Files;

namespace Engine.Tests.Packages;

public sealed class AssetDecoderTests : IDisposable
{
    private readonly EngineHost host = new();
    private readonly ScratchFolder folder = new();

    public AssetDecoderTests()
    {
        folder.Write("sheet.png", Bitmap(4, 2));
        // Sprite 'a' leaves out pixelsPerUnit and 'b' leaves out the pivot, so that the default
        // pivot can be checked on 'b'.
        folder.Write("sheet.png.sprites.json", """[ { "name": "a", "rect": [0, 0, 2, 2], "pivot": [0, 0] }, { "name": "b", "rect": [2, 0, 2, 2], "pixelsPerUnit": 2 } ]""");
        folder.Write("icon.png", Bitmap(4, 2));
        folder.Write("icons.spriteatlas.json", """{ "textures": ["ui_p/sheet.png", "ui_p/icon.png"] }""");
        folder.Write("hit.wav", Wave(8000, 400));
        // The events are listed out of time order on purpose; the clip has to sort them.
        folder.Write("run.anim.json", """{ "length": 0.8, "events": [ { "time": 0.5, "functionName": "OnStep" }, { "time": 0.1, "functionName": "OnLift" } ] }""");
        folder.Write("hero.skel.json", """{ "size": [2, 3], "animations": [ { "name": "run", "duration": 0.8 }, { "name": "idle", "duration": 2 } ] }""");
    }

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Every_kind_of_content_file_loads_as_its_engine_type()
    {
        var package = Package.LoadFromMemory(PackageWriter.ToBytes("ui_p", ContentImporter.ImportFolder(folder.Path, "ui_p/")));

        var sheet = package.LoadAsset<Texture2D>("ui_p/sheet")!;
        var sprites = package.LoadAssetWithSubAssets<Sprite>("ui_p/sheet");
        Assert.Equal((4, 2, "sheet"), (sheet.Width, sheet.Height, sheet.Name));
        Assert.Equal(["a", "b"], sprites.Select(s => s.Name));
        // Sprite 'b' gives no pivot and so gets the centre, while its pixelsPerUnit of 2 comes
        // from the file.
        Assert.Equal((new Rect(2, 0, 2, 2), Sprite.CenterPivot, 2f), (sprites[1].Rect, sprites[1].Pivot, sprites[1].PixelsPerUnit));
        Assert.Equal(Vector2.Zero, sprites[0].Pivot);
        // The sprites refer to the texture object already loaded, not to a second copy; loading by
        // the sheet's name as a Sprite gives the first sprite, again as the same object.
        Assert.Same(sheet, sprites[0].Texture);
        Assert.Same(sprites[0], package.LoadAsset<Sprite>("ui_p/sheet"));

        // An image without a sprites file gets one sprite that covers it all and bears the file's
        // name.
        var icon = package.LoadAsset<Sprite>("ui_p/icon.png")!;
        Assert.Equal(("icon", new Rect(0, 0, 4, 2)), (icon.Name, icon.Rect));
        // The atlas lists textures, not sprites: two from the sheet and one from the icon make 3.
        Assert.Equal(3, package.LoadAsset<SpriteAtlas>("ui_p/icons")!.SpriteCount);

        var sound = package.LoadAsset<AudioClip>("ui_p/hit")!;
        Assert.Equal((1, 8000, 400), (sound.Channels, sound.Frequency, sound.SampleCount));

        var clip = package.LoadAsset<AnimationClip>("ui_p/run.anim")!;
        Assert.Equal((0.8f, "run"), (clip.Length, clip.Name));
        // OnLift at 0.1 comes before OnStep at 0.5, although the file has them the other way
        // round.
        Assert.Equal(["OnLift", "OnStep"], clip.Events.Select(e => e.FunctionName));

        var skeleton = package.LoadAsset<SkeletonData>("ui_p/hero")!;
        Assert.Equal(["run", "idle"], skeleton.Animations.Select(a => a.Name));
        Assert.Equal(new Vector2(2, 3), skeleton.Size);

        // Counts 'a', 'b' and the icon; the atlas adds no sprites of its own.
        Assert.Equal(3, package.LoadAllAssets<Sprite>().Length);
    }

    /// <summary>
    /// Each row breaks one file and names the start or the whole of the expected message. The
    /// sprite's rect, for example, runs from x 3 to 5 on a texture only 4 wide.
    /// </summary>
    [Theory]
    [InlineData("sheet.png.sprites.json", """[ { "name": "a", "rect": [3, 0, 2, 2] } ]""", "the sprite 'a': ")]
    [InlineData("run.anim.json", """{ "events": [] }""", "the animation 'ui_p/run.anim' lacks \"length\"")]
    [InlineData("hero.skel.json", """{ "animations": [ { "name": "run", "duration": 1 }, { "name": "run", "duration": 2 } ] }""", "the skeleton 'ui_p/hero.skel': ")]
    [InlineData("icons.spriteatlas.json", """{ "textures": ["ui_p/none.png"] }""", "the atlas 'ui_p/icons.spriteatlas' lists 'ui_p/none.png'")]
    [InlineData("hit.wav", "not a sound", "the sound 'hit' is neither WAV nor Ogg Vorbis data")]
    public void Bad_content_logs_what_is_wrong_and_loads_as_nothing(string file, string content, string error)
    {
        folder.Write(file, content);
        var package = Package.LoadFromMemory(PackageWriter.ToBytes("ui_p", ContentImporter.ImportFolder(folder.Path, "ui_p/")));
        // Attached after the package is built, so the expected error has to come from loading and
        // not from the import.
        using var log = LogRecorder.Attach();

        package.LoadAllAssets<object>();

        Assert.Contains(log.Texts(LogLevel.Error), e => e.Contains(error, StringComparison.Ordinal));
    }

    [Fact]
    public void An_image_too_large_to_decode_logs_the_refusal_and_loads_as_nothing()
    {
        folder.Write("sheet.png", TextureTests.HugePng);
        var package = Package.LoadFromMemory(PackageWriter.ToBytes("ui_p", ContentImporter.ImportFolder(folder.Path, "ui_p/")));
        using var log = LogRecorder.Attach();

        Assert.Null(package.LoadAsset<Texture2D>("ui_p/sheet"));
        Assert.Empty(package.LoadAssetWithSubAssets<Sprite>("ui_p/sheet"));
        Assert.Contains(log.Texts(LogLevel.Error), e => e.StartsWith(
            "The asset 'ui_p/sheet.png' of the package 'ui_p' could not be loaded: the image 'sheet' is 16384x16384 pixels, past the limit", StringComparison.Ordinal));
    }

    /// <summary>An uncompressed 24-bit bitmap, which the image decoder reads whatever the file's extension.</summary>
    private static byte[] Bitmap(int width, int height)
    {
        // Bitmap rows are padded to a multiple of 4 bytes: a width of 4 needs 12 and stays 12, a
        // width of 5 needs 15 and takes 16.
        var stride = (width * 3 + 3) & ~3;
        // 54 bytes of headers, 14 for the file and 40 for the image, come before the pixels, so a
        // 4 by 2 image takes 54 + 24 = 78. Header fields not written below stay 0, which for the
        // compression field means none.
        var image = new byte[54 + stride * height];
        "BM"u8.CopyTo(image);
        BitConverter.TryWriteBytes(image.AsSpan(2), image.Length);
        BitConverter.TryWriteBytes(image.AsSpan(10), 54);
        BitConverter.TryWriteBytes(image.AsSpan(14), 40);
        BitConverter.TryWriteBytes(image.AsSpan(18), width);
        BitConverter.TryWriteBytes(image.AsSpan(22), height);
        BitConverter.TryWriteBytes(image.AsSpan(26), (short)1);
        BitConverter.TryWriteBytes(image.AsSpan(28), (short)24);
        Array.Fill(image, (byte)200, 54, stride * height);
        return image;
    }

    private static byte[] Wave(int frequency, int samples)
    {
        using var output = new MemoryStream();
        using var writer = new BinaryWriter(output, Encoding.ASCII);
        // The u8 literals are written as raw bytes; a string would get a length prefix and spoil
        // the header.
        writer.Write("RIFF"u8);
        // The RIFF size leaves out its own 8-byte header: 4 for WAVE, 24 for the format chunk and
        // 8 for the data header make 36, plus 2 bytes a sample, so 836 for 400 samples.
        writer.Write(36 + samples * 2);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        // Format 1 is plain PCM, followed by 1 channel. With 16-bit samples a frame is 2 bytes,
        // hence the byte rate of frequency * 2.
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(frequency);
        writer.Write(frequency * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(samples * 2);
        writer.Write(new byte[samples * 2]);
        writer.Flush();
        return output.ToArray();
    }
}
