/*
 * Checks the membership desk in the club: what the panel shows for a customer, which decision it
 * allows, and what accepting, refusing or stepping back does to cash, XP, camera, rooms and the
 * queue. A test gets a loaded club from DeskDriver.Club, brings a customer to the front slot, sets
 * machine or room flags, opens the desk and then presses buttons or keys while advancing time.
 * State is read through the managers' static Instance properties, so the club has to be loaded
 * before they are used. Flags that decide the first view of the panel are set before it opens;
 * later changes are picked up while it stays open.
 */
using System.Numerics;
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

public class MembershipDeskTests
{
    /// <summary>
    /// Has to equal the cash that DeskDriver.Club writes into the prefs; change both together.
    /// </summary>
    private const int StartCash = 1000;

    /// <summary>
    /// The row icons start with the customer's own category, then list the others. The own row is
    /// "ok" only if that machine and the ones of every lower category are bought and its slot is
    /// free. So a Standard customer whose Standard machine is bought but whose Basic one is not
    /// gets "no no -", and the reason names the Basic machine. With both lower machines missing, a
    /// Premium customer is told to buy the Standard one first.
    /// </summary>
    [Theory]
    // category, bought (basic, standard, premium), own machine busy, row icons ("ok", "no", "busy", "-" hidden), slot icon,
    // accept open, the reason under a greyed accept ("" none)
    [InlineData(0, true, false, false, false, "ok - -", "free", true, "")]
    [InlineData(0, false, true, true, false, "no - -", "missing", false, "Buy a {0} first")]
    [InlineData(1, true, true, false, true, "busy ok -", "busy", false, "All {1}s are busy")]
    [InlineData(1, false, true, false, false, "no no -", "missing", false, "Buy a {0} first")]
    [InlineData(2, true, false, true, false, "no no ok", "missing", false, "Buy a {1} first")]
    [InlineData(2, false, false, true, false, "no no no", "missing", false, "Buy a {1} first")]
    [InlineData(2, true, true, true, false, "ok ok ok", "free", true, "")]
    public void The_desk_shows_the_training_plan_and_allows_exactly_one_decision(int category, bool basic, bool standard, bool premium,
        bool busy, string rows, string slot, bool acceptOpen, string reason)
    {
        using var g = DeskDriver.Club();
        var catalogue = g.Find<ComputerHandler>();
        // The category is forced in the setup callback, after the customer has started.
        // _RandomMachine holds one index per category, and these pick the catalogue entries and
        // the slot that are changed below.
        var npc = DeskDriver.CustomerAtFront(g, n => n._NPC_Category = (NPC_Category)category);
        var choice = npc._RandomMachine;
        catalogue.basicMachines[choice.basicMachineNo].isPurchased = basic;
        catalogue.standardMachines[choice.standardMachineNo].isPurchased = standard;
        catalogue.premiumMachines[choice.premiumMachineNo].isPurchased = premium;
        DeskDriver.Slot(category, npc).isOccupied = busy;

        var panel = DeskDriver.OpenDesk(g, npc);
        var view = panel._MachineAvailability;
        var expected = rows.Split(' ');
        for (var row = 0; row < 3; row++)
        {
            var icon = view.MachineAvailable[row];
            Assert.Equal(expected[row] != "-", icon.GameObject.ActiveSelf);
            // A hidden row has no icon worth comparing, so only its inactive state is checked.
            if (expected[row] == "-") continue;
            var sprite = expected[row] switch
            {
                "ok" => panel.icons.MachineAvailableIcon,
                "busy" => panel.icons.MachineWaitingOccupied,
                _ => panel.icons.MachineNotAvailableIcon,
            };
            Assert.Same(sprite, icon.Sprite);
        }
        // The one line under the plan names what keeps the customer out.
        var names = Enumerable.Range(0, 3).Select(c => DeskDriver.CatalogueEntry(g, c, npc).machineName).ToArray();
        Assert.Equal(reason.Length > 0, panel.AcceptReason.GameObject.ActiveSelf);
        if (reason.Length > 0) Assert.Equal(string.Format(reason, names[0], names[1], names[2]), panel.AcceptReason.Value);
        var slotIcon = view.AvailableSlots[0];
        Assert.True(slotIcon.GameObject.ActiveSelf);
        // The sprite names mislead here: MachineOccupied is expected for a machine that is
        // missing, while one in use shows MachineWaitingOccupied.
        var slotSprite = slot switch
        {
            "free" => panel.icons.MachineNotOccupied,
            "busy" => panel.icons.MachineWaitingOccupied,
            _ => panel.icons.MachineOccupied,
        };
        Assert.Same(slotSprite, slotIcon.Sprite);
        // Accept and refuse are opposites: a customer who can be served cannot be refused, and one
        // who cannot be served can only be refused.
        Assert.Equal(acceptOpen, panel.IssueMemberShipBtn.Interactable);
        Assert.Equal(!acceptOpen, panel.RefuseMembershipBtn.Interactable);

        // Pictures in row order: own category first, then down, the remaining one last; every picture at its own size.
        var order = category switch { 0 => new[] { 0, 1, 2 }, 1 => new[] { 1, 0, 2 }, _ => new[] { 2, 1, 0 } };
        // Maps each row to a category. For a Standard customer the order is 1, 0, 2, so row 1 must
        // carry the Basic picture. The size check compares with the sprite's own width and height,
        // which fails if a picture is stretched to a common frame.
        for (var row = 0; row < 3; row++)
        {
            var picture = view.MachineImg[row];
            Assert.Same(DeskDriver.Slot(order[row], npc).MachineAvail_Img, picture.Sprite);
            Assert.Equal(new Vector2(picture.Sprite!.Width, picture.Sprite.Height), picture.RectTransform.Size);
        }
        Assert.Same(DeskDriver.Slot(category, npc).LogoImg, panel.MachineLogo.Sprite);
        Assert.Equal(new Vector2(panel.MachineLogo.Sprite!.Width, panel.MachineLogo.Sprite.Height), panel.MachineLogo.RectTransform.Size);

        // The button that is closed does nothing when pressed.
        var closed = acceptOpen ? panel.RefuseMembershipBtn : panel.IssueMemberShipBtn;
        g.Click(closed);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal(StartCash, g.Pref(ConstantManager.totalCash));
    }

