using System.Text;
using Engine.Core;

namespace Engine.Content;

/// <summary>A text or binary file shipped as an asset. <see cref="Text"/> reads the bytes as UTF-8 (or the encoding their byte-order mark names).</summary>
public sealed class TextAsset : Asset
{
    private readonly byte[] bytes;
    private string? text;

    public TextAsset(string name, byte[] bytes)
        : base(name)
    {
        this.bytes = bytes ?? throw new ArgumentNullException(nameof(bytes));
    }

    public TextAsset(string name, string text)
        : this(name, Encoding.UTF8.GetBytes(text ?? throw new ArgumentNullException(nameof(text))))
    {
        this.text = text;
    }

    /// <summary>The file's bytes, shared rather than copied: large ones (a logic module) are handed on as they are.</summary>
    public byte[] Bytes => bytes;

    public string Text => text ??= Decode(bytes);

    public override string ToString() => Text;

    private static string Decode(byte[] data)
    {
        using var reader = new StreamReader(new MemoryStream(data, writable: false), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
