using Engine.Core;
using Engine.Rendering;

/// <summary>
/// A flip-book that, after every pass, jumps to a random point of the screen and picks a new random
/// rate of 3 to 19 frames per second.
/// </summary>
public class FadeShow : Behaviour
{
    private const int MinRate = 3;
    private const int MaxRateExcluded = 20;

    private SrcAnimator? anima;

    /// <summary>Starts the roaming flip-book over the sprites.</summary>
    public void SetClips(Sprite[] sprites)
    {
        var animator = anima!;
        animator.SetClips(sprites, UtilsExtend.RandomRange(MinRate, MaxRateExcluded), true);
        animator.OnComplete(Roam, false);
    }

    protected override void Awake() => anima = SceneObject.AddComponent<SrcAnimator>();

    private void Roam()
    {
        var halfWidth = Screen.Width / 2;
        var halfHeight = Screen.Height / 2;
        Transform.LocalPosition = new(UtilsExtend.RandomRange(-halfWidth, halfWidth), UtilsExtend.RandomRange(-halfHeight, halfHeight), 0);
        anima!.speedTime = 1f / UtilsExtend.RandomRange(MinRate, MaxRateExcluded);
    }
}
