namespace MiniGameHub.Engine;

/// <summary>
/// The game's preference store: ints, floats and strings by key. Writes stay in memory; <see cref="Save"/> asks for
/// them to reach disk, which happens off the main thread at the end of the frame (see <see cref="PreferenceStore"/>).
/// </summary>
public static class Prefs
{
    /// <summary>The store in use; an in-memory store until the host opens the data folder's file.</summary>
    public static PreferenceStore Store { get; set; } = PreferenceStore.InMemory();

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void Save() => Store.Save();
}