    /// <summary>
    /// The padding is part of the expected text: the one-digit daily fees 5 and 8 have a space
    /// after the sprite tag and 12 has none, while the membership fees keep the space at 40 and at
    /// 120 alike.
    /// </summary>
    [Theory]
    [InlineData(0, "BASIC", "<sprite=0> 5", "<sprite=0> 40")]
    [InlineData(1, "STANDARD", "<sprite=0> 8", "<sprite=0> 80")]
    [InlineData(2, "PREMIUM", "<sprite=0>12", "<sprite=0> 120")]
    public void The_desk_names_the_customer_its_category_its_fees_and_the_machine_it_wants(int category, string word, string daily, string fee)
    {
        using var g = DeskDriver.Club();
        var npc = DeskDriver.CustomerAtFront(g, n => n._NPC_Category = (NPC_Category)category);
        var panel = DeskDriver.OpenDesk(g, npc);

        Assert.Equal(word, panel.NPC_Type.Value);
        Assert.Equal(category, panel.EconomyIndex);
        // Whatever the category, the fees are shown in entry 0 of _MemberShip; EconomyIndex is
        // what tells the categories apart.
        Assert.Equal(daily, panel._MemberShip[0].SelectedDailyFee.Value);
        Assert.Equal(fee, panel._MemberShip[0].SelectedMembershipFee.Value);
        Assert.Equal(npc.NPC_Properties.NPC_Name, panel.Name_Text.Value);
        var wanted = DeskDriver.CatalogueEntry(g, category, npc).machineName;
        Assert.Equal("Hey! I Want <color=#ffcc00><i>" + wanted + "</i></color> for exercise.", panel.Top_Text.Value);
        Assert.Equal(Color.Hex(Palette.CategoryHex(category)), panel.CategoryBadge.Color);
    }

    /// <summary>
    /// Cash and XP move at different times. The Standard fee of 80 is in the prefs right after the
    /// click, while the ten XP arrive somewhere between 1.5 and 2.1 seconds later.
    /// </summary>
    [Fact]
    public void Accepting_a_standard_customer_charges_its_membership_fee_at_once_and_gives_ten_xp_after_the_badge()
    {
        using var g = DeskDriver.Club();
        var npc = DeskDriver.CustomerAtFront(g, n => n._NPC_Category = NPC_Category.Standard);
        DeskDriver.OwnEverything(g);
        var panel = DeskDriver.OpenDesk(g, npc);
        var xpBefore = LevelManager.Instance.currentTotalXp;

        g.Click(panel.IssueMemberShipBtn);
        Assert.Equal(StartCash + panel.MembershipEconomy[1].MembershipFee, g.Pref(ConstantManager.totalCash));
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(xpBefore, LevelManager.Instance.currentTotalXp);
        g.Advance(1.5f);
        Assert.Equal(xpBefore, LevelManager.Instance.currentTotalXp);
        g.Advance(0.6f);
        Assert.Equal(xpBefore + 10, LevelManager.Instance.currentTotalXp);
        // The daily fee is shown only, never charged.
        g.Advance(3f);
        // By now 5.1 seconds have passed and the total is still 1000 + 80 = 1080. Adding the daily
        // fee of 8 as well would give 1088 and fail here.
        Assert.Equal(StartCash + 80, g.Pref(ConstantManager.totalCash));

        // Off to the first cubicle of the customer's room; the desk slot is free again.
        var room = NPCManager.Instance.RoomFor(npc._GenderModel);
        var cubicle = room._Changing_Room_Properties[0];
        Assert.True(cubicle.isOccupied);
        Assert.Same(npc.GameObject, cubicle._NPC_On_Changing_Room);
        Assert.Same(cubicle._NPC_Position, npc._ChangingRoomTransform);
        Assert.Null(NPCManager.Instance._QueueAtCounter[0]._NPC_On_Counter);
        Assert.Equal("Walking", npc._NPC_Anim.CurrentStateName);
    }

