using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>Pulses the outline of the one glow material every highlight shares.</summary>
public class OutlineAnimation : Behaviour
{
    /// <summary>The outline's alpha turns back down from here.</summary>
    public const float MaxAlpha = 0.75f;

    /// <summary>Switches the pulse of every outline on or off.</summary>
    public static bool Pulsing = true;

    public Material? GlowMaterial;
    public float speed = 1f;
    public int direction = 1;

    protected override void Update()
    {
        if (!Pulsing || GlowMaterial == null) return;
        var colour = GlowMaterial.OutlineColor ?? GlowMaterial.Color;
        // Not clamped: the turn happens on the frame that reaches an end, which may step a little past it.
        var alpha = colour.A + Time.DeltaTime * speed * direction;
        if (alpha <= 0f) direction = 1;
        else if (alpha >= MaxAlpha) direction = -1;
        GlowMaterial.OutlineColor = colour.WithAlpha(alpha);
    }
}
