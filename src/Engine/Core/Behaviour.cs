using System.Collections;

namespace Engine.Core;

/// <summary>
/// A component with an enabled flag and the engine's moments. Override only what you need: the
/// frame loop calls a per-frame moment only on types that override it.
/// Moments: <see cref="Awake"/> when created (added to, or first activation of, an active object),
/// <see cref="OnEnable"/>/<see cref="OnDisable"/> on every enable change, <see cref="Start"/> once before
/// the first per-frame step, <see cref="Update"/> every frame, <see cref="LateUpdate"/> after the
/// frame's updates, <see cref="FixedUpdate"/> at every fixed-rate step, <see cref="OnDestroy"/>,
/// focus, quit and visibility notifications.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    private List<Routine>? routines;

    internal bool Awoken;
    internal bool Started;
    internal bool Live;
    internal bool PendingStart;
    internal readonly int[] PhaseSlots = [-1, -1, -1, -1];

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (!IsDestroyed)
            {
                RefreshLive();
            }
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live;

    internal MomentSet Moments => MomentSet.Of(GetType());

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    protected internal virtual void OnBecameVisible()
    {
    }

    protected internal virtual void OnBecameInvisible()
    {
    }

    /// <summary>Starts a resumable routine on this component; it runs to its first yield now.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!Live)
        {
            throw new InvalidOperationException($"cannot start a routine on {GetType().Name} of '{Name}': it is inactive or disabled");
        }

        var handle = new Routine(this, routine);
        (routines ??= new()).Add(handle);
        OwnerContext.Loop.Routines.Start(handle);
        return handle;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
        {
            routine.Stop();
        }
    }

    public void StopAllRoutines()
    {
        if (routines is null)
        {
            return;
        }

        foreach (var routine in routines.ToArray())
        {
            routine.Stop();
        }

        routines.Clear();
    }

    internal void ForgetRoutine(Routine routine) => routines?.Remove(routine);

    /// <summary>Brings the live state (enabled and active and not destroyed) up to date and runs the moments that follow.</summary>
    internal void RefreshLive()
    {
        var obj = SceneObject;
        var active = obj.ActiveInHierarchy && !IsDestroyed;
        if (active && !Awoken)
        {
            Awoken = true;
            Invoke(static b => b.Awake());
            active = obj.ActiveInHierarchy && !IsDestroyed;
        }

        var live = active && enabled;
        if (live == Live)
        {
            return;
        }

        Live = live;
        OnLiveChanged();
        var loop = OwnerContext.Loop;
        if (live)
        {
            loop.Register(this);
            Invoke(static b => b.OnEnable());
        }
        else
        {
            loop.Unregister(this);
            if (!obj.ActiveInHierarchy || IsDestroyed)
            {
                StopAllRoutines();
            }

            Invoke(static b => b.OnDisable());
        }
    }

    /// <summary>Right after <see cref="IsActiveAndEnabled"/> changed, before the enable moments: for engine components that keep results while they are shown.</summary>
    internal virtual void OnLiveChanged()
    {
    }

    internal void RunDestroyMoment()
    {
        StopAllRoutines();
        if (Awoken)
        {
            Invoke(static b => b.OnDestroy());
        }
    }

    internal void RunStart() => Invoke(static b => b.Start());

    // The frame loop's passes catch around a whole run of these, so the hot calls carry no handler of their own.
    internal void RunUpdate() => Update();

    internal void RunLateUpdate() => LateUpdate();

    internal void RunFixedUpdate() => FixedUpdate();

    internal void RunFocus(bool focus)
    {
        try
        {
            OnApplicationFocus(focus);
        }
        catch (Exception e)
        {
            Logger.Error(e);
        }
    }

    internal void RunQuit() => Invoke(static b => b.OnApplicationQuit());

    /// <summary>Runs a moment; an exception is logged and the frame goes on, as in any engine loop.</summary>
    private void Invoke(Action<Behaviour> moment)
    {
        try
        {
            moment(this);
        }
        catch (Exception e)
        {
            Logger.Error(e);
        }
    }
}