    /// <summary>
    /// A refusal pays nothing, frees the front slot and takes no cubicle in either room. The
    /// customer's agent must be enabled so that it can walk out.
    /// </summary>
    [Fact]
    public void Refusing_sends_the_customer_out_and_costs_ten_xp()
    {
        using var g = DeskDriver.Club();
        var npc = DeskDriver.CustomerAtFront(g);
        var panel = DeskDriver.OpenDesk(g, npc);
        // Twenty XP are added first so that the total has room for the loss of ten.
        LevelManager.Instance.AddXP(20);
        var xpBefore = LevelManager.Instance.currentTotalXp;

        g.Click(panel.RefuseMembershipBtn);
        Assert.False(panel.GameObject.ActiveSelf);
        // The loss is read after 2.1 seconds, by which time the gain for an accepted customer has
        // arrived as well.
        g.Advance(2.1f);
        Assert.Equal(xpBefore - 10, LevelManager.Instance.currentTotalXp);
        Assert.Equal(StartCash, g.Pref(ConstantManager.totalCash));
        Assert.True(npc._NPCAgent.Enabled);
        Assert.Null(NPCManager.Instance._QueueAtCounter[0]._NPC_On_Counter);
        Assert.All(NPCManager.Instance._Male_Changing_Room._Changing_Room_Properties, c => Assert.False(c.isOccupied));
        Assert.All(NPCManager.Instance._Female_Changing_Room._Changing_Room_Properties, c => Assert.False(c.isOccupied));
    }

    /// <summary>
    /// Follows the desk camera through one whole trip. It is a child of the main camera, so a local
    /// position of zero means that it sits at the player's eye. Each flight is sampled twice: after
    /// 0.6 seconds it must still be under way, and after 0.75 seconds it must be over.
    /// </summary>
    [Fact]
    public void The_desk_camera_flies_in_from_the_players_eye_and_back_and_the_player_stands_behind_the_desk()
    {
        using var g = DeskDriver.Club();
        var npc = DeskDriver.CustomerAtFront(g);
        DeskDriver.OwnEverything(g);
        var ui = UIManager.Instance;
        var cam = ui.CounterCam.Transform;
        var lens = ui.CounterCam.GetComponent<Camera>()!;
        Assert.False(ui.CounterCam.ActiveSelf);
        Assert.Same(ui.MainCam.Transform, cam.Parent);
        Assert.Equal(Vector3.Zero, cam.LocalPosition);

        // The customer is served from the wrong side of the counter: the desk puts the player behind it.
        DeskDriver.Look(g, new Vector3(-4.5f, 0f, -4.9f), yaw: 90f);
        DeskDriver.PressAction(g);
        var panel = ui.MembershipPanel;
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.True(ui.CounterCam.ActiveSelf);
        // The main camera's culling mask is mainCamStartLayers while the desk camera has the view.
        // It goes back to MainCamLayer only once the return flight has ended, not at the click.
        Assert.Equal(ui.mainCamStartLayers, ui.MainCam.CullingMask);
        var player = g.Engine.Find("Player")!.Transform;
        Assert.Equal(ui.PlayerCounterTransform.Position, player.Position);
        Assert.Equal(ui.PlayerCounterTransform.EulerAngles.Y, player.EulerAngles.Y, 2);
        // The desk camera has the view: the player is not walked about unseen until it is back.
        Assert.False(ui._CameraControl.Enabled);
        // The near clip plane starts between 1.5 and 2 and shrinks during the flight until it is
        // 0.1 at the desk.
        Assert.InRange(lens.NearClipPlane, 1.5f, 2f);

        g.Advance(0.6f);
        Assert.InRange(lens.NearClipPlane, 0.1001f, 1f);
        Assert.NotEqual(ui.CounterPosition.Position, cam.Position);
        g.Advance(0.15f);
        Assert.Equal(0.1f, lens.NearClipPlane, 4);
        Assert.True(Vector3.Distance(ui.CounterPosition.Position, cam.Position) < 1e-3f);
        Assert.Equal(ui.CounterPosition.EulerAngles.X, cam.EulerAngles.X, 1);
        Assert.Equal(ui.CounterPosition.EulerAngles.Y, cam.EulerAngles.Y, 1);

        g.Click(panel.IssueMemberShipBtn);
        // Read after the click and compared after the flight: only the desk camera may move on the
        // way back, not the player's eye.
        var eye = ui.MainCam.Transform.Position;
        g.Advance(0.6f);
        Assert.True(ui.CounterCam.ActiveSelf);
        Assert.Equal(ui.mainCamStartLayers, ui.MainCam.CullingMask);
        g.Advance(0.15f);
        Assert.False(ui.CounterCam.ActiveSelf);
        Assert.Equal(Vector3.Zero, cam.LocalPosition);
        Assert.Equal(Quaternion.Identity, cam.LocalRotation);
        Assert.Equal(eye, ui.MainCam.Transform.Position);
        Assert.Equal(ui.MainCamLayer, ui.MainCam.CullingMask);
        Assert.True(ui._CameraControl.Enabled);
    }

