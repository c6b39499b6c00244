/*
 * Throws generated text at GameSettings.Load and JsonRead.TryRead, and fails when an exception
 * escapes or the result breaks a small promise. Both tests get their text from Input, which
 * returns either random bytes or a damaged copy of valid text, drawing some insertions from
 * Tokens. Each test owns a Random seeded from Seed plus its own offset, so neither depends on the
 * other having run. Every draw advances that sequence, so adding, removing or reordering one
 * changes all the inputs after it.
 */
using System.Text;
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

/// <summary>
/// Seeded fuzzing of the readers of outside data other than the stores: the settings file, the country answer
/// and the engine's JSON reader. Inputs are random byte strings and mutated valid files; none may crash,
/// whatever they hold. (The stores are fuzzed through the game itself: GameFuzzTests damages a real club.)
/// </summary>
public class FuzzTests
{
    private const int Seed = 20_251_107;
    public const int SettingsInputs = 3000;
    public const int CountryInputs = 3000;

    private static readonly string[] Tokens =
    {
        "null", "true", "false", "-1", "0", "1e309", "-2147483649", "99999999999999999999", "\"\"", "\"x\"", "{", "}", "[", "]",
        ",", ":", "\"\\ud800\"", "{\"$ref\":\"club/nothing\"}", "{\"$ref\":5}", "{\"$ref\":{}}", "NaN", "Infinity", "\"\\u0000\"",
        new string('[', 200), "{\"a\":" + new string('[', 70), "\"isPurchased\":", "\"currentLevel\":-5", "\"totalLevel\":1000000",
    };

    [Fact]
    public void The_settings_reader_takes_random_and_mutated_files_without_a_crash()
    {
        var random = new Random(Seed + 1);
        // The five parent steps count on an output folder three levels below the test project,
        // such as bin/configuration/framework. Another layout makes this read throw before any
        // fuzzing starts.
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Brawnfield.Desktop", GameSettings.FileName));
        var dir = Path.Combine(Path.GetTempPath(), "bf-fuzz-settings", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, GameSettings.FileName);
            var env = new Dictionary<string, string>();
            for (var i = 0; i < SettingsInputs; i++)
            {
                File.WriteAllText(path, Input(random, shipped));
                // The variable is set in round 0 and then replaced every tenth round, so one value
                // meets ten different files.
                if (i % 10 == 0) env["BRAWNFIELD_MAX_TIME_FOR_AD"] = Input(random, "30");
                var errors = new List<string>();
                // Reported errors are allowed, since damaged files should cause them; only an
                // exception or a null base address fails the round.
                var settings = GameSettings.Load(path, n => env.GetValueOrDefault(n), errors.Add);
                Assert.NotNull(settings.GeolocationBaseUrl);
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_country_answer_reader_takes_random_and_mutated_answers_without_a_crash()
    {
        var random = new Random(Seed + 2);
        using var g = new GameHost();
        var locating = new GameObject("Locating").AddComponent<Locating>();
        var bases = new[] { "{\"country\":\"United States\"}", "{\"status\":\"success\",\"country\":\"Andorra\"}", "[\"France\"]" };
        for (var i = 0; i < CountryInputs; i++)
        {
            var text = Input(random, bases[i % bases.Length]);
            // Either outcome is fine for damaged text, but a refusal must give a reason, and an
            // accepted answer that names a country must map to a tier from 1 to 4, even for an
            // unknown name.
            if (JsonRead.TryRead<Country>(text, out var answer, out var why))
            {
                if (!string.IsNullOrEmpty(answer!.country)) Assert.InRange(locating.TierOf(answer.country), 1, 4);
            }
            else Assert.False(string.IsNullOrEmpty(why));
        }
    }

    /// <summary>A quarter random bytes read as text, the rest the valid text with one to four mutations.</summary>
    internal static string Input(Random random, string valid)
    {
        if (random.Next(4) == 0)
        {
            var bytes = new byte[random.Next(0, 300)];
            random.NextBytes(bytes);
            // Invalid sequences decode to the replacement character instead of throwing, so any
            // byte array gives a string.
            return Encoding.UTF8.GetString(bytes);
        }
        var s = new StringBuilder(valid);
        for (var n = 1 + random.Next(4); n > 0; n--)
        {
            var at = s.Length == 0 ? 0 : random.Next(s.Length);
            switch (random.Next(6))
            {
                case 0:
                    if (s.Length > 0) s[at] = (char)random.Next(32, 127);
                    break;
                case 1:
                    // The count is clamped to what is left: at 7 in a text of 10, a draw of 25
                    // removes 3 characters.
                    s.Remove(at, Math.Min(s.Length - at, random.Next(1, 40)));
                    break;
                case 2:
                    var len = Math.Min(s.Length - at, random.Next(1, 60));
                    s.Insert(at, s.ToString(at, len));
                    break;
                case 3:
                    s.Insert(at, Tokens[random.Next(Tokens.Length)]);
                    break;
                case 4:
                    // A number becomes another number, huge or negative.
                    var digit = IndexOfDigit(s, at);
                    if (digit >= 0) s.Insert(digit, random.Next(3) switch { 0 => "-", 1 => "99999999999", _ => "0." });
                    break;
                default:
                    // Cutting at 0 leaves an empty text, so the other mutations must also cope
                    // with a length of zero.
                    s.Length = at;
                    break;
            }
        }
        return s.ToString();
    }

    private static int IndexOfDigit(StringBuilder s, int from)
    {
        for (var i = from; i < s.Length; i++)
            if (char.IsDigit(s[i])) return i;
        return -1;
    }
}
