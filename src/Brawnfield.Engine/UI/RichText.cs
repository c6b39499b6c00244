using System.Text;

namespace Brawnfield.Engine;

/// <summary>
/// A piece of a label in one style: its text and colour (null = the label's own), slanted or not; or an inline
/// sprite (<see cref="SpriteIndex"/> ≥ 0, empty text) which the window draws from its sprite sheet (0 = cash icon).
/// </summary>
public readonly record struct TextRun(string Text, Color? Color, bool Italic, int SpriteIndex = -1)
{
    public bool IsSprite => SpriteIndex >= 0;

    public static TextRun InlineSprite(int index, Color? color = null, bool italic = false) => new("", color, italic, index);
}

/// <summary>
/// Reads the markup the game's labels use: &lt;sprite=N&gt;, &lt;color=#rrggbb&gt; or #rrggbbaa … &lt;/color&gt;,
/// &lt;i&gt; … &lt;/i&gt;, nested. Anything else that looks like a tag (unknown, malformed, a closing tag with
/// nothing open) stays as literal text; an unclosed tag styles the text up to the end.
/// </summary>
public static class RichTextParser
{
    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs);
        return runs;
    }

    /// <summary>Appends the runs of <paramref name="text"/> to <paramref name="runs"/>.</summary>
    public static void Parse(string text, List<TextRun> runs)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(runs);
        var first = runs.Count;
        var colors = new List<Color>();
        var italic = 0;
        var pending = new StringBuilder();
        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (TryApply(tag, colors, ref italic, out var sprite, pending, runs, first))
                    {
                        if (sprite >= 0) runs.Add(TextRun.InlineSprite(sprite, Current(colors), italic > 0));
                        i = close + 1;
                        continue;
                    }
                }
            }
            pending.Append(ch);
            i++;
        }
        Flush(pending, colors, italic, runs, first);
    }

    /// <summary>The text without markup; inline sprites are left out.</summary>
    public static string StripTags(string text)
    {
        var sb = new StringBuilder();
        foreach (var run in Parse(text))
            sb.Append(run.Text);
        return sb.ToString();
    }

    // Recognises one tag; when it is a real one, the text before it is flushed in the old style and the style changes.
    private static bool TryApply(ReadOnlySpan<char> tag, List<Color> colors, ref int italic, out int sprite,
        StringBuilder pending, List<TextRun> runs, int first)
    {
        sprite = -1;
        if (tag.SequenceEqual("i"))
        {
            Flush(pending, colors, italic, runs, first);
            italic++;
            return true;
        }
        if (tag.SequenceEqual("/i"))
        {
            if (italic == 0) return false;
            Flush(pending, colors, italic, runs, first);
            italic--;
            return true;
        }
        if (tag.SequenceEqual("/color"))
        {
            if (colors.Count == 0) return false;
            Flush(pending, colors, italic, runs, first);
            colors.RemoveAt(colors.Count - 1);
            return true;
        }
        if (tag.StartsWith("color="))
        {
            var arg = Unquote(tag["color=".Length..]);
            if (arg.Length == 0 || arg[0] != '#' || !Color.TryParseHex(arg.ToString(), out var c)) return false;
            Flush(pending, colors, italic, runs, first);
            colors.Add(c);
            return true;
        }
        if (tag.StartsWith("sprite="))
        {
            var arg = Unquote(tag["sprite=".Length..]);
            if (arg.Length == 0 || arg.Length > 6) return false;
            var n = 0;
            foreach (var d in arg)
            {
                if (d < '0' || d > '9') return false;
                n = n * 10 + (d - '0');
            }
            Flush(pending, colors, italic, runs, first);
            sprite = n;
            return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> s) =>
        s.Length >= 2 && s[0] == '"' && s[^1] == '"' ? s[1..^1] : s;

    private static Color? Current(List<Color> colors) => colors.Count == 0 ? null : colors[^1];

    // Adds the pending text as a run, joined to the previous run when that one has the same style.
    private static void Flush(StringBuilder pending, List<Color> colors, int italic, List<TextRun> runs, int first)
    {
        if (pending.Length == 0) return;
        var run = new TextRun(pending.ToString(), Current(colors), italic > 0);
        pending.Clear();
        if (runs.Count > first)
        {
            var last = runs[^1];
            if (!last.IsSprite && last.Color == run.Color && last.Italic == run.Italic)
            {
                runs[^1] = last with { Text = last.Text + run.Text };
                return;
            }
        }
        runs.Add(run);
    }
}
