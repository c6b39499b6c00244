/*
 * Alerts the player on touching this object and keeps the nav obstacle disabled until contact
 * ends, with enter carrying that state between the two collision callbacks.
 */
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The invisible barrier across the club's exit: the player cannot walk out and is told why.</summary>
public class CannotGoOutside : Behaviour
{
    public const string Message = "Reach level 8 to go outside from the gym.";

    public bool enter;
    public NavObstacle? _NavObstacle;

    protected override void OnCollisionEnter(Collision collision)
    {
        // Repeated enters during one contact stop here, so the alert opens once per touch.
        if (enter || !IsPlayer(collision)) return;
        enter = true;
        if (_NavObstacle.Exists()) _NavObstacle!.Enabled = false;
        var alert = UIManager.Instance._AlertPanel;
        alert.setOtherTexts(Message);
        alert.GameObject.SetActive(true);
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (!enter || !IsPlayer(collision)) return;
        enter = false;
        if (_NavObstacle.Exists()) _NavObstacle!.Enabled = true;
    }

    /// <summary>
    /// Exists must come first: it guards the tag check against a missing object.
    /// </summary>
    private static bool IsPlayer(Collision collision) => collision.GameObject.Exists() && collision.GameObject!.CompareTag("Player");
}
