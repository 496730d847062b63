/*
 * Keeps track of which scenes exist and carries out loads. LoadScene checks the request and queues
 * it; ApplyPendingLoads later drains the queue through LoadNow, which unloads the old scenes in
 * single mode, builds the new one and raises the events. While a build callback runs, the building
 * field steers new objects into the scene being built. Exceptions from build callbacks and event
 * handlers are logged, so a load runs to its end.
 */
namespace Engine.Core;

/// <summary>
/// The scenes of one engine: the build list, the loaded scenes, the active one and the scene that
/// keeps objects marked to survive loads. Loads asked for during a frame are applied after it.
/// </summary>
public sealed class SceneRegistry
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly EngineContext context;
    private readonly List<SceneDefinition> buildList = new();
    private readonly List<Scene> loaded = new();
    private readonly Queue<(int Index, LoadSceneMode Mode)> pendingLoads = new();
    /// <summary>
    /// Stays null until first asked for and is not part of the loaded list, so single-mode loads
    /// leave its objects alone.
    /// </summary>
    private Scene? persistent;
    private Scene? building;

    internal SceneRegistry(EngineContext context)
    {
        this.context = context;
        // Gives ActiveScene a value before any load; -1 marks it as outside the build list.
        var initial = new Scene("Untitled", -1) { IsLoaded = true };
        loaded.Add(initial);
        ActiveScene = initial;
    }

    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    public Scene ActiveScene { get; private set; }

    /// <summary>Drops the scene handlers of an unloading module and the objects it kept across loads.</summary>
    internal void ReleaseModule(System.Runtime.Loader.AssemblyLoadContext module)
    {
        // Reads the field rather than PersistentScene so that none is created just to be searched.
        // The roots are copied because DestroyNow removes them from the scene.
        foreach (var root in persistent?.Roots.ToArray() ?? [])
        {
            // One component of the module anywhere in the tree, even on an inactive object, is
            // enough to destroy the whole root.
            if (root.GetComponentsInChildren<Component>(includeInactive: true).Any(c => ModuleOwnership.Owns(module, c.GetType())))
            {
                root.DestroyNow();
            }
        }

        SceneLoaded = ModuleOwnership.Without(module, SceneLoaded);
        SceneUnloaded = ModuleOwnership.Without(module, SceneUnloaded);
    }

    public IReadOnlyList<SceneDefinition> BuildList => buildList;

    public IReadOnlyList<Scene> LoadedScenes => loaded;

    internal Scene PersistentScene => persistent ??= new Scene(PersistentSceneName, -1) { IsLoaded = true };

    /// <summary>Where a new object goes: the scene being built, else the active scene.</summary>
    internal Scene SceneForNewObjects => building ?? ActiveScene;

    internal bool HasPendingLoads => pendingLoads.Count > 0;

    public void SetBuildList(params SceneDefinition[] scenes)
    {
        // Names are checked before the old list is cleared, so a duplicate throws and leaves the
        // list unchanged. The comparison is ordinal: "Menu" and "menu" may both appear.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var scene in scenes)
        {
            if (!names.Add(scene.Name))
            {
                throw new ArgumentException($"the build list names the scene '{scene.Name}' twice", nameof(scenes));
            }
        }

        buildList.Clear();
        buildList.AddRange(scenes);
    }

    public int IndexOf(string name) => buildList.FindIndex(s => s.Name == name);

    /// <summary>Asks for the scene at <paramref name="buildIndex"/>; it loads after the current frame.</summary>
    public void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        // The cast folds both bounds into one test: -1 becomes 4294967295, which is not below any
        // list count.
        if ((uint)buildIndex >= (uint)buildList.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"the build list has {buildList.Count} scenes");
        }

        pendingLoads.Enqueue((buildIndex, mode));
    }

    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            throw new ArgumentException($"no scene named '{name}' is in the build list", nameof(name));
        }

        LoadScene(index, mode);
    }

    internal SceneObject? FindFirst(Func<SceneObject, bool> match)
    {
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.Roots)
            {
                var found = FindInTree(root, match);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// The persistent scene comes last, so FindFirst prefers a match in a loaded scene.
    /// </summary>
    internal IEnumerable<Scene> AllScenes()
    {
        foreach (var scene in loaded)
        {
            yield return scene;
        }

        if (persistent is not null)
        {
            yield return persistent;
        }
    }

    /// <summary>Applies the loads asked for so far, in order.</summary>
    internal void ApplyPendingLoads()
    {
        // The queue is read afresh each round, so a load requested by a build callback or handler
        // during this loop is applied in the same call.
        while (pendingLoads.TryDequeue(out var request))
        {
            LoadNow(request.Index, request.Mode);
        }
    }

    internal void LoadNow(int buildIndex, LoadSceneMode mode)
    {
        var definition = buildList[buildIndex];
        if (mode == LoadSceneMode.Single)
        {
            // Unload removes from the loaded list, hence the copy.
            foreach (var old in loaded.ToArray())
            {
                Unload(old);
            }
        }

        var scene = new Scene(definition.Name, buildIndex);
        loaded.Add(scene);
        building = scene;
        try
        {
            definition.Build?.Invoke(scene);
        }
        catch (Exception e)
        {
            // A failed build is not rolled back: the scene keeps the objects made so far and still
            // counts as loaded.
            Logger.Error(e);
        }
        finally
        {
            // Cleared on failure too, or later objects would keep landing in this scene.
            building = null;
        }

        scene.IsLoaded = true;
        // Other modes leave the active scene and the scene time untouched.
        if (mode == LoadSceneMode.Single)
        {
            ActiveScene = scene;
            context.Clock.RestartSceneTime();
        }

        Raise(() => SceneLoaded?.Invoke(scene, mode));
    }

    private void Unload(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray())
        {
            root.DestroyNow();
        }

        scene.IsLoaded = false;
        loaded.Remove(scene);
        Raise(() => SceneUnloaded?.Invoke(scene));
    }

    /// <summary>
    /// Guards the event call as a whole: a handler that throws keeps the handlers after it from
    /// running, but not the load or unload.
    /// </summary>
    private static void Raise(Action raise)
    {
        try
        {
            raise();
        }
        catch (Exception e)
        {
            Logger.Error(e);
        }
    }

    private static SceneObject? FindInTree(SceneObject obj, Func<SceneObject, bool> match)
    {
        if (match(obj))
        {
            return obj;
        }

        foreach (var child in obj.Transform.Children)
        {
            var found = FindInTree(child.SceneObject, match);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
