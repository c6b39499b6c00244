using System.Numerics;
using Brawnfield.Engine;
using static Brawnfield.Game.UiKit;

namespace Brawnfield.Game;

/// <summary>
/// The tutorial's hints, built over the widgets they point at once everything else exists: the joystick and
/// touchpad hints, the hand on the interact button, the computer's side-bar, buy and back hands, the footprints
/// to the door, the hand on the desk's accept button, and the tutorial-complete panel.
/// </summary>
public static class ClubTutorial
{
    // Down the office side, then along the front wall, passing behind the desk queue's rails, to the door.
    private static readonly Vector3[] FootprintRoute = { new(-11f, 0f, -6.2f), new(-10.5f, 0f, -0.7f), new(-0.4f, 0f, -0.95f) };
    private const float FootprintStep = 0.55f;

    public static void Build(ClubPlaces places, ClubHud hud, ClubComputer computer, ClubPanels panels, GameObject managers)
    {
        var tutorial = managers.GetComponent<TutorialManager>()!;
        var hudRoot = hud.Canvas.Transform;

        // Step 1: the joystick, ringed and with a hand pushing it forward; without touch controls, the move keys
        // on a card of their own, with the hand on the forward key.
        var highlight = Node("Step1Highlight", hudRoot, Vector2.Zero, new Vector2(1920f, 1080f), pivot: Vector2.Zero);
        var ring = Image("JoystickHighlight", highlight.Transform, Local(hud.JoystickBack.Transform), new Vector2(360f, 360f), "#ffc602", Pictures.JoystickBack);
        tutorial.BlinkingAnimator = Looping(ring.GameObject, "Blink");
        Pulse(ring.GameObject, Vector2.Zero, 0.1f).Driver = tutorial.BlinkingAnimator;
        var keysAt = Local(hud.JoystickBack.Transform) + new Vector2(20f, 0f);
        var keys = MoveKeysCard(highlight.Transform, keysAt);
        Pulse(keys, Vector2.Zero, 0.04f).Driver = tutorial.BlinkingAnimator;
        tutorial.JoystickBG = highlight;

        var hands = Node("Step1Hand", hudRoot, Vector2.Zero, new Vector2(1920f, 1080f), pivot: Vector2.Zero);
        tutorial.JoystickHandAnimator = Looping(hands, "Push");
        var stickHand = Hand(hands.Transform, Local(hud.JoystickBack.Transform) + new Vector2(70f, 60f), 130f);
        Pulse(stickHand, new Vector2(0f, -70f), 0f).Driver = tutorial.JoystickHandAnimator;
        // Beside the card, its finger at the forward key's row.
        var keyHand = Hand(hands.Transform, keysAt + new Vector2(232f, -12f), 120f);
        Pulse(keyHand, new Vector2(-22f, -12f), 0f).Driver = tutorial.JoystickHandAnimator;
        tutorial.JoystickHand = hands;
        tutorial.joystick = hud.Joystick;
        tutorial.joystickRayCast.Add(hud.JoystickBack);

        // Step 2: the look area, with a hand sweeping across it; without touch controls, the look keys and the mouse.
        var look = Node("TouchpadHint", hudRoot, new Vector2(1340f, 560f), new Vector2(640f, 260f));
        Image("Back", look.Transform, Vector2.Zero, new Vector2(640f, 200f), "#101521b0", Pictures.Round);
        var touchLook = Node("Touch", look.Transform, Vector2.Zero, new Vector2(640f, 260f));
        Label("Caption", touchLook.Transform, new Vector2(0f, -40f), new Vector2(600f, 50f), "Drag here to look around", 36f, "#ffffff", bold: true);
        Label("Keys", touchLook.Transform, new Vector2(0f, 10f), new Vector2(600f, 40f), "<i>or use the arrow keys</i>", 28f, "#c9d1e0");
        var sweep = Hand(touchLook.Transform, new Vector2(-120f, 70f), 120f);
        Pulse(sweep, new Vector2(240f, 0f), 0f);
        var keyLook = Node("Keys", look.Transform, Vector2.Zero, new Vector2(640f, 260f));
        var lookKeys = Label("Caption", keyLook.Transform, new Vector2(0f, -22f), new Vector2(600f, 50f), "", 36f, "#ffffff", bold: true);
        KeyNames(lookKeys, "Look around with <color=#ffc602>{0}</color> and <color=#ffc602>{1}</color>", InputAction.LookLeft, InputAction.LookRight);
        Label("Mouse", keyLook.Transform, new Vector2(0f, 28f), new Vector2(600f, 40f), "<i>or hold the right mouse button and move</i>", 28f, "#c9d1e0");
        look.SetActive(false);
        tutorial.TouchpadTutorial = look;
        tutorial.TouchPadAnimator = Looping(look, "Sweep");
        tutorial.TouchPad = hud.TouchPadImage.GameObject;
        tutorial.touchPad = hud.TouchPad;
        tutorial.touchpadRayCast.Add(hud.TouchPadImage);

        var touch = hudRoot.GameObject.AddComponent<TouchControls>();
        touch.Controls = new[] { hud.JoystickBack.GameObject, hud.TouchPadImage.GameObject, hud.SecondHandButton.GameObject };
        touch.TouchHints = new[] { ring.GameObject, stickHand, touchLook };
        touch.KeyHints = new[] { keys, keyHand, keyLook };

        // Step 3: the interact button, ringed, with a hand on it while it is offered.
        var handAt = Local(hud.HandButton.Transform);
        var buttonRing = Image("HandButtonHighlight", hudRoot, handAt, new Vector2(280f, 280f), "#ffc602", Pictures.JoystickBack);
        Pulse(buttonRing.GameObject, Vector2.Zero, 0.08f);
        buttonRing.GameObject.SetActive(false);
        tutorial.HandButtonBG = buttonRing.GameObject;
        var pressHand = Hand(hudRoot, handAt + new Vector2(-60f, 90f), 140f);
        Pulse(pressHand, new Vector2(25f, -35f), 0f);
        pressHand.SetActive(false);
        tutorial.HandBtn = pressHand;
        var follow = hud.HandButton.GameObject.AddComponent<EnableEvent>();
        follow._TutorialEnableEvent = new List<Action>();
        follow._TutorialDisableEvent = new List<Action>();

        // Step 4: everything on the computer but the equipment entry is out of reach until the machine is bought;
        // entry 1 is the back button the player needs afterwards.
        var bar = computer.Panel;
        tutorial.shopRaycastTargets.Add(bar.buttonsList[0].TargetGraphic!);
        tutorial.shopRaycastTargets.Add(computer.BackButton.TargetGraphic!);
        tutorial.shopRaycastTargets.Add(bar.buttonsList[2].TargetGraphic!);
        tutorial.shopRaycastTargets.Add(bar.buttonsList[3].TargetGraphic!);
        var entry = bar.buttonsList[1];
        var entryPulse = Pulse(entry.GameObject, Vector2.Zero, 0.06f);
        entryPulse.Enabled = false;
        tutorial.gymEquipmentAnim = entryPulse;
        // The computer's and the desk's hands live on a layer of their own above those pages, so nothing covers them.
        var layer = Canvas("TutorialPointers", sortOrder: PointerLayer).Transform;
        tutorial.HandButtonSideBar = Pointer(layer, entry, new Vector2(150f, 30f), 120f, new Vector2(-30f, -10f),
            "Click <color=#ffc602>Equipment</color>", new Vector2(250f, 0f), 290f, out _);

        // Step 5: the buy button of the equipment page.
        var buy = computer.Pages[1].GetComponent<GymEquipment>()!.buyButton;
        var buyPulse = Pulse(buy.GameObject, Vector2.Zero, 0.06f);
        buyPulse.Enabled = false;
        tutorial.buyBtnAnim = buyPulse;
        tutorial.buyHandBtn = Pointer(layer, buy, new Vector2(60f, 95f), 120f, new Vector2(-15f, -30f),
            "Click <color=#ffc602>Buy</color>", new Vector2(-60f, -190f), 220f, out _);

        // Step 6: back out of the computer, then follow the footprints to the door.
        var back = computer.BackButton;
        tutorial.backBtnHand = Pointer(layer, back, new Vector2(-20f, 110f), 110f, new Vector2(0f, -25f),
            "Click <color=#ffc602>BACK</color> or press {back}", new Vector2(-730f, -110f), 440f, out var backPulse);
        backPulse.Enabled = false;
        tutorial.backBtnHandAnim = backPulse;
        tutorial.Computer = places.Computer.GetComponent<BoxCollider>();
        tutorial.mainDoor = places.EntranceDoor.GetComponent<MainDoor>();
        tutorial.FootStepsHolder = Footprints(places.Root);

        // Step 8: the desk's accept button; the banner beside the desk says what to do.
        var accept = managers.GetComponent<UIManager>()!.MembershipPanel.IssueMemberShipBtn;
        tutorial.AcceptHandBtn = Pointer(layer, accept, new Vector2(110f, 25f), 120f, new Vector2(-15f, -30f), "", Vector2.Zero, 0f, out var acceptPulse);
        tutorial.acceptHandBtnAnim = acceptPulse;

        places.TutorialTrigger.GameObject.AddComponent<TutorialCollider>();
        managers.GetComponent<UIManager>()!.tutorialCompleted = BuildCompletedPanel(panels.Canvas.Transform);
    }

