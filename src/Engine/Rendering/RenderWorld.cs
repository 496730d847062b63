using System.Runtime.InteropServices;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// One engine's cameras and renderers. After the late updates of every frame it works out which
/// renderers each camera sees, reports visibility changes to the renderers' objects and leaves each
/// camera's drawing list ready for the backend, which draws <see cref="DrawOrder"/> on the Draw hook.
/// While the cameras' views stay as they were, a pass tests only the renderers that told it they
/// changed (<see cref="Renderer.MarkChanged"/>: moved, shown or hidden, new sprite, new order or layer)
/// and those that cannot tell; a frame where nothing changed touches no renderer at all. A camera that
/// moved, turned, zoomed, changed its layers or aspect, or came or went, has every renderer tested.
/// </summary>
public sealed class RenderWorld
{
    private const int FetchAhead = 8;

    private readonly List<Camera> cameras = new();
    private readonly List<Camera> activeCameras = new();
    private readonly List<Camera> lastActiveCameras = new();
    private readonly List<Renderer> renderers = new();
    private readonly List<Renderer> untracked = new();
    private readonly List<Renderer> queued = new();
    private readonly List<Renderer> changed = new();
    private readonly List<Component> notified = new();
    private readonly List<(ulong Key, int Id)>[] removals = new List<(ulong, int)>[DrawOrderSorter.TrackedCameras];
    private readonly List<KeyedRenderer>[] additions = new List<KeyedRenderer>[DrawOrderSorter.TrackedCameras];
    private Renderer[] snapshot = new Renderer[64];
    private readonly DrawOrderSorter sorter = new();
    private bool camerasChanged = true;

    private RenderWorld(EngineContext context)
    {
        context.Loop.Hooks.Visibility += UpdateVisibility;
        for (var c = 0; c < DrawOrderSorter.TrackedCameras; c++)
        {
            removals[c] = new();
            additions[c] = new();
        }
    }

    /// <summary>Every camera of the engine, enabled or not, in the order they were made.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>The enabled cameras of the latest visibility pass, lowest depth first.</summary>
    internal IReadOnlyList<Camera> DrawOrder => activeCameras;

    public Camera? MainCamera
    {
        get
        {
            foreach (var camera in cameras)
            {
                if (camera.IsActiveAndEnabled && camera.CompareTag(Camera.MainCameraTag))
                {
                    return camera;
                }
            }

            return null;
        }
    }

    /// <summary>How many renderers the latest visibility pass tested (every one when a camera changed; none in a still frame).</summary>
    internal int TestedInLastPass { get; private set; }

    public static RenderWorld Of(EngineContext context) => context.Services.GetOrAdd(context, static c => new RenderWorld(c));

    internal void Add(Camera camera)
    {
        cameras.Add(camera);
        camerasChanged = true;
    }

    internal void Remove(Camera camera)
    {
        cameras.Remove(camera);
        activeCameras.Remove(camera);

        // The cameras after it take new places, which the renderers' seen-by bits do not know yet.
        camerasChanged = true;
    }

    internal void Add(Renderer renderer)
    {
        renderers.Add(renderer);
        if (!renderer.TracksChanges)
        {
            untracked.Add(renderer);
        }
    }

    /// <summary>Puts a renderer that changed on the list the next pass tests (<see cref="Renderer.MarkChanged"/> calls it once until then).</summary>
    internal void Requeue(Renderer renderer) => queued.Add(renderer);

    /// <summary>Drops the renderers and cameras <paramref name="stray"/> names (objects of an unloading module outside every scene).</summary>
    internal void ReleaseModule(Func<Component, bool> stray)
    {
        foreach (var renderer in renderers.Where(r => stray(r)).ToArray())
        {
            Remove(renderer);
        }

        foreach (var camera in cameras.Where(c => stray(c)).ToArray())
        {
            Remove(camera);
        }

        // Those removed wait on the queue for the next pass; the module may be gone before it.
        queued.RemoveAll(static r => !r.Queued);
    }

