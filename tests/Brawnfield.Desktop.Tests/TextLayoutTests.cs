/*
 * Tests how TextLayout breaks marked-up text into lines and places them in a box. Lay parses the
 * markup and builds a layout with the fixed-width Mono measure, and Lines turns the resulting
 * pieces back into plain strings to compare.
 */
using Brawnfield.Desktop;
using Brawnfield.Engine;

namespace Brawnfield.Desktop.Tests;

public class TextLayoutTests
{
    // Every character is 10 px wide, so positions can be worked out by hand.
    private static float Mono(ReadOnlySpan<char> s, bool italic) => s.Length * 10f;

    private static TextLayout Lay(string markup, float width, bool wrap = true)
    {
        var layout = new TextLayout();
        layout.Build(RichTextParser.Parse(markup), 20, width, wrap, Mono);
        return layout;
    }

    /// <summary>
    /// Pieces point into the parsed runs by index and range, so markup must be the very string the
    /// layout was built from. A sprite shows as #.
    /// </summary>
    private static List<string> Lines(TextLayout layout, string markup)
    {
        var runs = RichTextParser.Parse(markup);
        var lines = new List<string>();
        for (var i = 0; i < layout.LineCount; i++) lines.Add("");
        foreach (var p in layout.Pieces)
            lines[p.Line] += runs[p.Run].IsSprite ? "#" : runs[p.Run].Text.Substring(p.Start, p.Length);
        return lines.ConvertAll(l => l.TrimEnd());
    }

    /// <summary>
    /// In the last case "buy a big" is exactly 90 px and would fit, so a break at the colour change
    /// would show up. A single word wider than the box, 210 px in 50, is left whole.
    /// </summary>
    [Theory]
    [InlineData("one two three", 80f, "one two|three")]
    [InlineData("one two three", 1000f, "one two three")]
    [InlineData("first\nsecond", 1000f, "first|second")]
    [InlineData("averyveryverylongword next", 50f, "averyveryverylongword|next")]
    [InlineData("Cash <sprite=0> <color=#ffc602>1,250</color>", 80f, "Cash #|1,250")]
    // A word split across colour runs stays whole when it wraps.
    [InlineData("buy a <color=#ff0000>big</color>gun", 90f, "buy a|biggun")]
    public void Words_wrap_at_spaces_and_hard_breaks(string markup, float width, string expected)
    {
        Assert.Equal(expected.Split('|'), Lines(Lay(markup, width), markup));
    }

    [Fact]
    public void Without_wrapping_a_long_line_stays_one_line()
    {
        // 13 characters make 130 px, well past the 40 px width.
        var layout = Lay("one two three", 40f, wrap: false);
        Assert.Equal(1, layout.LineCount);
        Assert.Equal(130f, layout.LineWidths[0]);
    }

    /// <summary>
    /// Centred, the offsets are (100 - 30) / 2 = 35 and (76 - 24) / 2 = 26; at the bottom right
    /// they are the full 70 and 52.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.TopLeft, 0f, 0f)]
    [InlineData(TextAlign.Center, 35f, 26f)]
    [InlineData(TextAlign.BottomRight, 70f, 52f)]
    public void Lines_sit_where_the_alignment_puts_them(TextAlign align, float x, float y)
    {
        // "abc" is 30 px wide and one 24 px line high, in a 100 x 76 box.
        var layout = Lay("abc  ", 100f);
        Assert.Equal(30f, layout.LineWidths[0]); // trailing spaces do not count
        Assert.Equal(x, layout.LineOffset(0, 100f, align));
        Assert.Equal(y, layout.TopOffset(76f, align));
    }
}