    private static TutorialCompleted BuildCompletedPanel(Transform root)
    {
        var screen = Image("TutorialCompletedPanel", root, new Vector2(960f, 540f), new Vector2(1920f, 1080f), "#0a0d14b0", touch: true);
        var card = Image("Card", screen.Transform, Vector2.Zero, new Vector2(800f, 600f), "#1c2230", Pictures.Round).Transform;
        Image("Ribbon", card, new Vector2(0f, -250f), new Vector2(700f, 110f), "#3fae5a", Pictures.Round);
        Label("Title", card, new Vector2(0f, -252f), new Vector2(660f, 90f), "CLUB OPEN!", 64f, "#ffffff", bold: true);
        Label("Message", card, new Vector2(0f, -130f), new Vector2(700f, 100f), "Your first member is in. You're ready to run the club!\nHere is a gift to grow it:", 32f, "#c9d1e0");
        var cash = Node("CashReward", card, new Vector2(0f, 20f), new Vector2(260f, 150f));
        Image("Icon", cash.Transform, new Vector2(0f, -20f), new Vector2(140f, 100f), "#ffffff", Pictures.Cash);
        Label("Amount", cash.Transform, new Vector2(0f, 55f), new Vector2(240f, 56f), "+" + TutorialCompleted.Reward, 46f, "#7ee07e", bold: true);
        var go = Button("ContinueButton", card, new Vector2(0f, 210f), new Vector2(380f, 104f), "#3fae5a", "CONTINUE", 46f);

        var panel = screen.GameObject.AddComponent<TutorialCompleted>();
        panel.CashParent = cash;
        panel._Anim = screen.GameObject.AddComponent<UIAnimation>();
        // The reward's flight (1 s) is seen while the panel fades.
        panel._Anim.OutroDuration = 1f;
        go.OnClick.AddListener(panel.Tap_To_Continue);
        screen.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>Pairs of footprints from the office to the entrance, hidden until the tutorial needs them.</summary>
    private static GameObject Footprints(Transform club)
    {
        var holder = SceneKit.Group("FootSteps", club);
        var paint = Palette.Get("Footprint", "#ffc602");
        var n = 0;
        for (var leg = 0; leg + 1 < FootprintRoute.Length; leg++)
        {
            var from = FootprintRoute[leg];
            var to = FootprintRoute[leg + 1];
            var along = Vector3.Normalize(to - from);
            var side = new Vector3(-along.Z, 0f, along.X);
            var yaw = MathF.Atan2(-along.X, -along.Z) * 180f / MathF.PI;
            var length = Vector3.Distance(from, to);
            for (var d = 0f; d < length; d += FootprintStep, n++)
            {
                var at = from + along * d + side * (n % 2 == 0 ? 0.13f : -0.13f) + new Vector3(0f, 0.012f, 0f);
                SceneKit.Box("Footprint", holder.Transform, at, new Vector3(0.13f, 0.01f, 0.26f), paint, isStatic: false, yaw: yaw);
            }
        }
        holder.SetActive(false);
        return holder;
    }

    /// <summary>Above the computer (30) and the desk (20), below the pause panel and the messages.</summary>
    public const int PointerLayer = 32;

    /// <summary>A hand that follows <paramref name="target"/> on the pointers' layer, with an optional caption beside it.</summary>
    private static GameObject Pointer(Transform layer, Button target, Vector2 offset, float size, Vector2 travel,
        string caption, Vector2 captionAt, float captionWidth, out HintPulse pulse)
    {
        var root = Node("TutorialPointer", layer, Vector2.Zero, new Vector2(size, size));
        var body = Node("Body", root.Transform, Vector2.Zero, new Vector2(size, size));
        var pointer = root.AddComponent<TutorialPointer>();
        pointer.Target = target.GetComponent<RectTransform>()!;
        pointer.Offset = offset;
        pointer.Body = body;
        if (caption.Length > 0)
        {
            var bubble = Image("Caption", body.Transform, captionAt, new Vector2(captionWidth, 60f), "#101521e6", Pictures.Round);
            pointer.Caption = Label("Text", bubble.Transform, Vector2.Zero, new Vector2(captionWidth - 20f, 54f), "", 30f, "#ffffff", bold: true);
            pointer.CaptionLine = caption;
        }
        // The hand is drawn after its caption, so its fingertip is never under the bubble.
        var hand = Hand(body.Transform, Vector2.Zero, size);
        pulse = Pulse(hand, travel, 0f);
        root.SetActive(false);
        return root;
    }

    /// <summary>The forward and back keys as keycaps, named from the player's bindings.</summary>
    private static GameObject MoveKeysCard(Transform parent, Vector2 center)
    {
        // A gold edge like the joystick's ring, so the eye finds it the same way.
        var frame = Image("MoveKeysHint", parent, center, new Vector2(372f, 312f), "#ffc602", Pictures.Round);
        var card = Image("Card", frame.Transform, Vector2.Zero, new Vector2(360f, 300f), "#101521f2", Pictures.Round);
        Label("Title", card.Transform, new Vector2(0f, -112f), new Vector2(320f, 44f), "WALK", 30f, ClubHud.Gold, bold: true);
        KeyCap(card.Transform, new Vector2(-90f, -40f), InputAction.MoveForward);
        Label("Forward", card.Transform, new Vector2(50f, -40f), new Vector2(170f, 50f), "forward", 32f, "#ffffff", TextAlign.Left);
        KeyCap(card.Transform, new Vector2(-90f, 52f), InputAction.MoveBack);
        Label("Back", card.Transform, new Vector2(50f, 52f), new Vector2(170f, 50f), "back", 32f, "#ffffff", TextAlign.Left);
        Label("Stick", card.Transform, new Vector2(0f, 118f), new Vector2(320f, 36f), "<i>or the left stick</i>", 26f, "#c9d1e0");
        return frame.GameObject;
    }

    private static void KeyCap(Transform card, Vector2 at, InputAction action)
    {
        var cap = Image("KeyCap" + action, card, at, new Vector2(84f, 80f), "#2a3347", Pictures.Round);
        var name = Label("Key", cap.Transform, Vector2.Zero, new Vector2(80f, 72f), "", 40f, ClubHud.Gold, bold: true);
        KeyNames(name, "{0}", action);
    }

    private static void KeyNames(Text label, string format, params InputAction[] actions)
    {
        var names = label.GameObject.AddComponent<KeyNamesLabel>();
        names.Label = label;
        names.Format = format;
        names.Actions = actions;
    }

    private static GameObject Hand(Transform parent, Vector2 center, float size) =>
        Image("TutorialHand", parent, center, new Vector2(size, size), "#ffffff", Pictures.Get("icon.pointer.hand", "icon:tap", "#ffffff")).GameObject;

    private static HintPulse Pulse(GameObject hint, Vector2 travel, float swell)
    {
        var pulse = hint.AddComponent<HintPulse>();
        pulse.Travel = travel;
        pulse.Swell = swell;
        return pulse;
    }

    private static Animator Looping(GameObject obj, string state)
    {
        var controller = new AnimatorController(obj.Name);
        controller.AddState(state, new AnimationClip(state, 1f, loop: true));
        var animator = obj.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    private static Vector2 Local(Transform t) => new(t.LocalPosition.X, t.LocalPosition.Y);
}