    internal void Remove(Renderer renderer)
    {
        renderers.Remove(renderer);
        untracked.Remove(renderer);

        // Left on the queue, where the pass skips it.
        renderer.LeaveWorld();

        // Every camera's, enabled or not: a list is kept between passes, and its keys beside it.
        foreach (var camera in cameras)
        {
            var list = camera.VisibleList;
            var at = list.IndexOf(renderer);
            if (at >= 0)
            {
                camera.OrderKeys.RemoveAt(at, list.Count);
                list.RemoveAt(at);
            }
        }
    }

    /// <summary>The per-frame visibility pass; renderers added by the moments it calls join next frame.</summary>
    internal void UpdateVisibility()
    {
        if (CollectActiveCameras() || activeCameras.Count > DrawOrderSorter.TrackedCameras)
        {
            TestAll();
        }
        else
        {
            TestChanged();
        }

        foreach (var renderer in changed)
        {
            Notify(renderer);
        }

        changed.Clear();
    }

    /// <summary>Every renderer against every camera, each camera's order checked or sorted in full.</summary>
    private void TestAll()
    {
        foreach (var renderer in queued)
        {
            renderer.Queued = false;
        }

        queued.Clear();
        var count = renderers.Count;
        if (snapshot.Length < count)
        {
            snapshot = new Renderer[Math.Max(count, snapshot.Length * 2)];
        }

        renderers.CopyTo(snapshot);

        // Cameras the seen-by bits reach keep last pass's list until the sorter knows whether it
        // still holds; the others are filled here.
        for (var c = DrawOrderSorter.TrackedCameras; c < activeCameras.Count; c++)
        {
            activeCameras[c].VisibleList.Clear();
        }

        for (var i = 0; i < count; i++)
        {
            // Each renderer leads to its transform and object: start loading renderers a few steps
            // ahead, and the parts of those already on their way.
            if (i + FetchAhead < count)
            {
                MemoryAhead.Fetch(snapshot[i + FetchAhead]);
                snapshot[i + FetchAhead / 2].FetchOwnParts();
            }

            var renderer = snapshot[i];
            var seen = false;
            if (renderer.IsDrawable)
            {
                seen = AddToCameras(renderer);
            }
            else if (renderer.SeenBy != 0)
            {
                renderer.SeenBy = 0;
            }

            NoteVisibility(renderer, seen);
        }

        var tested = new ReadOnlySpan<Renderer>(snapshot, 0, count);
        for (var c = 0; c < activeCameras.Count; c++)
        {
            sorter.Sort(activeCameras[c], c, tested);
        }

        Array.Clear(snapshot, 0, count);
        TestedInLastPass = count;
    }

    /// <summary>
    /// The renderers that changed and those that cannot tell, against cameras that did not change:
    /// each is taken out of the drawing orders it left or changed its place in, and put into those it
    /// came into or moved in.
    /// </summary>
    private void TestChanged()
    {
        var tested = 0;
        for (var i = 0; i < queued.Count; i++)
        {
            // One that left the world meanwhile is no longer queued; one that cannot tell its changes
            // is tested below anyway.
            var renderer = queued[i];
            if (renderer.Queued && renderer.TracksChanges)
            {
                Retest(renderer);
                tested++;
            }

            renderer.Queued = false;
        }

        queued.Clear();
        for (var i = 0; i < untracked.Count; i++)
        {
            Retest(untracked[i]);
        }

        tested += untracked.Count;
        for (var c = 0; c < activeCameras.Count; c++)
        {
            var (leaving, coming) = (removals[c], additions[c]);
            if (leaving.Count == 0 && coming.Count == 0)
            {
                continue;
            }

            if (!sorter.Merge(activeCameras[c], leaving, coming))
            {
                // A drawing order out of step with its keys: settle it from every renderer's bits.
                sorter.Rebuild(activeCameras[c], c, CollectionsMarshal.AsSpan(renderers));
            }

            leaving.Clear();
            coming.Clear();
        }

        TestedInLastPass = tested;
    }

