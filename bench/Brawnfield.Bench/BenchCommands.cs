using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Brawnfield.Bench;

/// <summary>The bench's commands: BenchmarkDotNet's suites, and the timed runs that print one figure a line.</summary>
public static class BenchCommands
{
    private const string Usage = "usage: Brawnfield.Bench fill|profile|hour [--seed N] | bdn [--smoke] [SUITE ...] | report LOG";

    public static int Run(string[] args)
    {
        if (args.Length == 0) { Console.Error.WriteLine(Usage); return 2; }
        var seed = 1;
        var seedAt = Array.IndexOf(args, "--seed");
        if (seedAt > 0 && seedAt + 1 < args.Length) seed = int.Parse(args[seedAt + 1], CultureInfo.InvariantCulture);
        switch (args[0])
        {
            case "bdn":
                // Suites may be named to run only those: "bdn NavigationBake NavigationRecarve".
                return Suites(smoke: args.Contains("--smoke"), only: args.Skip(1).Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToList());
            case "report":
                Console.Write(Report.Write(File.ReadAllLines(args[1])));
                return 0;
            case "fill":
                using (var club = BenchClub.Full(seed))
                    Console.WriteLine($"fill seed={seed} game_s={club.Engine.Time.TimeAsDouble:0} wall_s={club.FillSeconds:0.00} accepted={club.Driver.Accepted} busy={club.Driver.AcceptedBusy} | {club.Filled}");
                return 0;
            case "profile":
                FrameProfile.Run(seed);
                return 0;
            case "hour":
                HourRun.Run(seed);
                return 0;
            default:
                Console.Error.WriteLine(Usage);
                return 2;
        }
    }

    /// <summary>
    /// BenchmarkDotNet on the frame, the load, the navigation bake and the store-file guard, one result line each.
    /// The smoke run (CI) is a handful of iterations that only proves the suites run; the full one is
    /// BenchmarkDotNet's own statistics.
    /// </summary>
    private static int Suites(bool smoke, IReadOnlyCollection<string> only)
    {
        // In this process: the full club takes seconds of play to reach, and a generated project per suite would rebuild the game.
        var frameJob = (smoke ? Job.Dry.WithIterationCount(3).WithInvocationCount(64).WithUnrollFactor(16) : Job.Default.WithWarmupCount(5).WithIterationCount(20))
            .WithToolchain(InProcessEmitToolchain.Instance);
        var loadJob = (smoke ? Job.Dry.WithIterationCount(2) : Job.Default.WithStrategy(RunStrategy.Monitoring).WithWarmupCount(2).WithIterationCount(15))
            .WithToolchain(InProcessEmitToolchain.Instance);
        // The engine's own costs, once asserted in tests against the clock; each call takes milliseconds.
        var engineJob = (smoke ? Job.Dry.WithIterationCount(3) : Job.Default.WithWarmupCount(3).WithIterationCount(15))
            .WithToolchain(InProcessEmitToolchain.Instance);
        var suites = new[]
        {
            (typeof(FullClubFrame), frameJob), (typeof(ClubLoad), loadJob),
            (typeof(NavigationBake), engineJob), (typeof(NavigationRecarve), engineJob), (typeof(JsonNestingBomb), engineJob),
        };
        if (only.FirstOrDefault(name => suites.All(s => s.Item1.Name != name)) is { } unknown)
        {
            Console.Error.WriteLine($"{Usage}  (no suite named '{unknown}'; there are {string.Join(", ", suites.Select(s => s.Item1.Name))})");
            return 2;
        }
        foreach (var (type, job) in suites)
        {
            if (only.Count > 0 && !only.Contains(type.Name)) continue;
            var config = ManualConfig.CreateMinimumViable().AddJob(job).AddDiagnoser(MemoryDiagnoser.Default)
                .WithArtifactsPath(Path.Combine(Path.GetTempPath(), "brawnfield-bench", "bdn"));
            var summary = BenchmarkRunner.Run(type, config);
            foreach (var report in summary.Reports)
            {
                var stats = report.ResultStatistics;
                if (stats == null) throw new InvalidOperationException($"{type.Name} produced no result");
                var bytes = report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase) ?? -1;
                Console.WriteLine(FormattableString.Invariant(
                    $"bdn {type.Name} median_us={stats.Median / 1000:0.000} min_us={stats.Min / 1000:0.000} max_us={stats.Max / 1000:0.000} alloc_bytes={bytes}"));
            }
        }
        return 0;
    }

    /// <summary>The process's peak resident memory, in MB (VmHWM on Linux).</summary>
    public static double PeakMemoryMB()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { }
        return Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
    }
}
