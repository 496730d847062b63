using System.Text;

namespace Engine.Content;

/// <summary>A text or raw-bytes asset: a logic module, a manifest, a table, any file shipped as is.</summary>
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

    /// <summary>The bytes as UTF-8 text (a leading byte-order mark is dropped).</summary>
    public string Text => text ??= new UTF8Encoding(false).GetString(bytes.AsSpan().StartsWith(Utf8Bom) ? bytes.AsSpan(3) : bytes);

    /// <summary>The raw bytes; callers must not change them.</summary>
    public byte[] Bytes => bytes;

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    public override string ToString() => Text;
}
