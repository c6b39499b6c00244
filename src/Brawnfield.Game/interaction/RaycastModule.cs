using System.Numerics;
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// The player's view ray: whatever lies straight ahead within reach offers its action button, and a press acts
/// on it. Also sends an accepted customer to its changing room, and reads the mop swipes while a cleaning runs.
/// </summary>
public class RaycastModule : Singleton<RaycastModule>
{
    public bool isClicked;
    public Transform _TransformRay = null!;
    public int layerMask;
    public bool _RayCast;
    public bool detectSwipe;
    public Animator? _MOPAnim;
    public Waste? _Waste;
    public GlowingMaterial_Setting? _GlowWaste;
    public Vector2 fingerDownPosition;
    public Vector2 fingerUpPosition;
    public bool detectSwipeOnlyAfterRelease;
    public float minSwipeDistance = 20f;
    public NPCBehaviour? nPCBehaviour;

    /// <summary>How far ahead the player can reach.</summary>
    public const float Reach = 3f;

    /// <summary>Degrees off the view within which the front customer is served: the dot need not sit on them.</summary>
    public const float ServeAngle = 20f;

    /// <summary>Seconds a piece of trash takes to vanish under the mop, and how long its puff hangs in the air after.</summary>
    public const float WipeTime = 0.1f;
    public const float PuffTime = 0.9f;

    // The customer already given a cubicle or waiting spot, so a second dispatch call cannot give it another.
    private NPCBehaviour? dispatched;

    // The view ray is set up after the trash; unless the scene gave it one, it swings the trash manager's mop.
    protected override void Awake()
    {
        if (_MOPAnim == null && WasteManager.Instance.Exists()) _MOPAnim = WasteManager.Instance._Sweeper._MopAnim;
    }

    /// <summary>Bound to the action buttons: the next frame's target takes the press.</summary>
    public void ChangeState(bool setClicked) => isClicked = setClicked;

    public NPCBehaviour? getNPCBehaviour() => nPCBehaviour.Exists() ? nPCBehaviour : null;

    protected override void Update()
    {
        // E and Space are the keyboard's action button; they count only while a button is there to press.
        if (Engine.Input.ActionPressed && AnActionIsShown()) ChangeState(true);
        if (!_RayCast) CheckTarget();
        else if (detectSwipe) DetectSwipe();
        // A press acts on what the ray finds this frame or not at all: one that found no target is dropped,
        // so it cannot open something the player turns to later.
        isClicked = false;
    }

    // A button under an open panel cannot be pressed by touch, so its key does nothing either.
    private bool AnActionIsShown()
    {
        var waste = WasteManager.Instance;
        var ui = UIManager.Instance;
        var screen = Engine.UI;
        return screen.IsReachable(waste.SweeperBtn) || screen.IsReachable(waste.HandBtn) || screen.IsReachable(ui.HandButton);
    }

    private void CheckTarget()
    {
        var seen = Engine.Physics.Raycast(Transform.Position, _TransformRay.Forward, out var hit, Reach, layerMask);
        // What the dot is on acts first; failing that, the customer waiting at the front of the desk, if near the view.
        var target = seen && Actionable(hit.GameObject) ? hit.GameObject : FrontCustomerNearTheView() ?? (seen ? hit.GameObject : null);
        if (target == null)
        {
            HideTheActions();
            return;
        }

        var waste = target.GetComponent<Waste>();
        if (waste != null)
        {
            WasteManager.Instance.SweeperBtn.GameObject.SetActive(true);
            if (!isClicked) return;
            HideTheActions();
            isClicked = false;
            WasteManager.Instance._WasteModel = target;
            _Waste = waste;
            setCleaning();
            return;
        }

        // The door and the computer are only recognised on objects that can glow.
        var glow = target.GetComponent<GlowingMaterial_Setting>();
        if (glow != null)
        {
            if (glow.RayHit)
            {
                WasteManager.Instance.SweeperBtn.GameObject.SetActive(true);
                if (!isClicked) return;
                HideTheActions();
                isClicked = false;
                WasteManager.Instance._WasteModel = target;
                _GlowWaste = glow;
                glow.RayHit = false;
                setCleaningOfTheObject3D();
                return;
            }

            var door = target.GetComponent<MainDoor>();
            if (door != null)
            {
                if (!door.interact) return;
                OfferTheHand();
                if (!isClicked) return;
                HideTheActions();
                TakeThePress();
                door.anim.Enabled = true;
                TutorialManager.Instance.stopSixthStep();
                return;
            }

            if (target.GetComponent<Computer>() != null)
            {
                // Looking at the computer is itself a tutorial step, pressed or not.
                if (PlayerPrefs.GetInt(TutorialManager.Tutorial) == 0 && PlayerPrefs.GetInt(TutorialManager.SecondStepOfTutorial) == 0)
                {
                    PlayerPrefs.SetInt(TutorialManager.SecondStepOfTutorial, 1);
                    TutorialManager.Instance.StopSecondStep(false);
                }
                OfferTheHand();
                if (!isClicked) return;
                HideTheActions();
                TakeThePress();
                var connecting = UIManager.Instance._ConnectingPanel;
                if (connecting.Exists()) connecting.GameObject.SetActive(true);
                TutorialManager.Instance.StopThirdStep();
                return;
            }
        }

        var npcHit = target.GetComponent<NPCHit>();
        if (npcHit != null && npcHit._NPC_On_The_Priority)
        {
            OfferTheHand();
            if (!isClicked) return;
            HideTheActions();
            TakeThePress();
            nPCBehaviour = target.GetComponent<NPCBehaviour>()!;
            npcHit._NPC_On_The_Priority = false;
            var panel = UIManager.Instance.MembershipPanel;
            panel.nPCBehaviour = nPCBehaviour;
            panel.GameObject.SetActive(true);
            nPCBehaviour.stopTimer();
        }
    }

