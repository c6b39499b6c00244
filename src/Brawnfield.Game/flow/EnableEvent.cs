using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>Fires scene-set callbacks shortly after its object is shown, and when it is hidden.</summary>
public class EnableEvent : Behaviour
{
    public List<Action>? _EnableEvent;
    public List<Action>? _disableEvent;
    /// <summary>Present on the interact button: its tutorial hint follows the button.</summary>
    public List<Action>? _TutorialEnableEvent;
    public List<Action>? _TutorialDisableEvent;
    public float time = 0.1f;

    protected override void OnEnable()
    {
        CancelInvoke(nameof(Event));
        Invoke(nameof(Event), time);
    }

    private void Event()
    {
        if (_EnableEvent != null) foreach (var callback in _EnableEvent) callback();
        if (_TutorialEnableEvent == null || !TutorialManager.Instance.Exists()) return;
        var tutorial = TutorialManager.Instance;
        var show = PlayerPrefs.GetInt(TutorialManager.Tutorial) == 0;
        tutorial.HandBtn?.SetActive(show);
        tutorial.HandButtonBG?.SetActive(show);
    }

    protected override void OnDisable()
    {
        // A button hidden again before its delayed show must not bring its tutorial hint up without it.
        CancelInvoke(nameof(Event));
        if (_disableEvent != null) foreach (var callback in _disableEvent) callback();
        if (_TutorialDisableEvent == null || PlayerPrefs.GetInt(TutorialManager.Tutorial) != 0 || !TutorialManager.Instance.Exists()) return;
        TutorialManager.Instance.HandBtn?.SetActive(false);
        TutorialManager.Instance.HandButtonBG?.SetActive(false);
    }
}
