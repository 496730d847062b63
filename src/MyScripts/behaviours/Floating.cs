using Engine.Core;
using Engine.Tweening;

/// <summary>
/// Endless drift back and forth along the chosen local axes, with a random extra amplitude and
/// period picked once when it first runs and shared by all axes. Disabling pauses the drift.
/// </summary>
public class Floating : Behaviour
{
    public bool x;
    public bool y;
    public bool z;

    /// <summary>Distance of the drift, before the random extra of 0 to 9.</summary>
    public float gap = 10;

    /// <summary>Seconds of one way, before the random extra of 0 to 2.</summary>
    public float time = 1;

    private Tween? ax;
    private Tween? ay;
    private Tween? az;

    protected override void Start()
    {
        var extraGap = UtilsExtend.RandomRange(0, 10);
        var extraTime = UtilsExtend.RandomRange(0f, 2f);
        var distance = gap + extraGap;
        var duration = extraTime + time;
        var local = Transform.LocalPosition;
        if (x)
        {
            ax = Drift(Transform.TweenLocalX(local.X + distance, duration));
        }

        if (y)
        {
            ay = Drift(Transform.TweenLocalY(local.Y + distance, duration));
        }

        if (z)
        {
            az = Drift(Transform.TweenLocalZ(local.Z + distance, duration));
        }
    }

    protected override void OnEnable()
    {
        ax?.Play();
        ay?.Play();
        az?.Play();
    }

    protected override void OnDisable()
    {
        ax?.Pause();
        ay?.Pause();
        az?.Pause();
    }

    private static Tween Drift(Tween tween) => tween.SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
}
