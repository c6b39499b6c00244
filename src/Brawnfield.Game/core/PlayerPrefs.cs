using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The preference store of the running engine: named integers that survive restarts.</summary>
public static class PlayerPrefs
{
    private static PreferenceStore Store => Brawnfield.Engine.Engine.Current.Prefs;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
}
