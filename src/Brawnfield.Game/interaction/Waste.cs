using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>A piece of flat trash on the floor (a paper, a spill, a wrapper): its picture blinks red while it lies there.</summary>
public class Waste : Behaviour
{
    public float blinkSpeed = 1f;
    public Color blinkColor = Color.Red;
    public Image spriteRenderer = null!;
    public Color originalColor;
    public bool isBlinking;

    protected override void OnEnable()
    {
        originalColor = spriteRenderer.Color;
        StartBlinking();
    }

    // Hidden mid-blink, the picture keeps its own colour, so the next showing does not take a red one as its own.
    protected override void OnDisable()
    {
        if (isBlinking) StopBlinking();
    }

    protected override void Update()
    {
        if (!isBlinking) return;
        spriteRenderer.Color = Color.Lerp(originalColor, blinkColor, PingPong(Time.Time * blinkSpeed, 1f));
    }

    public void StartBlinking() => isBlinking = true;

    public void StopBlinking()
    {
        isBlinking = false;
        spriteRenderer.Color = originalColor;
    }

    // Runs 0 to length and back again.
    private static float PingPong(float t, float length)
    {
        var cycle = t % (2f * length);
        if (cycle < 0f) cycle += 2f * length;
        return length - MathF.Abs(cycle - length);
    }
}
