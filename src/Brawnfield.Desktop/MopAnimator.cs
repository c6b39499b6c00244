using System.Numerics;
using Brawnfield.Engine;
using Brawnfield.Game;
using GameEngine = Brawnfield.Engine.Engine;

namespace Brawnfield.Desktop;

/// <summary>
/// Swings the mop the game only shows and starts: while its animator plays the wipe, the mop turns about the grip
/// from one side to the other and back, its head pressed a little to the floor mid-stroke. Out of the wipe it
/// rests where the scene put it. The game never turns the mop itself, so nothing here fights it.
/// </summary>
internal sealed class MopAnimator
{
    private const float SwingDegrees = 26f;
    private const float PressDegrees = 6f;

    private readonly GameEngine engine;
    private readonly Dictionary<Transform, Quaternion> rest = new();

    public MopAnimator(GameEngine engine) => this.engine = engine;

    public void Step()
    {
        var all = engine.Lifecycle.AllComponents;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is not Sweeper sweeper || !sweeper.IsActiveAndEnabled) continue;
            var model = sweeper._MopModel;
            if (!model.Exists()) continue;
            var t = model.Transform;
            if (!rest.TryGetValue(t, out var still)) rest[t] = still = t.LocalRotation;
            var anim = sweeper._MopAnim;
            if (!anim.Exists() || !anim.IsActiveAndEnabled || anim.CurrentStateName != Sweeper.WipeState || !model.ActiveSelf)
            {
                t.LocalRotation = still;
                continue;
            }
            var phase = Math.Clamp(anim.NormalizedTime, 0f, 1f);
            var swing = MathF.Sin(phase * MathF.PI * 2f) * SwingDegrees;
            var press = MathF.Sin(phase * MathF.PI) * PressDegrees;
            t.LocalRotation = still * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathX.Deg2Rad * swing) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathX.Deg2Rad * press);
        }
    }
}
