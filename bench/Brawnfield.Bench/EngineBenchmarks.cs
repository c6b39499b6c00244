using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Brawnfield.Engine;
using GameEngine = Brawnfield.Engine.Engine;

namespace Brawnfield.Bench;

/// <summary>
/// A club-sized walkable floor: 40 by 30 metres, 300 small turned obstacles in rows and 40 agents, on a bare
/// engine. The same floor the navigation tests check for behaviour; here only its cost is measured.
/// </summary>
public sealed class ClubSizedFloor : IDisposable
{
    private readonly string dataDir = BenchClub.NewDataDir();

    public ClubSizedFloor()
    {
        Engine = new GameEngine(new EngineOptions { DataDir = dataDir, Seed = 1, LogToFile = false, InternetReachable = false });
        var floor = new GameObject(Engine, "Floor").AddComponent<NavSurface>();
        floor.Size = new Vector2(40, 30);
        for (var i = 0; i < 300; i++)
        {
            var obj = new GameObject(Engine, "Obstacle");
            obj.Transform.Position = new Vector3(-19 + (i % 20) * 2f, 0, -14 + (i / 20) * 2f);
            obj.Transform.EulerAngles = new Vector3(0f, i * 11f, 0f);
            var obstacle = obj.AddComponent<NavObstacle>();
            obstacle.Size = new Vector3(0.5f, 1, 0.5f);
            Obstacles.Add(obstacle);
        }
        for (var i = 0; i < 40; i++)
            new GameObject(Engine, "Agent").AddComponent<NavAgent>().Transform.Position = new Vector3(-18 + (i % 10) * 4f, 0, -13 + (i / 10) * 8f);
        // The first use bakes and compiles the code paths.
        Engine.Navigation.IsWalkable(Vector3.Zero);
    }

    public GameEngine Engine { get; }
    public List<NavObstacle> Obstacles { get; } = new();

    public void Dispose()
    {
        Engine.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}

/// <summary>A full re-bake of the club-sized floor.</summary>
[MemoryDiagnoser]
public class NavigationBake
{
    private ClubSizedFloor floor = null!;

    [GlobalSetup]
    public void Setup() => floor = new ClubSizedFloor();

    [Benchmark]
    public void Bake() => floor.Engine.Navigation.Bake();

    [GlobalCleanup]
    public void Cleanup() => floor.Dispose();
}

/// <summary>The re-carve after one obstacle of the club-sized floor is switched off or on again.</summary>
[MemoryDiagnoser]
public class NavigationRecarve
{
    private ClubSizedFloor floor = null!;
    private NavObstacle toggled = null!;

    [GlobalSetup]
    public void Setup()
    {
        floor = new ClubSizedFloor();
        toggled = floor.Obstacles[150];
    }

    [Benchmark]
    public bool Recarve()
    {
        toggled.Enabled = !toggled.Enabled;
        return floor.Engine.Navigation.IsWalkable(Vector3.Zero);
    }

    [GlobalCleanup]
    public void Cleanup() => floor.Dispose();
}

/// <summary>Refusing a 100 000-deep nesting of arrays, as a damaged or hostile store file could hold.</summary>
[MemoryDiagnoser]
public class JsonNestingBomb
{
    private string bomb = "";

    [GlobalSetup]
    public void Setup() => bomb = new StringBuilder().Append('[', 100_000).Append(']', 100_000).ToString();

    [Benchmark]
    public bool Refuse() => JsonRead.TryRead<object>(bomb, out _, out _);
}