    /// <summary>
    /// Cubicles come first, then waiting spots in index order. With every cubicle and spot 0 taken,
    /// the customer must get spot 1, although the men's room is empty.
    /// </summary>
    [Fact]
    public void With_the_cubicles_full_a_woman_goes_to_the_first_free_waiting_spot_and_never_to_the_mens_room()
    {
        using var g = DeskDriver.Club();
        var npc = DeskDriver.CustomerAtFront(g, n => n._GenderModel = Gender.Female);
        DeskDriver.OwnEverything(g);
        var women = NPCManager.Instance._Female_Changing_Room;
        var men = NPCManager.Instance._Male_Changing_Room;
        foreach (var cubicle in women._Changing_Room_Properties) cubicle.isOccupied = true;
        women._Waiting_Area_Properties[0].isOccupied = true;
        var panel = DeskDriver.OpenDesk(g, npc);

        g.Click(panel.IssueMemberShipBtn);
        var spot = women._Waiting_Area_Properties[1];
        Assert.True(spot.isOccupied);
        Assert.Same(npc.GameObject, spot._NPC_On_Waiting_Room);
        // _ChangingRoomTransform holds the walking target for a waiting spot too, not just for a
        // cubicle. The waitingArea flag is true while the customer is on its way and is cleared
        // when it arrives.
        Assert.Same(spot._NPC_Position, npc._ChangingRoomTransform);
        Assert.True(npc.waitingArea);
        Assert.All(men._Changing_Room_Properties, c => Assert.False(c.isOccupied));
        Assert.All(men._Waiting_Area_Properties, w => Assert.False(w.isOccupied));

        // At the spot it just waits: no cubicle door was touched on the way.
        var doors = women._Door_Properties.Select(d => d.Door.Transform.LocalEulerAngles).ToList();
        // Warping onto the spot replaces the walk, so arrival needs only a few frames.
        npc._NPCAgent.Warp(spot._NPC_Position.Position);
        g.Advance(0.2f);
        Assert.False(npc.waitingArea);
        Assert.Equal("Idle", npc._NPC_Anim.CurrentStateName);
        Assert.Equal(doors, women._Door_Properties.Select(d => d.Door.Transform.LocalEulerAngles).ToList());
    }

    /// <summary>
    /// A customer with nowhere to go is in an in-between state: already accepted, so no longer on
    /// priority, but still on the counter slot and still held by RaycastModule.
    /// SendNpcToTheChangingRoom can then be called again once a place is free.
    /// </summary>
    [Fact]
    public void With_the_whole_room_full_the_accepted_customer_keeps_the_desk_until_a_cubicle_frees_and_is_sent_once()
    {
        using var g = DeskDriver.Club();
        var npc = DeskDriver.CustomerAtFront(g, n => n._GenderModel = Gender.Male);
        DeskDriver.OwnEverything(g);
        var men = NPCManager.Instance._Male_Changing_Room;
        foreach (var cubicle in men._Changing_Room_Properties) cubicle.isOccupied = true;
        foreach (var spot in men._Waiting_Area_Properties) spot.isOccupied = true;
        var panel = DeskDriver.OpenDesk(g, npc);

        g.Click(panel.IssueMemberShipBtn);
        g.Advance(0.5f);
        Assert.Same(npc.GameObject, NPCManager.Instance._QueueAtCounter[0]._NPC_On_Counter);
        Assert.False(npc._NPCHit._NPC_On_The_Priority);
        Assert.Null(npc._ChangingRoomTransform);
        Assert.Same(npc, RaycastModule.Instance.getNPCBehaviour());

        // Freeing the cubicle is only a flag change. The test makes the next attempt itself, and
        // cubicle 1 is taken because cubicle 0 is still occupied.
        men._Changing_Room_Properties[1].isOccupied = false;
        RaycastModule.Instance.SendNpcToTheChangingRoom();
        Assert.Same(npc.GameObject, men._Changing_Room_Properties[1]._NPC_On_Changing_Room);
        Assert.Same(men._Changing_Room_Properties[1]._NPC_Position, npc._ChangingRoomTransform);
        Assert.Null(NPCManager.Instance._QueueAtCounter[0]._NPC_On_Counter);

        // A second call for the same customer must not hand it a second place.
        men._Changing_Room_Properties[2].isOccupied = false;
        RaycastModule.Instance.SendNpcToTheChangingRoom();
        Assert.False(men._Changing_Room_Properties[2].isOccupied);
        Assert.Same(men._Changing_Room_Properties[1]._NPC_Position, npc._ChangingRoomTransform);
    }

