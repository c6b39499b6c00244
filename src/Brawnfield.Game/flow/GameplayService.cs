using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The HUD's pause button, and Esc: back out of whatever is open, else pause.</summary>
public class GameplayService : Behaviour
{
    private Button _PauseBtn = null!;

    public void Configure(Button pauseButton) => _PauseBtn = pauseButton;

    protected override void Start() => _PauseBtn.OnClick.AddListener(PauseGame);

    public void PauseGame()
    {
        if (SoundsManager.Instance.Exists()) SoundsManager.Instance.ClickSound();
        UIManager.Instance._PausePanel.GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(Key.Escape)) Back();
    }

    // The top-most thing closes first: a message, the pause panel, the computer; with nothing open, Esc pauses.
    private void Back()
    {
        var ui = UIManager.Instance;
        if (ui._AlertPanel.GameObject.ActiveSelf) ui._AlertPanel.LockedOkayBtn.OnClick.Invoke();
        else if (ui._OutOfCashAlert.GameObject.ActiveSelf) ui._OutOfCashAlert.LockedOkayBtn.OnClick.Invoke();
        else if (ui._PausePanel.GameObject.ActiveSelf) ui._PausePanel.ResumeGame();
        else if (ui.computer_Panel.GameObject.ActiveSelf) ui.computer_Panel.TurnOffPanel();
        else if (Engine.UI.IsReachable(_PauseBtn)) PauseGame();
    }
}
