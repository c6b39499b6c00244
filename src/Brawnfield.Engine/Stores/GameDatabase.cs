namespace Brawnfield.Engine;

// Placeholder filled in by the stores work.
public sealed class GameDatabase : IDisposable
{
    public GameDatabase(string path, EngineLog log) { }
    public void Dispose() { }
}

public sealed class PreferenceStore
{
    public PreferenceStore(GameDatabase db) { }
}

public sealed class SaveStore
{
    public SaveStore(GameDatabase db, Engine engine) { }
}