    /// <summary>
    /// Starts with the tutorial pref at 0. One accept has to set it to 1, turn spawning on, show
    /// the sweep marker and stop the customer instruction, and still send the customer to a cubicle
    /// as usual.
    /// </summary>
    [Fact]
    public void The_first_accept_on_a_fresh_install_ends_the_tutorial_and_opens_the_club()
    {
        using var g = DeskDriver.Club(tutorial: 0);
        Assert.False(UIManager.Instance._Sweep_Exclamation.ActiveSelf);
        var npc = DeskDriver.CustomerAtFront(g);
        DeskDriver.OwnEverything(g);
        var panel = DeskDriver.OpenDesk(g, npc);
        // Spawning is switched off right before the click, so a true value afterwards can only
        // come from the accept.
        NPCManager.Instance.spawnCharacters = false;

        g.Click(panel.IssueMemberShipBtn);
        Assert.Equal(1, g.Pref(TutorialManager.Tutorial));
        Assert.True(NPCManager.Instance.spawnCharacters);
        Assert.True(UIManager.Instance._Sweep_Exclamation.ActiveSelf);
        Assert.Equal(0, InstructionManager.Instance.LastInstructionIndex);
        Assert.False(GameManager.Instance.showCustomerInstruction);
        Assert.True(NPCManager.Instance.RoomFor(npc._GenderModel)._Changing_Room_Properties[0].isOccupied);
    }

    /// <summary>
    /// Hiding is delayed and showing is not: the marker is still visible 0.15 seconds after the
    /// desk opens, hidden by 0.25 seconds, and back in the same moment the panel closes.
    /// </summary>
    [Fact]
    public void While_the_desk_is_open_the_trash_display_and_the_banner_step_aside_and_come_back_on_close()
    {
        using var g = DeskDriver.Club();
        var npc = DeskDriver.CustomerAtFront(g);
        var waste = WasteManager.Instance;
        var marker = new GameObject("TrashDisplay");
        waste._WasteRelatedGameObjects.Add(marker);
        var banner = InstructionManager.Instance._InstructionParent;
        banner.SetActive(true);

        // The usual settling time of 0.8 seconds would run past the moment at which the marker
        // disappears.
        var panel = DeskDriver.OpenDesk(g, npc, settle: false);
        g.Advance(0.15f);
        Assert.True(marker.ActiveSelf);
        g.Advance(0.1f);
        Assert.False(marker.ActiveSelf);
        Assert.False(banner.ActiveSelf);

        g.Click(panel.RefuseMembershipBtn);
        Assert.True(marker.ActiveSelf);
        // Closing also turns the row icons on again, so a row hidden for one customer does not
        // stay hidden for the next.
        Assert.All(panel._MachineAvailability.MachineAvailable, icon => Assert.True(icon.GameObject.ActiveSelf));
    }

