namespace Brawnfield.Engine;

public enum HairStyle { Short, Long, Ponytail, Bun, Bald }

/// <summary>
/// A person drawn as a simple jointed figure (head, torso, arms, legs). The window poses it from the animator on
/// the same object (the playing state, its time, and the IK goals), so the game only chooses states.
/// Heights are in metres; the figure stands on its object's origin facing its forward (-Z).
/// </summary>
public sealed class Figure : Component
{
    public float Height { get; set; } = 1.75f;
    /// <summary>Width of shoulders and hips relative to an average build (0.8 slim to 1.3 broad).</summary>
    public float Build { get; set; } = 1f;
    public bool Feminine { get; set; }
    public HairStyle Hair { get; set; } = HairStyle.Short;
    public Color SkinColor { get; set; } = Color.Hex("#e0ac69");
    public Color HairColor { get; set; } = Color.Hex("#3b2a1e");
    public Color ShirtColor { get; set; } = Color.Hex("#2e86de");
    public Color PantsColor { get; set; } = Color.Hex("#2b2e33");
    public Color ShoeColor { get; set; } = Color.Hex("#f5f5f5");
    /// <summary>True while the figure wears gym clothes (after changing); the window may swap colours.</summary>
    public bool InGymClothes { get; set; }
    public Color GymShirtColor { get; set; } = Color.Hex("#e2572b");
    public Color GymPantsColor { get; set; } = Color.Hex("#1d1f23");
}
