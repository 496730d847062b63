using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// One engine's cameras and renderers. After the late updates of every frame it works out which
/// renderers each camera sees, reports visibility changes to the renderers' objects and leaves each
/// camera's drawing list ready for the backend, which draws <see cref="DrawOrder"/> on the Draw hook.
/// </summary>
public sealed class RenderWorld
{
    private const int FetchAhead = 8;

    private readonly List<Camera> cameras = new();
    private readonly List<Camera> activeCameras = new();
    private readonly List<Renderer> renderers = new();
    private readonly List<Renderer> changed = new();
    private readonly List<Component> notified = new();
    private Renderer[] snapshot = new Renderer[64];
    private readonly DrawOrderSorter sorter = new();
    private int pass;

    private RenderWorld(EngineContext context)
    {
        context.Loop.Hooks.Visibility += UpdateVisibility;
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

    public static RenderWorld Of(EngineContext context) => context.Services.GetOrAdd(context, static c => new RenderWorld(c));

    internal void Add(Camera camera) => cameras.Add(camera);

    internal void Remove(Camera camera)
    {
        cameras.Remove(camera);
        activeCameras.Remove(camera);
    }

    internal void Add(Renderer renderer) => renderers.Add(renderer);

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
    }

    internal void Remove(Renderer renderer)
    {
        renderers.Remove(renderer);

        // Every camera's, enabled or not: a list is kept between passes.
        foreach (var camera in cameras)
        {
            camera.VisibleList.Remove(renderer);
        }
    }

    /// <summary>The per-frame visibility pass; renderers added by the moments it calls join next frame.</summary>
    internal void UpdateVisibility()
    {
        pass++;
        CollectActiveCameras();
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
            var seen = renderer.IsDrawable && AddToCameras(renderer);
            if (seen != renderer.IsVisible)
            {
                renderer.IsVisible = seen;
                changed.Add(renderer);
            }
        }

        var tested = new ReadOnlySpan<Renderer>(snapshot, 0, count);
        for (var c = 0; c < activeCameras.Count; c++)
        {
            sorter.Sort(activeCameras[c], c, pass, tested);
        }

        Array.Clear(snapshot, 0, count);

        foreach (var renderer in changed)
        {
            Notify(renderer);
        }

        changed.Clear();
    }

    private void CollectActiveCameras()
    {
        activeCameras.Clear();
        foreach (var camera in cameras)
        {
            if (camera.IsActiveAndEnabled)
            {
                camera.BeginPass();

                // Insertion keeps cameras of equal depth in creation order.
                var at = activeCameras.Count;
                while (at > 0 && activeCameras[at - 1].Depth > camera.Depth)
                {
                    at--;
                }

                activeCameras.Insert(at, camera);
            }
        }
    }

    private bool AddToCameras(Renderer renderer)
    {
        // Read where it was written, field by field: a copy of the whole box right after it was
        // stored piece by piece waits for the stores to drain.
        renderer.TakePassBounds();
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

        renderer.SeenPass = pass;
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
