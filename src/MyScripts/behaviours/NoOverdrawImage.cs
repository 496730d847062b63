using Engine.UI;

/// <summary>An interface graphic that builds no geometry, so it draws nothing and costs no fill, yet takes pointer hits: an invisible hit area.</summary>
public class NoOverdrawImage : Graphic
{
    public override void Rebuild(CanvasUpdate update)
    {
    }
}
