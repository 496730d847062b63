using System.Numerics;
using Engine.Core;
using Engine.Tweening;

/// <summary>An endless scale pulse, started when the component is created.</summary>
public class PunchScale : Behaviour
{
    private const int Vibrato = 10;
    private const float Elasticity = 1f;

    private static readonly Vector3 Punch = new(0.1f);

    /// <summary>Seconds of one pulse.</summary>
    public float speed = 1;

    protected override void Awake() =>
        Transform.PunchScale(Punch, speed, Vibrato, Elasticity).SetLoops(-1, LoopType.Restart).SetEase(Ease.Linear);
}
