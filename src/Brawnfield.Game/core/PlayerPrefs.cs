namespace Brawnfield.Game;

/// <summary>The preference store as the game calls it: named integers that survive restarts, read in range through <see cref="ClubState"/>.</summary>
public static class PlayerPrefs
{
    public static int GetInt(string key, int defaultValue = 0) => ClubState.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => ClubState.SetInt(key, value);
    public static bool HasKey(string key) => ClubState.HasKey(key);
    public static void DeleteAll() => Brawnfield.Engine.Engine.Current.Prefs.DeleteAll();
    public static void Save() { }
}
