using Engine.Core;

/// <summary>
/// Calls back once when the object comes within 1 unit of the target, checked on the real-time
/// clock from one second after the target was set. Enabling the object disarms it.
/// </summary>
public class NearInvoke : Behaviour
{
    private const float Reach = 1f;
    private const float ArmingSeconds = 1f;

    private Transform? _target;
    private bool start;
    private float lastTime;

    public Action? onNearInvoke;

    /// <summary>Setting a target arms the trigger.</summary>
    public Transform? Target
    {
        get => _target;
        set
        {
            _target = value;
            start = true;
            lastTime = Time.RealTimeSinceStartup;
        }
    }

    protected override void OnEnable()
    {
        start = false;
        onNearInvoke = null;
        _target = null;
    }

    protected override void Update()
    {
        if (!start || onNearInvoke is null || !IsAlive(_target))
        {
            return;
        }

        var now = Time.RealTimeSinceStartup;
        if (now - lastTime < ArmingSeconds)
        {
            return;
        }

        if (UtilsExtend.DistanceNoSqrt(Transform.Position, _target!.Position) > Reach)
        {
            return;
        }

        lastTime = now;

        // Disarmed before the call, so that the callback may arm it again.
        var call = onNearInvoke;
        onNearInvoke = null;
        _target = null;
        call();
    }
}
