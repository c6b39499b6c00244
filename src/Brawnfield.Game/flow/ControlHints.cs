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

    private static readonly WaitForSecondsRealtime Between = new(0.6f);

    public Text[] ActionKeyTexts = null!;
    public GameObject HintLine = null!;
    public Text HintText = null!;
    public Button HandButton = null!;
    public Button SecondHandButton = null!;
    public GameObject LoadingCover = null!;

    private readonly LinkedList<string> waiting = new();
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
        // The swipe is told when mopping is offered, before the mop is out, and it goes ahead of any other line.
        if (SwipeIsComing()) Want(Swipe, urgent: true);
        if (!showing && waiting.Count > 0 && !LoadingCover.ActiveInHierarchy) StartRoutine(ShowNext());
    }

    // Asks for a hint once; one already shown in an earlier visit stays quiet.
    private void Want(string hint, bool urgent = false)
    {
        if (waiting.Contains(hint) || hint == Current || DesktopSettings.For(Engine).HintShown(hint)) return;
        if (!urgent)
        {
            waiting.AddLast(hint);
            return;
        }
        waiting.AddFirst(hint);
        cutShort = Current != null;
    }

    // Set when an urgent line waits behind the one on screen: that one gives way at once.
    private bool cutShort;

    private IEnumerator ShowNext()
    {
        showing = true;
        var hint = waiting.First!.Value;
        waiting.RemoveFirst();
        DesktopSettings.For(Engine).MarkHintShown(hint);
        Current = hint;
        cutShort = false;
        HintText.Value = TextOf(hint);
        // A panel over the line holds the count: the line is on screen, readable, for its whole time.
        var left = ShowSeconds;
        while (left > 0f && !cutShort)
        {
            var covered = Covered();
            HintLine.SetActive(!covered);
            yield return null;
            if (!covered) left -= Engine.Time.UnscaledDeltaTime;
        }
        HintLine.SetActive(false);
        Current = null;
        if (!cutShort) yield return Between;
        showing = false;
    }

    // Another canvas (the desk, the computer, a message) lies over the middle of the line.
    private bool Covered()
    {
        var rect = HintLine.GetComponent<RectTransform>()!.Rect;
        var top = Engine.UI.HitTest(rect.Center);
        if (top == null) return false;
        for (var t = top.Transform; t != null; t = t.Parent)
        {
            var canvas = t.GameObject.GetComponent<Canvas>();
            if (canvas != null) return canvas.GameObject != GameObject;
        }
        return false;
    }

    // Mopping is on offer for flat trash (the kind that needs a swipe), or the mop is already waiting for one.
    private bool SwipeIsComing()
    {
        var ray = RaycastModule.Instance;
        if (!ray.Exists()) return false;
        if (ray._RayCast) return ray.detectSwipe;
        var waste = WasteManager.Instance;
        if (!waste.Exists() || !waste.SweeperBtn.GameObject.ActiveInHierarchy) return false;
        return Engine.Physics.Raycast(ray.Transform.Position, ray._TransformRay.Forward, out var hit, RaycastModule.Reach, ray.layerMask)
            && hit.GameObject.GetComponent<Waste>() != null;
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
            Swipe => KeyWords.Expand("Press {action} for the mop, then drag with the left mouse button to swipe the trash away", Engine.Input),
            _ => "",
        };
    }
}
