namespace Engine;

/// <summary>Scenes of the running game: load, unload, the active scene, notifications and scene-wide finds.</summary>
public static class SceneManager
{
    static SceneRegistry R => EngineContext.Current.Scenes;

    /// <summary>Loads on a later frame (never inside this call).</summary>
    public static SceneOperation LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => R.Load(name, mode);

    public static SceneOperation UnloadScene(Scene scene) => R.Unload(scene);

    public static Scene? ActiveScene => R.Active;
    public static void SetActiveScene(Scene scene) => R.SetActive(scene);

    /// <summary>Loaded scenes, not counting the one that holds objects kept across scene changes.</summary>
    public static int SceneCount => R.Count;
    public static Scene GetSceneAt(int index) => R.Loaded[index];
    public static Scene? GetSceneByName(string name) => R.GetByName(name);

    public static event Action<Scene, LoadSceneMode>? SceneLoaded
    {
        add => R.SceneLoaded += value;
        remove => R.SceneLoaded -= value;
    }

    public static event Action<Scene>? SceneUnloaded
    {
        add => R.SceneUnloaded += value;
        remove => R.SceneUnloaded -= value;
    }

    public static void DontDestroyOnLoad(SceneObject obj) => R.DontDestroyOnLoad(obj);

    public static T? FindFirst<T>(bool includeInactive = false) where T : class => R.FindFirst<T>(includeInactive);
    public static T[] FindAll<T>(bool includeInactive = false) where T : class => R.FindAll<T>(includeInactive);
}
