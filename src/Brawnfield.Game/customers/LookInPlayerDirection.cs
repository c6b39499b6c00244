using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>Keeps an object turned toward the player, upright: it turns about the vertical axis and never tilts.</summary>
public class LookInPlayerDirection : Behaviour
{
    protected override void Update()
    {
        if (!GameObject.ActiveInHierarchy) return;
        Transform.LookAt(WasteManager.Instance._Player.Position);
        Transform.Rotation = MathX.FromEuler(0f, Transform.EulerAngles.Y, 0f);
    }
}
