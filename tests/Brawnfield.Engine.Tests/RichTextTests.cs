/*
 * Pins down how RichTextParser splits marked-up text into styled runs and how StripTags reduces it
 * to readable text. Expected runs are written as short strings because attribute arguments must be
 * constants; R expands them into TextRun values, which are then compared with the parser's output
 * in order. Tags for colour, slant and sprites are understood, and anything else has to survive as
 * literal text.
 */
using Brawnfield.Engine;

namespace Brawnfield.Engine.Tests;

public class RichTextTests
{
    /// <summary>
    /// Used by the last test to compare parsed colours with directly built ones.
    /// </summary>
    private static readonly Color Gold = Color.Hex("#ffc602");
    private static readonly Color Amber = Color.Hex("#ffcc00");

    // Runs written compactly: "text" plain, "text|#rrggbb" coloured, "text|i" slanted, "text|#rrggbb|i" both,
    // "[sprite N]" an inline sprite (optionally "|#rrggbb" for the colour around it).
    private static TextRun R(string s)
    {
        // The bar separates text from styles, so expected text cannot contain one itself.
        var parts = s.Split('|');
        // Null stands for text outside a colour tag.
        Color? color = null;
        var italic = false;
        foreach (var p in parts.Skip(1))
        {
            if (p == "i") italic = true;
            else color = Color.Hex(p);
        }
        // In "[sprite 12]" the range 8..^1 drops the eight characters of the prefix and the
        // closing bracket, leaving "12".
        if (parts[0].StartsWith("[sprite "))
            return TextRun.InlineSprite(int.Parse(parts[0][8..^1]), color, italic);
        return new TextRun(parts[0], color, italic);
    }

    /// <summary>
    /// Closing a colour returns to the enclosing one, so "c" is gold again after the amber "b".
    /// Slant nests by depth: in the last row the first closing tag leaves the text slanted, and
    /// "deep" and " still" merge into one run because their style is equal. A stray "&lt;" is kept
    /// without hiding the real tag after it.
    /// </summary>
    [Theory]
    [InlineData("", new string[0])]
    [InlineData("Level 3", new[] { "Level 3" })]
    [InlineData("Buy <sprite=0> 120", new[] { "Buy ", "[sprite 0]", " 120" })]
    [InlineData("<sprite=0>45", new[] { "[sprite 0]", "45" })]
    [InlineData("To unlock this category you require <color=#ffc602>Level 3</color>",
        new[] { "To unlock this category you require ", "Level 3|#ffc602" })]
    [InlineData("Hey! I Want <color=#ffcc00><i>Bench Press</i></color> for exercise.",
        new[] { "Hey! I Want ", "Bench Press|#ffcc00|i", " for exercise." })]
    [InlineData("<i>a<color=#ffc602>b</color>c</i>", new[] { "a|i", "b|#ffc602|i", "c|i" })]
    [InlineData("<color=#ffc602>a<color=#ffcc00>b</color>c</color>d", new[] { "a|#ffc602", "b|#ffcc00", "c|#ffc602", "d" })]
    [InlineData("<color=#ffc602><sprite=12></color>", new[] { "[sprite 12]|#ffc602" })]
    [InlineData("<color=#ff000080>half</color>", new[] { "half|#ff000080" })]
    [InlineData("<color=\"#ffc602\">q</color>", new[] { "q|#ffc602" })]
    // Unclosed tags style everything after them.
    [InlineData("<i>slanted to the end", new[] { "slanted to the end|i" })]
    [InlineData("x <color=#ffc602>gold", new[] { "x ", "gold|#ffc602" })]
    // Unknown and malformed tags stay as they were written.
    [InlineData("<b>bold</b>", new[] { "<b>bold</b>" })]
    [InlineData("<color=red>r</color>", new[] { "<color=red>r</color>" })]
    [InlineData("<color=#ffc6>r", new[] { "<color=#ffc6>r" })]
    [InlineData("<sprite=x> <sprite=> <sprite=-1>", new[] { "<sprite=x> <sprite=> <sprite=-1>" })]
    [InlineData("a </i> b </color> c", new[] { "a </i> b </color> c" })]
    [InlineData("3 < 4 and <i", new[] { "3 < 4 and <i" })]
    [InlineData("<<i>x>", new[] { "<", "x>|i" })]
    [InlineData("<i><i>deep</i> still</i> done", new[] { "deep still|i", " done" })]
    public void Markup_becomes_styled_runs(string text, string[] expected)
    {
        // Compares the runs one by one and relies on TextRun being equal by value.
        Assert.Equal(expected.Select(R).ToList(), RichTextParser.Parse(text));
    }

    /// <summary>
    /// Removing the sprite keeps the spaces on both sides, hence two in the first row. Unknown tags
    /// stay, as they do in Parse.
    /// </summary>
    [Theory]
    [InlineData("Buy <sprite=0> 120", "Buy  120")]
    [InlineData("Hey! I Want <color=#ffcc00><i>Rowing</i></color>.", "Hey! I Want Rowing.")]
    [InlineData("<b>as is</b>", "<b>as is</b>")]
    public void Stripping_tags_leaves_what_a_reader_sees(string text, string expected)
    {
        Assert.Equal(expected, RichTextParser.StripTags(text));
    }

    [Fact]
    public void The_colours_the_game_uses_parse_exactly()
    {
        var runs = RichTextParser.Parse("<color=#ffc602>a</color><color=#ffcc00>b</color>");
        Assert.Equal(Gold, runs[0].Color);
        Assert.Equal(Amber, runs[1].Color);
        // Six hex digits carry no alpha, so the colour must come out fully opaque.
        Assert.Equal(1f, runs[0].Color!.Value.A);
    }
}
