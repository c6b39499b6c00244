using System.Diagnostics;
using Brawnfield.Desktop;
using Brawnfield.Engine;
using Brawnfield.Game;
using GameEngine = Brawnfield.Engine.Engine;

namespace Brawnfield.Bench;

/// <summary>A headless engine on a throw-away data folder, playing the full club from a seed.</summary>
public sealed class BenchClub : IDisposable
{
    public const float Step = 1f / 60f;

    private BenchClub(GameEngine engine, string dataDir, FullClub driver)
    {
        Engine = engine;
        DataDir = dataDir;
        Driver = driver;
    }

    public GameEngine Engine { get; }
    public string DataDir { get; }
    public FullClub Driver { get; }
    public Occupancy Filled { get; private set; }
    public double FillSeconds { get; private set; }

    /// <summary>A fresh engine with the game's scenes, nothing loaded yet.</summary>
    public static GameEngine NewEngine(string dataDir, int seed)
    {
        var engine = new GameEngine(new EngineOptions
        {
            DataDir = dataDir,
            Seed = seed,
            LogToFile = false,
            InternetReachable = false,
            SystemMemoryMB = 8192,
        });
        engine.Scenes.SetBuildOrder(GameScenes.BuildOrder());
        return engine;
    }

    public static string NewDataDir() => Path.Combine(Path.GetTempPath(), "brawnfield-bench", Guid.NewGuid().ToString("N"));

    /// <summary>Opens the club and plays it until it is full.</summary>
    public static BenchClub Full(int seed)
    {
        var dir = NewDataDir();
        var engine = NewEngine(dir, seed);
        var club = new BenchClub(engine, dir, new FullClub());
        var watch = Stopwatch.StartNew();
        FullClub.Open(engine);
        club.Filled = club.Driver.Fill(engine, Step);
        club.FillSeconds = watch.Elapsed.TotalSeconds;
        return club;
    }

    /// <summary>One frame as the benchmark counts it: the scripted player's look at the desk, then the engine.</summary>
    public void Frame()
    {
        Driver.BeforeStep(Engine);
        Engine.Step(Step);
    }

    public void Dispose()
    {
        Engine.Dispose();
        try { if (Directory.Exists(DataDir)) Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
