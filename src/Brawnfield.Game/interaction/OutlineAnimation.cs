using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>Pulses the outline of the one glow material every highlight shares.</summary>
public class OutlineAnimation : Behaviour
{
    public Material? GlowMaterial;
}