    private static bool Actionable(GameObject target)
    {
        if (target.GetComponent<Waste>() != null) return true;
        var glow = target.GetComponent<GlowingMaterial_Setting>();
        if (glow != null && (glow.RayHit || target.GetComponent<MainDoor>() is { interact: true } || target.GetComponent<Computer>() != null)) return true;
        var npc = target.GetComponent<NPCHit>();
        return npc != null && npc._NPC_On_The_Priority;
    }

    /// <summary>
    /// The customer at the front of the desk queue, when within reach, within <see cref="ServeAngle"/> of the view
    /// and not behind a wall; else null.
    /// </summary>
    private GameObject? FrontCustomerNearTheView()
    {
        var manager = NPCManager.Instance;
        if (!manager.Exists() || manager._QueueAtCounter.Count == 0) return null;
        var front = manager._QueueAtCounter[0]._NPC_On_Counter;
        if (!front.Exists()) return null;
        var npcHit = front!.GetComponent<NPCHit>();
        var body = front.GetComponent<CapsuleCollider>();
        if (npcHit == null || !npcHit._NPC_On_The_Priority || body == null) return null;

        var eye = Transform.Position;
        var forward = _TransformRay.Forward;
        var feet = front.Transform.Position;
        var bottom = feet + new Vector3(0f, body.Radius, 0f);
        var top = feet + new Vector3(0f, MathF.Max(body.Radius, body.Height - body.Radius), 0f);
        // The point of the body's axis nearest the line of sight, then how far off the view it lies.
        var along = Math.Clamp((eye + forward * Vector3.Dot(bottom - eye, forward)).Y - bottom.Y, 0f, top.Y - bottom.Y);
        var point = bottom + new Vector3(0f, along, 0f);
        var towards = point - eye;
        var distance = towards.Length();
        if (distance < 1e-3f || distance - body.Radius > Reach) return null;
        var cos = Vector3.Dot(towards / distance, forward);
        if (cos < MathF.Cos(ServeAngle * MathF.PI / 180f)) return null;
        if (Engine.Physics.Raycast(eye, towards / distance, out _, distance, 1 << Layers.Walls)) return null;
        return front;
    }

    /// <summary>The accepted customer takes the first free cubicle of its room, else the first free waiting spot.</summary>
    public void SendNpcToTheChangingRoom()
    {
        var npc = getNPCBehaviour();
        if (npc == null || npc == dispatched) return;
        WasteManager.Instance.HandBtn.GameObject.SetActive(false);
        var room = npc._GenderModel == Gender.Male ? NPCManager.Instance._Male_Changing_Room : NPCManager.Instance._Female_Changing_Room;

        foreach (var cubicle in room._Changing_Room_Properties)
        {
            if (cubicle.isOccupied) continue;
            npc._ChangingRoomTransform = cubicle._NPC_Position;
            npc.StopTimerCoroutine();
            cubicle.isOccupied = true;
            cubicle._NPC_On_Changing_Room = npc.GameObject;
            dispatched = npc;
            npc.StartWaitingAreaFunctionality(cubicle._NPC_Position, npc.ClothChangingTimer(), true);
            return;
        }
        foreach (var spot in room._Waiting_Area_Properties)
        {
            if (spot.isOccupied) continue;
            npc._ChangingRoomTransform = spot._NPC_Position;
            npc.StopTimerCoroutine();
            spot.isOccupied = true;
            spot._NPC_On_Waiting_Room = npc.GameObject;
            dispatched = npc;
            npc.StartWaitingAreaFunctionality(spot._NPC_Position, npc.ClothChangingTimer(), false);
            return;
        }
        // Room full: the customer keeps the front of the desk until a cubicle or waiting spot frees.
    }

    /// <summary>Mops up the sprite trash in <see cref="_Waste"/>; the view ray rests until it is gone.</summary>
    public void setCleaning()
    {
        if (SoundsManager.Instance.Exists())
        {
            SoundsManager.Instance.ClickSound();
            SoundsManager.Instance.LoopAudioSourceSet(SoundsManager.Instance._Cleaning_Sound);
        }
        _RayCast = true;
        _Waste!.StopBlinking();
        HideTheTrashHud();
        WasteManager.Instance._Sweeper.setMopFunctionality();
    }

