using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// A pop-up whose button grants or takes something. The button is taken once per showing, however fast it is
/// pressed; the flight of its icons ends in one settlement; and a screen hidden before that flight lands (or, for
/// a reward, before it was ever collected) settles what it owes as it closes. Asked to show while it is up, it
/// settles the showing it is in and starts a new one, so a second occasion is never folded into the first.
/// </summary>
public abstract class SettlingScreen : Behaviour
{
    private readonly OncePerShowing press = new();
    private bool owed;
    private int showings;
    private Button[]? buttons;

    /// <summary>True for a reward, owed from the moment the screen shows; false for a penalty, owed only once confirmed.</summary>
    protected abstract bool OwedOnShowing { get; }

    /// <summary>The icons whose flight carries the settlement to the HUD.</summary>
    protected abstract IEnumerable<GameObject> FlyingIcons { get; }

    /// <summary>Applies the reward or the penalty; runs once per showing at most.</summary>
    protected abstract void Settle();

    /// <summary>The start of a showing: icons back in place, sound, intro, the screen's own timers.</summary>
    protected virtual void BeginShowing() { }

    /// <summary>The end of a showing, after what it owed was settled.</summary>
    protected virtual void EndShowing() { }

    /// <summary>The press was taken and its flight has not landed yet.</summary>
    protected bool InFlight => !press.IsArmed && owed;

    /// <summary>Shows the screen; shown already, it settles the showing it is in and starts over.</summary>
    public void Show()
    {
        if (!GameObject.ActiveSelf)
        {
            GameObject.SetActive(true);
            return;
        }
        Finish();
        Begin();
    }

    protected override void OnEnable() => Begin();

    protected override void OnDisable() => Finish();

    /// <summary>The first press of this showing: true, and the settlement is now owed; every later press: false.</summary>
    protected bool TakePress()
    {
        if (!press.TryTake()) return false;
        owed = true;
        // The button greys out: the player sees the press was taken.
        SetButtons(false);
        return true;
    }

    /// <summary>The icons have reached the HUD: settle, then close, unless settling brought on a new showing.</summary>
    protected void Landed()
    {
        var showing = showings;
        SettleOwed();
        if (showing == showings) GameObject.SetActive(false);
    }

    private void Begin()
    {
        showings++;
        press.Arm();
        owed = OwedOnShowing;
        SetButtons(true);
        BeginShowing();
    }

    private void Finish()
    {
        foreach (var icon in FlyingIcons) Engine.Tweens.Kill(icon.Transform);
        SettleOwed();
        EndShowing();
    }

    private void SettleOwed()
    {
        if (!owed) return;
        owed = false;
        Settle();
    }

    private void SetButtons(bool interactable)
    {
        buttons ??= GetComponentsInChildren<Button>(includeInactive: true);
        foreach (var button in buttons) button.Interactable = interactable;
    }
}
