using BenchmarkDotNet.Attributes;
using Brawnfield.Desktop;
using Brawnfield.Game;
using GameEngine = Brawnfield.Engine.Engine;

namespace Brawnfield.Bench;

/// <summary>One headless engine frame of the full club: every behaviour, routine, delayed call, tween, contact, trigger, agent and IK pass; no drawing.</summary>
[MemoryDiagnoser]
public class FullClubFrame
{
    private BenchClub club = null!;

    [GlobalSetup]
    public void Setup()
    {
        club = BenchClub.Full(seed: 1);
        // Past the first use of every path, so the steady state is what is measured.
        for (var i = 0; i < 3600; i++) club.Frame();
    }

    [Benchmark]
    public void Frame() => club.Frame();

    [GlobalCleanup]
    public void Cleanup() => club.Dispose();
}

/// <summary>The club scene's load: building it and its first frame, on a fresh engine each time.</summary>
[MemoryDiagnoser]
public class ClubLoad
{
    private GameEngine engine = null!;
    private string dataDir = "";

    [IterationSetup]
    public void NewEngine()
    {
        dataDir = BenchClub.NewDataDir();
        engine = BenchClub.NewEngine(dataDir, seed: 1);
        FullClub.Prepare(engine);
    }

    [Benchmark]
    public void Load()
    {
        engine.Scenes.LoadScene(ClubScene.Name);
        engine.Step(BenchClub.Step);
    }

    [IterationCleanup]
    public void Cleanup()
    {
        engine.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
