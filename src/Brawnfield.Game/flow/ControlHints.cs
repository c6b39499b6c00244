using System.Collections;
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// Names the controls on the club's HUD: the key (or gamepad button) on each action button, and once per
/// control a short line the first time it is needed (walking, looking, pausing, the hand, the mop swipe).
/// Which lines were shown is kept in the desktop settings, so the tutorial's wipe never brings them back.
/// </summary>
public class ControlHints : Behaviour
{
    public const string Move = "move";
    public const string Look = "look";
    public const string Pause = "pause";
    public const string Hand = "hand";
    public const string Swipe = "swipe";
    public const float ShowSeconds = 5f;

    private static readonly WaitForSecondsRealtime Showing = new(ShowSeconds);
    private static readonly WaitForSecondsRealtime Between = new(0.6f);

    public Text[] ActionKeyTexts = null!;
    public GameObject HintLine = null!;
    public Text HintText = null!;
    public Button HandButton = null!;
    public Button SecondHandButton = null!;
    public GameObject LoadingCover = null!;

    private readonly Queue<string> waiting = new();
    private int shownVersion = -1;
    private bool shownForGamepad;
    private bool showing;

    /// <summary>The hint on screen now, or null.</summary>
    public string? Current { get; private set; }

    protected override void Start()
    {
        HintLine.SetActive(false);
        foreach (var hint in new[] { Move, Look, Pause }) Want(hint);
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.Bindings.Version != shownVersion || input.UsingGamepad != shownForGamepad)
        {
            shownVersion = input.Bindings.Version;
            shownForGamepad = input.UsingGamepad;
            var label = shownForGamepad ? "A" : KeyBindings.Name(input.Bindings[InputAction.Action]);
            for (var i = 0; i < ActionKeyTexts.Length; i++) ActionKeyTexts[i].Value = label;
            if (Current != null) HintText.Value = TextOf(Current);
        }

        if (HandButton.GameObject.ActiveInHierarchy || SecondHandButton.GameObject.ActiveInHierarchy) Want(Hand);
        if (RaycastModule.Instance.Exists() && RaycastModule.Instance._RayCast && RaycastModule.Instance.detectSwipe) Want(Swipe);
        if (!showing && waiting.Count > 0 && !LoadingCover.ActiveInHierarchy) StartRoutine(ShowNext());
    }

    // Asks for a hint once; one already shown in an earlier visit stays quiet.
    private void Want(string hint)
    {
        if (waiting.Contains(hint) || hint == Current || DesktopSettings.For(Engine).HintShown(hint)) return;
        waiting.Enqueue(hint);
    }

    private IEnumerator ShowNext()
    {
        showing = true;
        var hint = waiting.Dequeue();
        DesktopSettings.For(Engine).MarkHintShown(hint);
        Current = hint;
        HintText.Value = TextOf(hint);
        HintLine.SetActive(true);
        yield return Showing;
        HintLine.SetActive(false);
        Current = null;
        yield return Between;
        showing = false;
    }

    /// <summary>The line of a hint, naming the player's own keys and the gamepad's controls.</summary>
    public string TextOf(string hint)
    {
        var keys = Engine.Input.Bindings;
        string K(InputAction a) => "<color=#ffc602>" + KeyBindings.Name(keys[a]) + "</color>";
        return hint switch
        {
            Move => $"Walk with {K(InputAction.MoveForward)} {K(InputAction.MoveLeft)} {K(InputAction.MoveBack)} {K(InputAction.MoveRight)} or the left stick",
            Look => $"Look with {K(InputAction.LookUp)} {K(InputAction.LookLeft)} {K(InputAction.LookDown)} {K(InputAction.LookRight)}, the right mouse button or the right stick",
            Pause => $"{K(InputAction.Back)} or Start pauses the game",
            Hand => $"Press {K(InputAction.Action)}, gamepad <color=#ffc602>A</color>, or click the hand",
            Swipe => "Swipe: drag with the left mouse button to mop",
            _ => "",
        };
    }
}
