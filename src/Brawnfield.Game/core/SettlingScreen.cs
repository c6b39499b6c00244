using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// A pop-up whose button grants or takes something. The button is taken once per showing, however fast it is
/// pressed; the flight of its icons ends in one settlement; and a screen hidden before that flight lands (or, for
/// a reward, before it was ever collected) settles what it owes as it closes.
/// </summary>
public abstract class SettlingScreen : Behaviour
{
    private readonly OncePerShowing press = new();
    private bool owed;
    private Button[]? buttons;

    /// <summary>True for a reward, owed from the moment the screen shows; false for a penalty, owed only once confirmed.</summary>
    protected abstract bool OwedOnShowing { get; }

    /// <summary>The icons whose flight carries the settlement to the HUD.</summary>
    protected abstract IEnumerable<GameObject> FlyingIcons { get; }

    /// <summary>Applies the reward or the penalty; runs once per showing at most.</summary>
    protected abstract void Settle();

    /// <summary>The press was taken and its flight has not landed yet.</summary>
    protected bool InFlight => !press.IsArmed && owed;

    protected override void OnEnable()
    {
        press.Arm();
        owed = OwedOnShowing;
        SetButtons(true);
    }

    protected override void OnDisable()
    {
        foreach (var icon in FlyingIcons) Engine.Tweens.Kill(icon.Transform);
        SettleOwed();
    }

    /// <summary>The first press of this showing: true, and the settlement is now owed; every later press: false.</summary>
    protected bool TakePress()
    {
        if (!press.TryTake()) return false;
        owed = true;
        // The button greys out: the player sees the press was taken.
        SetButtons(false);
        return true;
    }

    private void SetButtons(bool interactable)
    {
        buttons ??= GetComponentsInChildren<Button>(includeInactive: true);
        foreach (var button in buttons) button.Interactable = interactable;
    }

    /// <summary>The icons have reached the HUD: settle, then close.</summary>
    protected void Landed()
    {
        SettleOwed();
        GameObject.SetActive(false);
    }

    private void SettleOwed()
    {
        if (!owed) return;
        owed = false;
        Settle();
    }
}