    /// <summary>Tests one renderer again and notes, camera by camera, whether its place in the drawing order went, came or moved.</summary>
    private void Retest(Renderer renderer)
    {
        var before = renderer.SeenBy;
        var keyedCentre = renderer.PassBounds.Center;
        var keyedOrder = renderer.PassSortingOrder;
        var seen = false;
        if (renderer.IsDrawable)
        {
            seen = AddToCameras(renderer);
        }
        else
        {
            renderer.SeenBy = 0;
        }

        var either = before | renderer.SeenBy;
        var id = renderer.InstanceId;
        for (var c = 0; either != 0; c++, either >>= 1)
        {
            if ((either & 1) == 0)
            {
                continue;
            }

            var camera = activeCameras[c];
            var bit = 1UL << c;
            var wasIn = (before & bit) != 0;
            var isIn = (renderer.SeenBy & bit) != 0;
            var oldKey = wasIn ? DrawKey.Of(keyedOrder, camera.DepthOf(keyedCentre)) : 0;
            var newKey = isIn ? DrawOrderSorter.KeyOf(camera, renderer) : 0;
            if (wasIn && isIn && oldKey == newKey)
            {
                continue;
            }

            if (wasIn)
            {
                removals[c].Add((oldKey, id));
            }

            if (isIn)
            {
                additions[c].Add(new KeyedRenderer(renderer, newKey, id));
            }
        }

        NoteVisibility(renderer, seen);
    }

    private void NoteVisibility(Renderer renderer, bool seen)
    {
        if (seen != renderer.IsVisible)
        {
            renderer.IsVisible = seen;
            changed.Add(renderer);
        }
    }

    /// <summary>This pass's enabled cameras by depth, each one's view taken; true when the set, their order or any view changed since the last pass.</summary>
    private bool CollectActiveCameras()
    {
        lastActiveCameras.Clear();
        lastActiveCameras.AddRange(activeCameras);
        activeCameras.Clear();
        var viewChanged = false;
        foreach (var camera in cameras)
        {
            if (camera.IsActiveAndEnabled)
            {
                viewChanged |= camera.BeginPass();

                // Insertion keeps cameras of equal depth in creation order.
                var at = activeCameras.Count;
                while (at > 0 && activeCameras[at - 1].Depth > camera.Depth)
                {
                    at--;
                }

                activeCameras.Insert(at, camera);
            }
        }

        var changedSince = camerasChanged;
        camerasChanged = false;
        if (changedSince || viewChanged || activeCameras.Count != lastActiveCameras.Count)
        {
            return true;
        }

        for (var c = 0; c < activeCameras.Count; c++)
        {
            if (activeCameras[c] != lastActiveCameras[c])
            {
                return true;
            }
        }

        return false;
    }

    private bool AddToCameras(Renderer renderer)
    {
        // Read where it was written, field by field: a copy of the whole box right after it was
        // stored piece by piece waits for the stores to drain.
        renderer.TakePassBounds();
        renderer.PassSortingOrder = renderer.SortingOrder;
        ref readonly var bounds = ref renderer.PassBounds;
        var layerBit = 1 << (renderer.SceneObject.Layer & 31);
        var seen = false;
        var seenBy = 0UL;
        for (var c = 0; c < activeCameras.Count; c++)
        {
            var camera = activeCameras[c];
            if ((camera.CullingMask & layerBit) != 0 && camera.Sees(bounds))
            {
                camera.SeenCount++;
                seen = true;
                if (c < DrawOrderSorter.TrackedCameras)
                {
                    seenBy |= 1UL << c;
                }
                else
                {
                    camera.VisibleList.Add(renderer);
                }
            }
        }

        renderer.SeenBy = seenBy;
        return seen;
    }

    private void Notify(Renderer renderer)
    {
        if (renderer.IsDestroyed)
        {
            return;
        }

        // The moments may add or remove components; walk a copy.
        notified.AddRange(renderer.SceneObject.Components);
        foreach (var component in notified)
        {
            if (component is not Behaviour behaviour || behaviour.IsDestroyed)
            {
                continue;
            }

            try
            {
                if (renderer.IsVisible)
                {
                    behaviour.OnBecameVisible();
                }
                else
                {
                    behaviour.OnBecameInvisible();
                }
            }
            catch (Exception e)
            {
                Logger.Error(e);
            }
        }

        notified.Clear();
    }
}
