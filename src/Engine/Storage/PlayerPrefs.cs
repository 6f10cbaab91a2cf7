using Engine.Storage;

namespace Engine;

/// <summary>
/// The running game's stored preferences (int, float, string by key), kept in the data folder. Forwards to
/// <see cref="EngineContext.Prefs"/>. A value is durable once <see cref="Save"/> returns true; changes not saved
/// yet are saved when the context closes the store.
/// </summary>
public static class PlayerPrefs
{
    static PreferenceStore Store => EngineContext.Current.Prefs;

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes pending changes; true once they are durable, false (and an error logged) if not.</summary>
    public static bool Save() => Store.Save();
}
