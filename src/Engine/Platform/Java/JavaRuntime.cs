using System.Collections.Concurrent;
using Engine.Core;

namespace Engine.Platform.Java;

/// <summary>
/// The Java side of one engine, as far as the game sees it: the bridge classes registered by name,
/// a record of every call they received, and the road back to the main thread. Code on any thread
/// may run actions "on the interface thread" and send messages to scene objects by name; both are
/// queued and run at the start of the next frame, on the main thread, in the order they came.
/// One runtime per engine, kept in <see cref="EngineContext.Services"/>, so parallel engines stay apart.
/// </summary>
public sealed class JavaRuntime
{
    private readonly EngineContext context;
    private readonly ConcurrentDictionary<string, JavaClassDefinition> classes = new(StringComparer.Ordinal);
    private readonly List<JavaCall> calls = new();
    private readonly PriorityQueue<Action, (double Due, long Order)> mainThreadQueue = new();
    private long posted;

    private JavaRuntime(EngineContext context)
    {
        this.context = context;
        context.Loop.Hooks.Join(FrameStartPhase.PlatformCallbacks, RunDueActions);
        ModuleReleases.Of(context).Add(ReleaseModule);
    }

    /// <summary>The runtime of the current engine.</summary>
    public static JavaRuntime Current => Of(EngineContext.Current);

    public static JavaRuntime Of(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.Services.GetOrAdd(context, static c => new JavaRuntime(c));
    }

    /// <summary>Every call received so far, oldest first.</summary>
    public IReadOnlyList<JavaCall> Calls
    {
        get
        {
            lock (calls)
            {
                return calls.ToArray();
            }
        }
    }

    /// <summary>Makes a bridge class available by its name; a name can be registered once.</summary>
    public void Register(JavaClassDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        if (!classes.TryAdd(definition.Name, definition))
        {
            throw new ArgumentException($"the Java class '{definition.Name}' is already registered", nameof(definition));
        }
    }

    /// <summary>Runs <paramref name="action"/> on the main thread at the start of the next frame. Safe from any thread.</summary>
    public void RunOnMainThread(Action action) => Post(action, 0);

    /// <summary>
    /// Calls <paramref name="methodName"/> with <paramref name="message"/> on the active scene object named
    /// <paramref name="objectName"/>, on the main thread at the start of the next frame. Safe from any thread.
    /// </summary>
    public void SendMessage(string objectName, string methodName, string message)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(methodName);
        Post(() => Deliver(objectName, methodName, message), 0);
    }

    internal JavaClassDefinition FindClass(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        return classes.TryGetValue(className, out var definition) ? definition : throw JavaException.ClassNotFound(className);
    }

    internal void Record(JavaCallKind kind, string className, string member, object?[] arguments)
    {
        var call = new JavaCall(kind, className, member, arguments.ToArray());
        lock (calls)
        {
            calls.Add(call);
        }
    }

    /// <summary>Queues <paramref name="action"/> for the first frame that starts <paramref name="delaySeconds"/> or more real seconds from now.</summary>
    internal void Post(Action action, double delaySeconds)
    {
        ArgumentNullException.ThrowIfNull(action);
        var due = context.Clock.RealTimeExact + Math.Max(0, delaySeconds);
        lock (mainThreadQueue)
        {
            mainThreadQueue.Enqueue(action, (due, posted++));
        }
    }

    /// <summary>Delivers a message now; the caller is on the main thread.</summary>
    internal void Deliver(string objectName, string methodName, string message)
    {
        var target = SceneObject.Find(objectName);
        if (target is null)
        {
            Logger.Warning($"SendMessage: no active object named '{objectName}' to receive {methodName}");
            return;
        }

        target.SendMessage(methodName, message);
    }

    /// <summary>
    /// Runs what is due at the start of this frame. Actions queued while these run wait for the next
    /// frame, so an action that queues another cannot keep the frame from ending.
    /// </summary>
    /// <summary>Drops the queued actions that lead into an unloading module: they would keep it loaded until they ran.</summary>
    private void ReleaseModule(System.Runtime.Loader.AssemblyLoadContext module)
    {
        lock (mainThreadQueue)
        {
            ModuleOwnership.RemoveFrom(module, mainThreadQueue);
        }
    }

    private void RunDueActions()
    {
        foreach (var action in TakeDueActions(context.Clock.RealTimeExact))
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Logger.Error(e);
            }
        }
    }

    private List<Action> TakeDueActions(double now)
    {
        var due = new List<Action>();
        lock (mainThreadQueue)
        {
            while (mainThreadQueue.TryPeek(out _, out var when) && when.Due <= now)
            {
                due.Add(mainThreadQueue.Dequeue());
            }
        }

        return due;
    }
}