    /// <summary>Mops up the 3D trash in <see cref="_GlowWaste"/>, whose flag the view ray has already cleared.</summary>
    public void setCleaningOfTheObject3D()
    {
        if (SoundsManager.Instance.Exists()) SoundsManager.Instance.ClickSound();
        HideTheTrashHud();
        var glow = _GlowWaste!;
        glow.Remove_Glowing();
        _RayCast = true;
        WasteManager.Instance._Sweeper.Wipe();
        ShrinkAway(WasteManager.Instance._WasteModel!, glow);
    }

    /// <summary>The sprite trash shrinks away under the mop.</summary>
    public void setWasteObjectProperties() => ShrinkAway(WasteManager.Instance._WasteModel!, null);

    /// <summary>The puff over a cleaned spot clears.</summary>
    public void setSmokeParticle() => WasteManager.Instance._SmokeParticles.SetActive(false);

    private static void HideTheTrashHud()
    {
        var waste = WasteManager.Instance;
        waste.SweeperBtn.GameObject.SetActive(false);
        if (!GameManager.Instance.Exists() || !GameManager.Instance.showCustomerInstruction)
            InstructionManager.Instance._InstructionParent.SetActive(false);
        waste.setWasteRelatedGameObjects(false);
    }

    private void ShrinkAway(GameObject item, GlowingMaterial_Setting? glow)
    {
        var scale = item.Transform.LocalScale;
        Engine.Tweens.Scale(item.Transform, Vector3.Zero, WipeTime).OnComplete(() => Cleaned(item, scale, glow));
    }

    private void Cleaned(GameObject item, Vector3 scale, GlowingMaterial_Setting? glow)
    {
        var waste = WasteManager.Instance;
        if (SoundsManager.Instance.Exists())
        {
            SoundsManager.Instance.StopLoopAudioSound();
            SoundsManager.Instance.SetGamePlayAudio(SoundsManager.Instance._Cleaning_Completed_Sound);
        }
        var puff = waste._SmokeParticles;
        puff.Transform.Position = item.Transform.Position;
        // The puff billows out over its time in the air.
        puff.Transform.LocalScale = Vector3.One * 0.5f;
        puff.SetActive(true);
        Engine.Tweens.Scale(puff.Transform, Vector3.One, PuffTime);
        item.SetActive(false);
        item.Transform.LocalScale = scale;
        waste.setWasteRelatedGameObjects(true);
        _RayCast = false;
        // Cleanable again the next time it comes back.
        if (glow != null) glow.RayHit = true;
        XPManager.Instance.AddXP(1);
        waste.setInstructionHandler();
        // A second cleaning inside the first one's puff keeps its own puff for the full time.
        CancelInvoke(nameof(setSmokeParticle));
        Invoke(nameof(setSmokeParticle), PuffTime);
    }

    private void DetectSwipe()
    {
        var input = Engine.Input;
        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    fingerDownPosition = touch.Position;
                    fingerUpPosition = touch.Position;
                    break;
                case TouchPhase.Moved when !detectSwipeOnlyAfterRelease:
                    fingerUpPosition = touch.Position;
                    DetectDirection();
                    break;
                case TouchPhase.Ended:
                    fingerUpPosition = touch.Position;
                    DetectDirection();
                    break;
            }
        }
    }

    private void DetectDirection()
    {
        if (Vector2.Distance(fingerDownPosition, fingerUpPosition) < minSwipeDistance) return;
        detectSwipe = false;
        if (_MOPAnim.Exists()) _MOPAnim!.Enabled = true;
        var dx = fingerUpPosition.X - fingerDownPosition.X;
        // Screen pixels count downwards, so a finger moving up the screen makes dy positive here.
        var dy = fingerDownPosition.Y - fingerUpPosition.Y;
        if (MathF.Abs(dx) > MathF.Abs(dy)) Log.Info(dx > 0 ? "Right Swipe" : "Left Swipe");
        else Log.Info(dy > 0 ? "Up Swipe" : "Down Swipe");
        fingerDownPosition = fingerUpPosition;
    }

    private static void HideTheActions()
    {
        var waste = WasteManager.Instance;
        waste.SweeperBtn.GameObject.SetActive(false);
        waste.HandBtn.GameObject.SetActive(false);
        var ui = UIManager.Instance;
        // The aiming dot comes back when an offered hand goes away (cut scenes hide it and leave it hidden).
        if (ui.HandButton.GameObject.ActiveSelf) ui.Pointer.SetActive(true);
        ui.HandButton.GameObject.SetActive(false);
    }

    private static void OfferTheHand()
    {
        WasteManager.Instance.HandBtn.GameObject.SetActive(true);
        var ui = UIManager.Instance;
        ui.HandButton.GameObject.SetActive(true);
        ui.Pointer.SetActive(false);
    }

    private void TakeThePress()
    {
        if (SoundsManager.Instance.Exists()) SoundsManager.Instance.ClickSound();
        isClicked = false;
    }
}
