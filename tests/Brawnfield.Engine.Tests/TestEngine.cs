/*
 * Runs a HeadlessHost on a unique temp folder, so a test can build a scene in code, step it by
 * frames or seconds, and have the folder removed on disposal.
 */
using Brawnfield.Engine;

namespace Brawnfield.Engine.Tests;

/// <summary>A headless engine on a throw-away data folder.</summary>
public sealed class TestEngine : IDisposable
{
    public TestEngine(int seed = 1)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "bf-engine-tests", Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new EngineOptions { DataDir = DataDir, Seed = seed, LogToFile = false });
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public string DataDir { get; }

    /// <summary>Loads a one-off scene built by <paramref name="build"/>.</summary>
    public void Load(Action<Scene> build, string name = "Test")
    {
        // The definition is registered first, because LoadScene finds it by name.
        Host.SetBuildOrder(new SceneDefinition(name, build));
        Host.LoadScene(name);
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.Step();
    }

    public void Advance(float seconds) => Host.Advance(seconds);

    public void Dispose()
    {
        Host.Dispose();
        // Deleted only after the host is disposed; an IOException is swallowed so cleanup cannot
        // fail a test.
        try { if (Directory.Exists(DataDir)) Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
