namespace Engine.Web;

/// <summary>The most bytes a body may have, and the text a longer one is refused with.</summary>
internal sealed record BodyLimit(long MaxBytes, string Refusal);
