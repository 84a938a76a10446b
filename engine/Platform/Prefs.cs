namespace Engine.Platform;

/// <summary>The application's preferences store. Values are never cached: every read and write
/// goes to the store.</summary>
public static class Prefs
{
    private static PreferencesStore? s_store;

    public static PreferencesStore Store => s_store ??= new PreferencesStore(Profile.PathOf("prefs.db"));

    /// <summary>True once a store is in use (set, or opened by a first use).</summary>
    public static bool HasStore => s_store != null;

    /// <summary>Uses <paramref name="store"/> from now on (the app at start, tests per case).</summary>
    public static void Use(PreferencesStore store)
    {
        if (s_store != null && s_store != store) s_store.Dispose();
        s_store = store;
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Every set is already written through; kept for callers that ask for a save.</summary>
    public static void Save() { }
}