    /// <summary>
    /// Four ways out must end in the same state: camera returned, cash and XP unchanged, customer
    /// still first in the queue. Only the input differs, so a new way of stepping back can be added
    /// as another case in the switch.
    /// </summary>
    [Theory]
    [InlineData("esc")]
    [InlineData("gamepad B")]
    [InlineData("step-back button")]
    [InlineData("walking away")]
    public void Stepping_back_from_the_desk_returns_the_camera_and_leaves_the_customer_at_the_front_with_its_patience_going_on(string how)
    {
        using var g = DeskDriver.Club();
        var npc = DeskDriver.CustomerAtFront(g);
        DeskDriver.OwnEverything(g);
        var ui = UIManager.Instance;
        g.Advance(10.2f);
        Assert.Equal(10, npc.counter);
        var panel = DeskDriver.OpenDesk(g, npc);
        g.Advance(6f);
        // The patience counter stands still while the desk is open: it is 10 before opening and
        // still 10 after the settling time plus six seconds.
        Assert.Equal(10, npc.counter);
        var cash = g.Pref(ConstantManager.totalCash);
        var xp = LevelManager.Instance.currentTotalXp;

        switch (how)
        {
            case "esc":
                DeskDriver.PressAction(g, Key.Escape);
                break;
            case "gamepad B":
                // The pad has to be connected before its button is set. The button is held for one
                // frame and then released, as PressAction does with a key.
                g.Engine.Input.Gamepad.SetConnected(true);
                g.Engine.Input.Gamepad.SetButton(GamepadButton.B, true);
                g.Step();
                g.Engine.Input.Gamepad.SetButton(GamepadButton.B, false);
                g.Step();
                break;
            case "step-back button":
                Assert.Equal("<color=#ffc602>Esc</color>  Step back from the desk", panel.StepBackText.Value);
                g.Click(panel.StepBackBtn);
                break;
            default:
                DeskDriver.PressAction(g, Key.S);
                break;
        }

        Assert.False(panel.GameObject.ActiveSelf);
        // Nothing was decided: no fee, no XP either way, and no pause panel on the way out.
        Assert.False(ui._PausePanel.GameObject.ActiveSelf);
        g.Advance(0.8f);
        Assert.False(ui.CounterCam.ActiveSelf);
        Assert.True(ui._CameraControl.Enabled);
        Assert.Equal(ui.MainCamLayer, ui.MainCam.CullingMask);
        Assert.Equal(cash, g.Pref(ConstantManager.totalCash));
        Assert.Equal(xp, LevelManager.Instance.currentTotalXp);
        Assert.Same(npc.GameObject, NPCManager.Instance._QueueAtCounter[0]._NPC_On_Counter);
        Assert.True(npc._NPCHit._NPC_On_The_Priority);
        Assert.True(npc.TimerCanvas.ActiveSelf);
        Assert.False(npc.awaitingRoom);

        // Its patience goes on from the ten seconds it had used, and the bar shows it.
        g.Advance(3f);
        // About 3.8 seconds have passed since stepping back, so 10 becomes roughly 13; the range
        // allows for where the whole seconds fall. The bar shows the share that is left: with a
        // totalTimer of 40, a counter of 13 gives 0.675.
        Assert.InRange(npc.counter, 12, 14);
        Assert.Equal(1f - npc.counter / (float)npc.totalTimer, npc.Time_Filler.FillAmount, 3);

        // It can be served later: the desk opens for it again and one accept takes it in.
        panel = DeskDriver.OpenDesk(g, npc);
        g.Click(panel.IssueMemberShipBtn);
        // The second click lands on a panel that has already closed and must not charge the fee
        // again.
        g.Click(panel.IssueMemberShipBtn);
        Assert.Equal(cash + panel.MembershipEconomy[0].MembershipFee, g.Pref(ConstantManager.totalCash));
        Assert.False(npc._NPCHit._NPC_On_The_Priority);
    }

    /// <summary>
    /// Only a fresh press of a walking key steps back from the desk. A key that is already down
    /// when the desk opens does nothing, and neither does letting it go.
    /// </summary>
    [Fact]
    public void Walking_keys_held_on_the_way_to_the_desk_do_not_step_back_until_they_are_pressed_again_and_the_player_stays_put()
    {
        using var g = DeskDriver.Club();
        var npc = DeskDriver.CustomerAtFront(g);
        DeskDriver.OwnEverything(g);
        DeskDriver.Look(g, ClubLayout.PlayerAtDesk, yaw: 180f);
        // A goes down without a frame of its own, so the first frame that sees it also sees the
        // action key, and the player has no time to walk off before the desk opens.
        g.Engine.Input.SetKey(Key.A, true);
        DeskDriver.PressAction(g);
        var panel = UIManager.Instance.MembershipPanel;
        g.Advance(1f);
        Assert.True(panel.GameObject.ActiveSelf);
        // Unseen behind the desk camera, the player is not walked sideways.
        Assert.Equal(ClubLayout.PlayerAtDesk, g.Engine.Find("Player")!.Transform.Position);
        g.Engine.Input.SetKey(Key.A, false);
        g.Step();
        Assert.True(panel.GameObject.ActiveSelf);
        DeskDriver.PressAction(g, Key.A);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.True(npc._NPCHit._NPC_On_The_Priority);
    }

