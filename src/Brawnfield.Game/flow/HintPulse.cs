using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// A tutorial hint's motion: while enabled it bobs its widget towards what it points at and swells a little,
/// so the eye finds it. Disabled, it rests where the scene put it.
/// </summary>
public class HintPulse : Behaviour
{
    /// <summary>Canvas pixels the hint travels towards its target and back.</summary>
    public System.Numerics.Vector2 Travel = new(0f, 18f);
    public float Swell = 0.08f;
    public float CyclesPerSecond = 1.2f;
    /// <summary>When set, the hint moves only while this animator runs (the joystick hints follow theirs).</summary>
    public Animator? Driver;

    private System.Numerics.Vector3 rest;
    private System.Numerics.Vector3 restScale;

    protected override void Awake()
    {
        rest = Transform.LocalPosition;
        restScale = Transform.LocalScale;
    }

    // Real time: the hints keep moving while an ad or the pause panel holds the game.
    protected override void Update()
    {
        if (Driver != null && !Driver.Enabled)
        {
            Transform.LocalPosition = rest;
            Transform.LocalScale = restScale;
            return;
        }
        var wave = 0.5f - 0.5f * MathF.Cos(Engine.Time.RealTime * CyclesPerSecond * MathF.Tau);
        Transform.LocalPosition = rest + new System.Numerics.Vector3(Travel * wave, 0f);
        Transform.LocalScale = restScale * (1f + Swell * wave);
    }

    protected override void OnDisable()
    {
        Transform.LocalPosition = rest;
        Transform.LocalScale = restScale;
    }
}
