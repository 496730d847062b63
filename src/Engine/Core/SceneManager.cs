namespace Engine.Core;

/// <summary>The scenes of the current engine (<see cref="EngineContext.Current"/>).</summary>
public static class SceneManager
{
    private static SceneRegistry Scenes => EngineContext.Current.Scenes;

    /// <summary>Raised after a scene has loaded, with the scene and how it was loaded.</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded
    {
        add => Scenes.SceneLoaded += value;
        remove => Scenes.SceneLoaded -= value;
    }

    /// <summary>Raised after a scene has been unloaded (its objects are already gone).</summary>
    public static event Action<Scene>? SceneUnloaded
    {
        add => Scenes.SceneUnloaded += value;
        remove => Scenes.SceneUnloaded -= value;
    }

    public static Scene GetActiveScene() => Scenes.ActiveScene;

    public static int SceneCount => Scenes.LoadedScenes.Count;

    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Scenes.LoadScene(buildIndex, mode);

    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Scenes.LoadScene(name, mode);
}
