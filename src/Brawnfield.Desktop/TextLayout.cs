using Brawnfield.Engine;

namespace Brawnfield.Desktop;

/// <summary>One placed piece of a label: part of a run's text (or an inline sprite) on a line, at an x offset.</summary>
public readonly record struct LaidPiece(int Run, int Start, int Length, int Line, float X, float Width);

/// <summary>
/// Lays rich-text runs out in lines: greedy word wrap at spaces (a word may span several runs, as in
/// "<c>1,250</c>,"), hard breaks at '\n', and the horizontal offset of each line from its alignment.
/// Kept free of raylib so its rules can be tested with a made-up measure.
/// </summary>
public sealed class TextLayout
{
    public delegate float Measure(ReadOnlySpan<char> text, bool italic);

    private readonly List<LaidPiece> pieces = new();
    private readonly List<float> lineWidths = new();

    public IReadOnlyList<LaidPiece> Pieces => pieces;
    public IReadOnlyList<float> LineWidths => lineWidths;
    public int LineCount => lineWidths.Count;
    public float LineHeight { get; private set; }
    public float Height => LineCount * LineHeight;

    /// <summary>
    /// Lays out <paramref name="runs"/> at <paramref name="fontSize"/> pixels; lines wrap at <paramref name="maxWidth"/>
    /// when <paramref name="wrap"/> is set. An inline sprite is one square of the font size.
    /// </summary>
    public void Build(IReadOnlyList<TextRun> runs, float fontSize, float maxWidth, bool wrap, Measure measure)
    {
        pieces.Clear();
        lineWidths.Clear();
        LineHeight = fontSize * 1.2f;
        var spriteWidth = fontSize * 1.05f;
        var line = 0;
        var x = 0f;
        var lineStart = 0; // index in pieces of the first piece on the current line
        var wordStart = -1; // index in pieces where the word being placed begins
        var wordX = 0f;

        void EndLine()
        {
            // Trailing spaces do not count toward the line's width (alignment would look off).
            var width = 0f;
            for (var i = pieces.Count - 1; i >= lineStart; i--)
            {
                var p = pieces[i];
                if (p.Line == line && !IsSpace(runs, p)) { width = p.X + p.Width; break; }
            }
            lineWidths.Add(width);
            line++;
            x = 0;
            lineStart = pieces.Count;
        }

        // Moves the word being placed onto a fresh line when it would cross the right edge.
        void WrapWordIfNeeded(float wordEnd)
        {
            if (!wrap || wordStart < 0 || wordEnd <= maxWidth + 0.01f || wordX <= 0) return;
            var moved = pieces.GetRange(wordStart, pieces.Count - wordStart);
            pieces.RemoveRange(wordStart, pieces.Count - wordStart);
            // Spaces just before the word stay on the old line's end and are dropped from view.
            while (pieces.Count > lineStart && IsSpace(runs, pieces[^1])) pieces.RemoveAt(pieces.Count - 1);
            EndLine();
            foreach (var p in moved)
            {
                pieces.Add(p with { Line = line, X = p.X - wordX });
                x = p.X - wordX + p.Width;
            }
            wordStart = lineStart;
            wordX = 0;
        }

        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            if (run.IsSprite)
            {
                if (wordStart < 0) { wordStart = pieces.Count; wordX = x; }
                pieces.Add(new LaidPiece(r, 0, 0, line, x, spriteWidth));
                x += spriteWidth;
                WrapWordIfNeeded(x);
                continue;
            }
            var text = run.Text;
            var i = 0;
            while (i < text.Length)
            {
                var ch = text[i];
                if (ch == '\n')
                {
                    EndLine();
                    wordStart = -1;
                    i++;
                    continue;
                }
                if (ch == ' ')
                {
                    var j = i;
                    while (j < text.Length && text[j] == ' ') j++;
                    var w = measure(text.AsSpan(i, j - i), run.Italic);
                    pieces.Add(new LaidPiece(r, i, j - i, line, x, w));
                    x += w;
                    wordStart = -1;
                    i = j;
                    continue;
                }
                var k = i;
                while (k < text.Length && text[k] != ' ' && text[k] != '\n') k++;
                var ww = measure(text.AsSpan(i, k - i), run.Italic);
                if (wordStart < 0) { wordStart = pieces.Count; wordX = x; }
                pieces.Add(new LaidPiece(r, i, k - i, line, x, ww));
                x += ww;
                WrapWordIfNeeded(x);
                i = k;
            }
        }
        EndLine();
    }

    /// <summary>How far right line <paramref name="line"/> starts in a box of <paramref name="boxWidth"/>.</summary>
    public float LineOffset(int line, float boxWidth, TextAlign align) => Horizontal(align) switch
    {
        0 => 0,
        1 => (boxWidth - lineWidths[line]) / 2f,
        _ => boxWidth - lineWidths[line],
    };

    /// <summary>How far down the first line starts in a box of <paramref name="boxHeight"/>.</summary>
    public float TopOffset(float boxHeight, TextAlign align) => Vertical(align) switch
    {
        0 => 0,
        1 => (boxHeight - Height) / 2f,
        _ => boxHeight - Height,
    };

    private static int Horizontal(TextAlign a) => a switch
    {
        TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => 0,
        TextAlign.Top or TextAlign.Center or TextAlign.Bottom => 1,
        _ => 2,
    };

    private static int Vertical(TextAlign a) => a switch
    {
        TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => 0,
        TextAlign.Left or TextAlign.Center or TextAlign.Right => 1,
        _ => 2,
    };

    private static bool IsSpace(IReadOnlyList<TextRun> runs, LaidPiece p)
    {
        var run = runs[p.Run];
        return !run.IsSprite && p.Length > 0 && run.Text[p.Start] == ' ';
    }
}
