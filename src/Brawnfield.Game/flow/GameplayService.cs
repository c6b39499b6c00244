using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// The HUD's pause button, and the back key (Esc, or the gamepad's B): back out of whatever is open, else pause.
/// The gamepad's Start pauses and resumes; the window losing the focus pauses, as the pause button would.
/// </summary>
public class GameplayService : Behaviour
{
    private Button _PauseBtn = null!;
    private SettingsPanel? settings;
    private QuitConfirm? quit;

    public void Configure(Button pauseButton) => _PauseBtn = pauseButton;

    protected override void Start() => _PauseBtn.OnClick.AddListener(PauseGame);

    public void PauseGame()
    {
        if (SoundsManager.Instance.Exists()) SoundsManager.Instance.ClickSound();
        UIManager.Instance._PausePanel.GameObject.SetActive(true);
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.BackPressed) Back();
        else if (input.PausePressed) StartButton();
        if (input.FocusLostThisFrame && Engine.UI.IsReachable(_PauseBtn)) PauseGame();
    }

    // The settings panel and the quit question over the pause panel take the back key themselves.
    private bool SettingsHoldBack()
    {
        settings ??= Engine.FindObjectOfType<SettingsPanel>(includeInactive: true);
        quit ??= Engine.FindObjectOfType<QuitConfirm>(includeInactive: true);
        return (settings.Exists() && settings!.HoldsBack) || (quit.Exists() && quit!.HoldsBack);
    }

    private void StartButton()
    {
        if (SettingsHoldBack()) return;
        var pause = UIManager.Instance._PausePanel;
        if (pause.GameObject.ActiveSelf) pause.ResumeGame();
        else if (Engine.UI.IsReachable(_PauseBtn)) PauseGame();
    }

    // The top-most thing closes first: a message, the pause panel, the computer, the desk; with nothing open, Esc pauses.
    private void Back()
    {
        if (SettingsHoldBack()) return;
        var ui = UIManager.Instance;
        if (ui._AlertPanel.GameObject.ActiveSelf) ui._AlertPanel.LockedOkayBtn.OnClick.Invoke();
        else if (ui._OutOfCashAlert.GameObject.ActiveSelf) ui._OutOfCashAlert.LockedOkayBtn.OnClick.Invoke();
        else if (ui._PausePanel.GameObject.ActiveSelf) ui._PausePanel.ResumeGame();
        else if (ui.computer_Panel.GameObject.ActiveSelf) ui.computer_Panel.TurnOffPanel();
        else if (ui.MembershipPanel.GameObject.ActiveSelf) ui.MembershipPanel.StepBack();
        else if (Engine.UI.IsReachable(_PauseBtn)) PauseGame();
    }
}
