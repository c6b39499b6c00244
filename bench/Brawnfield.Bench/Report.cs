/*
 * Builds a Markdown page from a text log. Parse turns each recognised log line into a Line, and
 * Write selects those by Kind and pulls figures out with Num. Row reduces each set of figures to
 * one table row with its median, spread and verdict. A missing or unreadable figure travels as NaN
 * and is dropped in Row, so an incomplete log still gives a page. Nothing is kept between calls,
 * and the caller gets the page as a string.
 */
using System.Globalization;
using System.Text;

namespace Brawnfield.Bench;

/// <summary>Turns the result lines that bench/run.sh gathered into bench/RESULTS.md: figures beside their targets.</summary>
public static class Report
{
    /// <summary>
    /// Fields holds the key=value parts, while Text keeps all that follows the kind, including
    /// words that are not fields, such as a suite's name.
    /// </summary>
    private sealed record Line(string Kind, Dictionary<string, string> Fields, string Text);

    public static string Write(IReadOnlyList<string> log)
    {
        // Lines that Parse does not recognise come back null and are dropped here, so other
        // console output may sit in the log.
        var lines = log.Select(Parse).Where(l => l != null).Cast<Line>().ToList();
        var md = new StringBuilder();
        md.AppendLine("# Benchmark results");
        md.AppendLine();
        md.AppendLine("Written by `bench/run.sh` from one run on this machine; each figure is the median of its runs, with the min and max.");
        md.AppendLine();
        md.AppendLine("## Machine");
        md.AppendLine();
        foreach (var l in lines.Where(l => l.Kind == "machine")) md.AppendLine($"- {l.Text}");
        md.AppendLine();
        md.AppendLine("## Figures against targets");
        md.AppendLine();
        md.AppendLine("| Figure | Target | Median | Min | Max | Met |");
        md.AppendLine("|---|---|---|---|---|---|");

        // The suite name carries no equals sign and so is not in Fields, which is why it is
        // matched at the start of Text.
        var frame = lines.Where(l => l.Kind == "bdn" && l.Text.StartsWith("FullClubFrame", StringComparison.Ordinal)).ToList();
        Row(md, "Engine frame of the full club (BenchmarkDotNet), µs", "≤ 50", frame.Select(l => Num(l, "median_us")), max: 50, min: frame.Select(l => Num(l, "min_us")), maxOf: frame.Select(l => Num(l, "max_us")));
        Row(md, "Allocated per engine frame, bytes", "≤ 256", frame.Select(l => Num(l, "alloc_bytes")), max: 256);
        var load = lines.Where(l => l.Kind == "bdn" && l.Text.StartsWith("ClubLoad", StringComparison.Ordinal)).ToList();
        // The log holds microseconds and the row shows milliseconds, so 120,000 becomes 120. With
        // neither max nor atLeast given, the Met cell stays blank.
        Row(md, "Club scene load and first frame, headless (BenchmarkDotNet), ms", "(≤ 150 with the first draw)", load.Select(l => Num(l, "median_us") / 1000), max: null,
            min: load.Select(l => Num(l, "min_us") / 1000), maxOf: load.Select(l => Num(l, "max_us") / 1000));
        Micros(md, lines, "NavigationBake", "Navigation bake of a club-sized floor, 300 obstacles (BenchmarkDotNet), µs", "≤ 20 000", 20_000);
        Micros(md, lines, "NavigationRecarve", "Re-carve after one obstacle of it changes (BenchmarkDotNet), µs", "≤ 5 000", 5_000);
        Micros(md, lines, "JsonNestingBomb", "Refusing a 100 000-deep nesting in a store file (BenchmarkDotNet), µs", "≤ 50 000", 50_000);
        var hours = lines.Where(l => l.Kind == "hour").ToList();
        Row(md, "One game hour of the full club headless, wall s", "≤ 12", hours.Select(l => Num(l, "wall_s")), max: 12);
        Row(md, "Peak memory of that run, MB", "≤ 250", hours.Select(l => Num(l, "peak_mb")), max: 250);

        // The indexer throws when the key is absent, so every bench-frames line must carry a mode
        // field.
        var club = lines.Where(l => l.Kind == "bench-frames" && l.Fields["mode"] == "club").ToList();
        var bare = lines.Where(l => l.Kind == "bench-frames" && l.Fields["mode"] == "baseline").ToList();
        var pairs = Math.Min(club.Count, bare.Count);
        // Pairs runs by their order in the log: the first club run with the first baseline run,
        // and so on. Three club runs and two baselines give two ratios, and the third club run is
        // left out. 90 FPS against 120 gives 0.75, which just meets the target.
        var ratios = Enumerable.Range(0, pairs).Select(i => Num(club[i], "fps") / Num(bare[i], "fps")).ToList();
        Row(md, "Window, full club in view: FPS (from the median frame)", "≥ 60", club.Select(l => Num(l, "fps")), atLeast: 60);
        Row(md, "Window, full club: p95 frame, ms", "—", club.Select(l => Num(l, "p95_ms")), max: null);
        Row(md, "Bare loop at the same size: FPS", "—", bare.Select(l => Num(l, "fps")), max: null);
        Row(md, "FPS ratio club / bare loop, pair by pair", "≥ 0.75", ratios, atLeast: 0.75);
        var startup = lines.Where(l => l.Kind == "bench-startup").ToList();
        Row(md, "Process start to the first menu frame, s", "≤ 0.8", startup.Select(l => Num(l, "first_menu_frame_ms") / 1000), max: 0.8);
        Row(md, "Play to the club's first frame (the frame that builds and first draws it), ms", "≤ 150", startup.Select(l => Num(l, "club_first_frame_ms")), max: 150);
        var session = lines.Where(l => l.Kind == "bench-frames" && l.Fields["mode"] == "session").ToList();
        // Each run is divided by its own median before Row takes the median of the ratios. A
        // longest frame of 40 ms over a median of 16 ms gives 2.5.
        Row(md, "Session at 60 FPS, longest frame / median frame", "≤ 3", session.Select(l => Num(l, "max_ms") / Num(l, "median_ms")), max: 3);

        md.AppendLine();
        md.AppendLine("## The workload");
        md.AppendLine();
        foreach (var l in lines.Where(l => l.Kind is "fill" or "hour" or "bench-frames" or "bench-profile" or "bench-startup")) md.AppendLine($"- `{l.Kind} {l.Text}`");
        md.AppendLine();
        md.AppendLine("## Command lines");
        md.AppendLine();
        foreach (var l in lines.Where(l => l.Kind == "cmd")) md.AppendLine($"- `{l.Text}`");
        var notes = lines.Where(l => l.Kind == "note").ToList();
        if (notes.Count > 0)
        {
            md.AppendLine();
            md.AppendLine("## Notes");
            md.AppendLine();
            foreach (var l in notes) md.AppendLine(l.Text);
        }
        return md.ToString();
    }