    /// <summary>
    /// One Esc closes one layer. With the pause panel over the desk, the first press must leave the
    /// desk open and the second closes it.
    /// </summary>
    [Fact]
    public void The_pause_button_stays_uncovered_at_the_desk_and_esc_closes_the_pause_panel_before_the_desk()
    {
        using var g = DeskDriver.Club();
        var npc = DeskDriver.CustomerAtFront(g);
        var ui = UIManager.Instance;
        var panel = DeskDriver.OpenDesk(g, npc);
        var pause = ui.Pause_Btn;
        Assert.True(g.Engine.UI.IsReachable(pause));
        // Nothing else on the HUD can be pressed through the desk.
        Assert.False(g.Engine.UI.IsReachable(ui.HandButton));

        g.Click(pause);
        Assert.True(ui._PausePanel.GameObject.ActiveSelf);
        DeskDriver.PressAction(g, Key.Escape);
        Assert.False(ui._PausePanel.GameObject.ActiveSelf);
        Assert.True(panel.GameObject.ActiveSelf);
        DeskDriver.PressAction(g, Key.Escape);
        Assert.False(panel.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Both cases start with accept closed for a different reason, and one frame after the cause is
    /// gone the buttons, the reason line, the row icons and the slot icon must all agree. An icon
    /// that is set only on opening would fail here.
    /// </summary>
    [Theory]
    // what changes while the panel is open: the own machine frees, the missing lower machine is bought
    [InlineData("frees")]
    [InlineData("is bought")]
    public void The_open_desk_follows_the_customers_machines_and_every_row_agrees(string change)
    {
        using var g = DeskDriver.Club();
        var npc = DeskDriver.CustomerAtFront(g, n => n._NPC_Category = NPC_Category.Standard);
        DeskDriver.OwnEverything(g);
        var own = DeskDriver.Slot(1, npc);
        var lower = DeskDriver.CatalogueEntry(g, 0, npc);
        if (change == "frees") own.isOccupied = true;
        else lower.isPurchased = false;
        var panel = DeskDriver.OpenDesk(g, npc);
        var view = panel._MachineAvailability;
        Assert.False(panel.IssueMemberShipBtn.Interactable);
        Assert.True(panel.AcceptReason.GameObject.ActiveSelf);
        // The blocked row depends on the case: the own machine is row 0, while the missing Basic
        // machine is row 1 for a Standard customer.
        Assert.NotSame(panel.icons.MachineAvailableIcon, change == "frees" ? view.MachineAvailable[0].Sprite : view.MachineAvailable[1].Sprite);

        if (change == "frees") own.isOccupied = false;
        else lower.isPurchased = true;
        g.Step();

        Assert.True(panel.IssueMemberShipBtn.Interactable);
        Assert.False(panel.RefuseMembershipBtn.Interactable);
        Assert.False(panel.AcceptReason.GameObject.ActiveSelf);
        Assert.Same(panel.icons.MachineAvailableIcon, view.MachineAvailable[0].Sprite);
        Assert.Same(panel.icons.MachineAvailableIcon, view.MachineAvailable[1].Sprite);
        Assert.Same(panel.icons.MachineNotOccupied, view.AvailableSlots[0].Sprite);

        // And back: the machine is taken again before the player decides.
        own.isOccupied = true;
        g.Step();
        Assert.False(panel.IssueMemberShipBtn.Interactable);
        Assert.Same(panel.icons.MachineWaitingOccupied, view.MachineAvailable[0].Sprite);
        Assert.Same(panel.icons.MachineWaitingOccupied, view.AvailableSlots[0].Sprite);
        Assert.Equal("All " + DeskDriver.CatalogueEntry(g, 1, npc).machineName + "s are busy", panel.AcceptReason.Value);
    }
}

/// <summary>Plays the desk like a person: a customer reaches the front, the player looks at it and presses the hand.</summary>
internal static class DeskDriver
{
    /// <summary>
    /// The prefs are written before the club is loaded so that the scene starts with them; TimeList
    /// comes afterwards because it belongs to the loaded scene's NPCManager. The default tutorial
    /// value of 1 means finished, the same value the first accept stores. The caller owns the host
    /// and has to dispose of it.
    /// </summary>
    public static GameHost Club(int tutorial = 1)
    {
        var g = new GameHost();
        g.Engine.Prefs.SetInt(TutorialManager.Tutorial, tutorial);
        g.Engine.Prefs.SetInt("GamePlayStarted", 1);
        g.Engine.Prefs.SetInt(ConstantManager.totalCash, 1000);
        g.LoadClub();
        NPCManager.Instance.TimeList = new[] { 1 };
        return g;
    }

    /// <summary>Lets one customer in and puts it on the front slot; <paramref name="setup"/> runs once it has started.</summary>
    public static NPCBehaviour CustomerAtFront(GameHost g, Action<NPCBehaviour>? setup = null)
    {
        var npc = Customer(g, setup);
        // Stops a test during its setup if the customer did not become the one to be served,
        // instead of letting a later check fail for an unclear reason.
        if (!npc._NPCHit._NPC_On_The_Priority) throw new InvalidOperationException("The customer is not at the front.");
        return npc;
    }

    /// <summary>Lets one customer in and puts it on the desk slot it was given.</summary>
    public static NPCBehaviour Customer(GameHost g, Action<NPCBehaviour>? setup = null)
    {
        // Remembers who is already there, so that the new customer can be told apart as the one
        // not in this list.
        var before = g.Engine.FindObjectsOfType<NPCBehaviour>();
        NPCManager.Instance.spawnCharacters = true;
        NPCBehaviour? fresh = null;
        // The condition stores what it finds in fresh, so the customer is at hand as soon as the
        // wait succeeds; after five seconds without one the helper throws.
        if (!g.Host.AdvanceUntil(() => (fresh = g.Engine.FindObjectsOfType<NPCBehaviour>().FirstOrDefault(n => !before.Contains(n))) != null, 5f))
            throw new InvalidOperationException("No customer came.");
        // This frame lets the customer start first, so that values written by setup, such as
        // category or gender, come after its own.
        g.Step();
        setup?.Invoke(fresh!);
        fresh!._NPCAgent.Warp(fresh._Counter_Transform!.Position);
        // Half a second lets the game notice the arrival at the counter. Only then is spawning
        // switched off, so that no further customers join during the test.
        g.Advance(0.5f);
        NPCManager.Instance.spawnCharacters = false;
        return fresh;
    }

    /// <summary>Stands the player with its feet at <paramref name="feet"/>, turned by <paramref name="yaw"/>, and lets a frame pass.</summary>
    public static void Look(GameHost g, Vector3 feet, float yaw, float pitch = -8f)
    {
        // The yaw turns the whole player, while the pitch goes to the controller's VerticalAngle,
        // so the body itself stays upright.
        var player = g.Engine.Find("Player")!;
        player.Transform.Position = feet;
        player.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        player.GetComponent<FirstPersonController>()!.VerticalAngle = pitch;
        g.Step();
    }

    /// <summary>
    /// The key is down for one full frame and up for the next, so the game sees both the press and
    /// the release before the caller goes on.
    /// </summary>
    public static void PressAction(GameHost g, Key key = Key.E)
    {
        g.Engine.Input.SetKey(key, true);
        g.Step();
        g.Engine.Input.SetKey(key, false);
        g.Step();
    }

    /// <summary>From behind the desk, the front customer is straight ahead.</summary>
    public static MembershipPanel OpenDesk(GameHost g, NPCBehaviour npc, bool settle = true)
    {
        Look(g, ClubLayout.PlayerAtDesk, yaw: 180f);
        PressAction(g);
        var panel = UIManager.Instance.MembershipPanel;
        // The panel must be open for this very customer; a desk opened for someone else counts as
        // a failure too.
        if (!panel.GameObject.ActiveSelf || panel.nPCBehaviour != npc) throw new InvalidOperationException("The desk did not open for the customer.");
        // 0.8 seconds outlast the camera flight, which is over after 0.75. Pass settle: false to
        // watch what happens during it.
        if (settle) g.Advance(0.8f);
        return panel;
    }

    /// <summary>
    /// Removes missing machines as a reason to refuse. Occupied flags are left alone, so accept
    /// then depends only on whether the customer's own machine is free.
    /// </summary>
    public static void OwnEverything(GameHost g)
    {
        var catalogue = g.Find<ComputerHandler>();
        foreach (var list in new[] { catalogue.basicMachines, catalogue.standardMachines, catalogue.premiumMachines })
            foreach (var machine in list) machine.isPurchased = true;
    }

    /// <summary>
    /// Returns the machine on the floor, which carries isOccupied and the pictures. CatalogueEntry
    /// uses the same index in the shop's lists for isPurchased and the name, so a test that wants a
    /// machine bought and busy has to change both objects. Any category other than 0 or 1 counts as
    /// Premium.
    /// </summary>
    public static MachinePropertiesForNPC Slot(int category, NPCBehaviour npc)
    {
        var manager = NPCManager.Instance;
        return category switch
        {
            0 => manager.basicMachinesProperties[npc._RandomMachine.basicMachineNo],
            1 => manager.standardMachinesProperties[npc._RandomMachine.standardMachineNo],
            _ => manager.premiumMachinesProperties[npc._RandomMachine.premiumMachineNo],
        };
    }

    public static Machines CatalogueEntry(GameHost g, int category, NPCBehaviour npc)
    {
        var catalogue = g.Find<ComputerHandler>();
        return category switch
        {
            0 => catalogue.basicMachines[npc._RandomMachine.basicMachineNo],
            1 => catalogue.standardMachines[npc._RandomMachine.standardMachineNo],
            _ => catalogue.premiumMachines[npc._RandomMachine.premiumMachineNo],
        };
    }
}
