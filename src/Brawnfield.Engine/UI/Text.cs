namespace Brawnfield.Engine;

/// <summary>Where text sits in its rectangle; layout groups use it for where their children sit.</summary>
public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>A label. With <see cref="RichText"/> on, its value may hold the markup that <see cref="RichTextParser"/> reads.</summary>
public sealed class Text : Graphic
{
    private string value = "";
    private bool richText = true;
    private readonly List<TextRun> runs = new();
    private bool runsValid;
    private float fontSize = 36;

    /// <summary>The text as written, markup included.</summary>
    public string Value
    {
        get => value;
        set
        {
            var v = value ?? "";
            if (ReferenceEquals(v, this.value) || v == this.value) return;
            this.value = v;
            runsValid = false;
        }
    }

    public float FontSize
    {
        get => fontSize;
        set
        {
            if (!float.IsFinite(value) || value <= 0) throw new ArgumentOutOfRangeException(nameof(value), value, "Font size must be positive.");
            fontSize = value;
        }
    }

    public TextAlign Alignment { get; set; } = TextAlign.Center;
    public bool Bold { get; set; }
    public bool WordWrap { get; set; } = true;

    public bool RichText
    {
        get => richText;
        set
        {
            if (richText == value) return;
            richText = value;
            runsValid = false;
        }
    }

    protected override bool DefaultRaycastTarget => false;

    /// <summary>The styled pieces of <see cref="Value"/>; parsed once per change of the value.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (runsValid) return runs;
            runs.Clear();
            if (richText) RichTextParser.Parse(value, runs);
            else if (value.Length > 0) runs.Add(new TextRun(value, null, false));
            runsValid = true;
            return runs;
        }
    }

    /// <summary>The text a reader sees: markup removed, inline sprites left out.</summary>
    public string PlainText => richText ? RichTextParser.StripTags(value) : value;

    public override string ToString() => $"Text '{value}' on {GameObject.Name}";
}
