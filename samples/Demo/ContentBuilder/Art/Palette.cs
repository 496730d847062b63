/*
 * Holds the named colours that the drawing classes share, each built once from a hex string.
 * Pictures refer to them by name, so changing one value recolours whatever is drawn with it.
 */
using Demo.ContentBuilder.Imaging;

namespace Demo.ContentBuilder.Art;

/// <summary>The sample's colours, in one place so the pictures agree with each other.</summary>
public static class Palette
{
    /// <summary>
    /// Makes the dark rims: a shape in this colour goes down first and a smaller one covers its
    /// middle.
    /// </summary>
    public static readonly Rgba Outline = Rgba.Hex("#1E1A24");
    /// <summary>
    /// Eight digits instead of six give the colour its own alpha, so the grass under a tree or rock
    /// shows through.
    /// </summary>
    public static readonly Rgba Shadow = Rgba.Hex("#0000005A");
    public static readonly Rgba Skin = Rgba.Hex("#F2C9A0");
    public static readonly Rgba Armour = Rgba.Hex("#3A6EA5");
    public static readonly Rgba ArmourLight = Rgba.Hex("#6FA0D8");
    public static readonly Rgba Steel = Rgba.Hex("#C5CCD6");
    public static readonly Rgba Blade = Rgba.Hex("#EEF3F7");
    public static readonly Rgba Leather = Rgba.Hex("#7A4B28");
    public static readonly Rgba Gold = Rgba.Hex("#F2C230");
    public static readonly Rgba GoldDark = Rgba.Hex("#B8860B");
    public static readonly Rgba Cape = Rgba.Hex("#A83232");
    public static readonly Rgba Boots = Rgba.Hex("#4A3222");

    public static readonly Rgba Grass = Rgba.Hex("#5DA33F");
    public static readonly Rgba GrassDark = Rgba.Hex("#4C8A33");
    public static readonly Rgba GrassLight = Rgba.Hex("#78BD55");
    public static readonly Rgba Dirt = Rgba.Hex("#B48A5A");
    public static readonly Rgba DirtDark = Rgba.Hex("#9A7248");
    /// <summary>
    /// Also the liquid of the blue potion, not just the water tile.
    /// </summary>
    public static readonly Rgba Water = Rgba.Hex("#3A7BD5");
    public static readonly Rgba WaterLight = Rgba.Hex("#7FB2F0");
    public static readonly Rgba Leaf = Rgba.Hex("#2E7D32");
    public static readonly Rgba LeafLight = Rgba.Hex("#43A047");
    public static readonly Rgba Bark = Rgba.Hex("#6D4C2F");
    public static readonly Rgba Rock = Rgba.Hex("#8E8E93");
    public static readonly Rgba RockLight = Rgba.Hex("#B5B5BA");

    /// <summary>
    /// The default fill of UiArt.Panel. It has its own alpha and is laid over PanelEdge, which
    /// tints it slightly.
    /// </summary>
    public static readonly Rgba PanelDark = Rgba.Hex("#1F2633E6");
    public static readonly Rgba PanelEdge = Rgba.Hex("#C9A45C");
    /// <summary>
    /// Shared by the attack button, the badge and the red potion, so they change together.
    /// </summary>
    public static readonly Rgba Attack = Rgba.Hex("#C62828");
    public static readonly Rgba AttackLight = Rgba.Hex("#EF5350");
    public static readonly Rgba Button = Rgba.Hex("#2E5C8A");
    public static readonly Rgba ButtonLight = Rgba.Hex("#4F86C0");
    public static readonly Rgba White = Rgba.Hex("#FFFFFF");
}
