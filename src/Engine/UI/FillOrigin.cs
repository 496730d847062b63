namespace Engine.UI;

/// <summary>The edge a filled image grows from.</summary>
public enum FillOrigin
{
    /// <summary>Left for horizontal fills, bottom for vertical ones.</summary>
    Start,

    /// <summary>Right for horizontal fills, top for vertical ones.</summary>
    End,
}