    /// <summary>
    /// The suite name must equal the benchmark class's name, since that is what the bdn lines begin
    /// with.
    /// </summary>
    private static void Micros(StringBuilder md, List<Line> lines, string suite, string name, string target, double max)
    {
        // The added space makes the whole name match, so a suite whose name merely begins with
        // this one is not picked up.
        var runs = lines.Where(l => l.Kind == "bdn" && l.Text.StartsWith(suite + " ", StringComparison.Ordinal)).ToList();
        Row(md, name, target, runs.Select(l => Num(l, "median_us")), max: max, min: runs.Select(l => Num(l, "min_us")), maxOf: runs.Select(l => Num(l, "max_us")));
    }

    /// <summary>
    /// Writes one table row. The target text is only displayed; the verdict comes from max or
    /// atLeast, so the text and the number must be changed together.
    /// </summary>
    private static void Row(StringBuilder md, string name, string target, IEnumerable<double> values, double? max = null, double? atLeast = null,
        IEnumerable<double>? min = null, IEnumerable<double>? maxOf = null)
    {
        // Drops NaN from missing fields and the infinity a division by zero gives. The sort is
        // needed for the median and for the default min and max below.
        var v = values.Where(double.IsFinite).OrderBy(x => x).ToList();
        // Leaving here also keeps the indexing below from running on an empty list, which would
        // throw.
        if (v.Count == 0)
        {
            md.AppendLine($"| {name} | {target} | not measured | | | no |");
            return;
        }
        // An even count averages the two middle values: 1, 3, 5, 9 gives (3 + 5) / 2 = 4.
        var median = v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
        // Benchmark rows pass the extremes measured within each run; without them the spread is
        // that of the values themselves.
        var lo = min?.Min() ?? v[0];
        var hi = maxOf?.Max() ?? v[^1];
        // The median alone is judged, and a value equal to the limit passes. When both limits are
        // given, max decides.
        var met = max is double m ? (median <= m ? "yes" : "**no**") : atLeast is double a ? (median >= a ? "yes" : "**no**") : "";
        md.AppendLine(FormattableString.Invariant($"| {name} | {target} | {median:0.###} | {lo:0.###} | {hi:0.###} | {met} |"));
    }

    /// <summary>
    /// NaN stands for both a missing key and text that is not a number. Parsing is invariant
    /// because the log writes a decimal point whatever the machine's culture.
    /// </summary>
    private static double Num(Line l, string key) =>
        l.Fields.TryGetValue(key, out var s) && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : double.NaN;

    /// <summary>
    /// Splits a line such as "bdn ClubLoad median_us=120000.000" into the kind "bdn", the text
    /// after it, and the field median_us.
    /// </summary>
    private static Line? Parse(string raw)
    {
        var space = raw.IndexOf(' ');
        // Also rejects lines that begin with a space, such as the indented occupancy lines HourRun
        // prints.
        if (space <= 0) return null;
        var kind = raw[..space];
        if (kind is not ("machine" or "cmd" or "note" or "bdn" or "hour" or "fill" or "bench-frames" or "bench-profile" or "bench-startup")) return null;
        var text = raw[(space + 1)..];
        var fields = new Dictionary<string, string>();
        // Only the part before the first bar is read for fields, so the occupancy text after it on
        // a fill line cannot add or replace one.
        foreach (var part in text.Split('|')[0].Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = part.IndexOf('=');
            // Splits at the first equals sign, so a value may contain more of them. A repeated key
            // keeps its last value, and a part with nothing before the sign is skipped.
            if (eq > 0) fields[part[..eq]] = part[(eq + 1)..];
        }
        return new Line(kind, fields, text);
    }
}
