/// <summary>The system clipboard as a backend offers it: text in, text out.</summary>
public interface IClipboard
{
    string Text { get; set; }
}
