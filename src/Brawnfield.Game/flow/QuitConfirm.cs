using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// QUIT on the main menu and the pause panel: closes the game the way closing the window does (everything saved
/// is kept, an unfinished tutorial is forgotten). It asks first only when quitting now would lose something, and
/// always when the player pressed Esc on the main menu, which is easy to do by mistake. Back (Esc or the
/// gamepad's B) cancels the question.
/// </summary>
public class QuitConfirm : Behaviour
{
    public const string NothingLost = "Your club is saved and will be waiting for you.";
    public const string TutorialLost = "The tutorial is not finished and is not saved: next time it starts again from the beginning.";

    public Text Message = null!;
    public Button QuitBtn = null!;
    public Button CancelBtn = null!;

    private int closedFrame = -1;
    private int shownFrame = -1;

    /// <summary>The question is up, or was closed this frame: the back key was its own.</summary>
    public bool HoldsBack => GameObject.ActiveSelf || closedFrame == Engine.Time.FrameCount;

    /// <summary>What quitting now would lose, in one line for the player; null when nothing would be.</summary>
    public static string? WhatWouldBeLost()
    {
        // Only the club runs the tutorial; the menu wipes an unfinished one when it starts anyway.
        if (TutorialManager.Instance.Exists() && PlayerPrefs.GetInt(TutorialManager.Tutorial) != 1) return TutorialLost;
        return null;
    }

    protected override void Start()
    {
        QuitBtn.OnClick.AddListener(Quit);
        CancelBtn.OnClick.AddListener(Cancel);
    }

    protected override void Update()
    {
        // The Esc that opened the question is not also its answer.
        if (Engine.Input.BackPressed && shownFrame != Engine.Time.FrameCount) Cancel();
    }

    /// <summary>The QUIT button: quits at once when nothing would be lost, else asks.</summary>
    public void Ask()
    {
        Click();
        var lost = WhatWouldBeLost();
        if (lost == null) Quit();
        else Show(lost);
    }

    /// <summary>Esc on the main menu: always asks.</summary>
    public void AskAlways()
    {
        Click();
        Show(WhatWouldBeLost() ?? NothingLost);
    }

    public void Quit()
    {
        Log.Info("The player quit the game.");
        Hide();
        Engine.Quit();
    }

    public void Cancel()
    {
        if (!GameObject.ActiveSelf) return;
        Click();
        Hide();
    }

    private void Show(string message)
    {
        Message.Value = message;
        shownFrame = Engine.Time.FrameCount;
        GameObject.SetActive(true);
    }

    private void Hide()
    {
        closedFrame = Engine.Time.FrameCount;
        GameObject.SetActive(false);
    }

    private static void Click()
    {
        if (SoundsManager.Instance.Exists()) SoundsManager.Instance.ClickSound();
    }
}
