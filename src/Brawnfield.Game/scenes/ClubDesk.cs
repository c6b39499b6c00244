using System.Numerics;
using Brawnfield.Engine;
using static Brawnfield.Game.UiKit;

namespace Brawnfield.Game;

/// <summary>The player's view ray and action buttons, and the membership desk panel.</summary>
public static class ClubDesk
{
    private const string CardHex = "#1c2230";
    private const string BoxHex = "#262e3f";
    private const string MutedHex = "#c9d1e0";
    private const string GreenHex = "#3fae5a";
    private const string RedHex = "#e53935";
    private const string AmberHex = "#ffb300";
    private const string ReasonHex = "#ff8a7a";

    /// <summary>How big the machine pictures (256 px of their own) are drawn on the desk.</summary>
    private const float LogoScale = 0.55f;
    private const float RowPictureScale = 0.6f;

    public static void Build(ClubPlaces places, PlayerRig rig, ClubCameras cameras, ClubHud hud, ClubPanels panels, GameObject managers)
    {
        BuildViewRay(rig, hud);

        // The desk camera rests inside the player's eye, so its flight starts from what the player sees.
        var deskCam = cameras.CounterCam.Transform;
        deskCam.SetParent(rig.Eye, worldPositionStays: false);
        deskCam.LocalPosition = Vector3.Zero;
        deskCam.LocalRotation = Quaternion.Identity;

        var panel = BuildPanel(panels.Canvas.Transform, managers.GetComponentInChildren<ComputerHandler>()!);
        managers.GetComponent<UIManager>()!.MembershipPanel = panel;
        Validate(panel);
    }

    private static void BuildViewRay(PlayerRig rig, ClubHud hud)
    {
        var ray = rig.Eye.GameObject.AddComponent<RaycastModule>();
        ray._TransformRay = rig.Eye;
        ray.layerMask = Layers.ViewRayMask;
        ray.minSwipeDistance = 20f;
        ray.detectSwipe = true;
        foreach (var button in new[] { hud.HandButton, hud.SecondHandButton, hud.SweeperBtn })
            button.OnClick.AddListener(() => ray.ChangeState(true));
    }

    /// <summary>The HUD's top row (cash, level, cleaning, pause) stays uncovered and the pause button usable.</summary>
    public const float HudTopBand = 140f;
    private const float CardScale = 0.9f;

    private static MembershipPanel BuildPanel(Transform root, ComputerHandler catalogue)
    {
        // A clear sheet over the screen below the HUD's top row keeps the HUD underneath from being pressed; the card
        // sits to the right so the customer stays in view of the desk camera.
        var sheetHeight = 1080f - HudTopBand;
        var sheet = Image("MembershipPanel", root, new Vector2(960f, HudTopBand + sheetHeight / 2f), new Vector2(1920f, sheetHeight), "#0a0d1430", touch: true);
        var cardTop = HudTopBand + 10f - (HudTopBand + sheetHeight / 2f);
        var card = Image("Card", sheet.Transform, new Vector2(475f, cardTop + 990f * CardScale / 2f), new Vector2(880f, 990f), CardHex, Pictures.Round).Transform;
        card.LocalScale = new Vector3(CardScale, CardScale, 1f);
        var panel = sheet.GameObject.AddComponent<MembershipPanel>();
        panel._ComputerHandler = catalogue;

        // Who is asking: a face card, the name and the category badge.
        var portrait = Image("Portrait", card, new Vector2(-345f, -400f), new Vector2(150f, 150f), "#e9edf3", Pictures.Get("ui.disc", "ui:disc"));
        Image("Head", portrait.Transform, new Vector2(0f, -22f), new Vector2(62f, 62f), "#f1c27d", Pictures.Get("ui.disc", "ui:disc"));
        panel.PortraitBody = Image("Body", portrait.Transform, new Vector2(0f, 42f), new Vector2(104f, 50f), "#2f6fd6", Pictures.Round);
        Label("Caption", card, new Vector2(-20f, -455f), new Vector2(460f, 36f), "NEW MEMBER", 26f, MutedHex, TextAlign.Left, bold: true);
        panel.Name_Text = Label("Name", card, new Vector2(-20f, -410f), new Vector2(460f, 60f), "", 50f, "#ffffff", TextAlign.Left, bold: true);
        panel.CategoryBadge = Image("CategoryBadge", card, new Vector2(-110f, -352f), new Vector2(280f, 52f), GreenHex, Pictures.Round);
        panel.NPC_Type = Label("Category", panel.CategoryBadge.Transform, Vector2.Zero, new Vector2(260f, 46f), "", 32f, "#ffffff", bold: true);

        // The machine the customer came for, with the slot state in its corner.
        var logoFrame = Node("MachineLogoFrame", card, new Vector2(320f, -395f), new Vector2(160f, 160f));
        logoFrame.Transform.LocalScale = new Vector3(LogoScale, LogoScale, 1f);
        panel.MachineLogo = Image("MachineLogo", logoFrame.Transform, Vector2.Zero, new Vector2(256f, 256f), "#ffffff");
        var slot = Image("AvailableSlot", card, new Vector2(390f, -330f), new Vector2(60f, 60f), "#ffffff");

        var bubble = Image("Request", card, new Vector2(0f, -250f), new Vector2(820f, 92f), BoxHex, Pictures.Round);
        panel.Top_Text = Label("RequestText", bubble.Transform, Vector2.Zero, new Vector2(790f, 80f), "", 34f);

        var fees = new MemberShip
        {
            SelectedDailyFee = FeeBox(card, "DailyFee", -208f, "DAILY FEE", "#ffffff"),
            SelectedMembershipFee = FeeBox(card, "MembershipFee", 208f, "MEMBERSHIP FEE", ClubHud.Gold),
        };
        panel._MemberShip.Add(fees);
        for (var category = 0; category < 3; category++)
            panel.MembershipEconomy.Add(new MembershipEconomy { DailyFee = ClubBalance.DailyFees[category], MembershipFee = ClubBalance.MembershipFees[category] });

        // The machines the customer will train on, own category first. A row's badge sits above its tile and holds it,
        // so hiding the badge hides the whole row; the tile names its machine under the picture.
        Label("MachinesCaption", card, new Vector2(0f, 20f), new Vector2(800f, 40f), "TRAINING PLAN", 28f, MutedHex, bold: true);
        for (var row = 0; row < 3; row++)
        {
            var x = (row - 1) * 275f;
            var badge = Image($"Row{row}", card, new Vector2(x, 78f), new Vector2(54f, 54f), "#ffffff");
            Image("Tile", badge.Transform, new Vector2(0f, 130f), new Vector2(255f, 200f), BoxHex, Pictures.Round);
            var frame = Node("PictureFrame", badge.Transform, new Vector2(0f, 112f), new Vector2(200f, 200f));
            frame.Transform.LocalScale = new Vector3(RowPictureScale, RowPictureScale, 1f);
            var picture = Image("MachineImg", frame.Transform, Vector2.Zero, new Vector2(256f, 256f), "#ffffff");
            panel.RowNames.Add(Label("MachineName", badge.Transform, new Vector2(0f, 210f), new Vector2(245f, 34f), "", 24f, "#ffffff", bold: true));
            panel._MachineAvailability.MachineAvailable.Add(badge);
            panel._MachineAvailability.MachineImg.Add(picture);
        }
        panel._MachineAvailability.AvailableSlots.Add(slot);
        panel.AcceptReason = Label("AcceptReason", card, new Vector2(0f, 336f), new Vector2(820f, 44f), "", 30f, ReasonHex, bold: true);
        panel.AcceptReason.GameObject.SetActive(false);

        panel.icons = new Icons
        {
            MachineAvailableIcon = Pictures.Get("desk.available", "icon:play", GreenHex, 64, 64),
            MachineNotAvailableIcon = Pictures.Get("desk.notavailable", "icon:exclamation", RedHex, 64, 64),
            MachineNotOccupied = Pictures.Get("desk.free", "icon:runner", GreenHex, 64, 64),
            MachineOccupied = Pictures.Get("desk.missing", "icon:exclamation", RedHex, 64, 64),
            MachineWaitingOccupied = Pictures.Get("desk.busy", "icon:pause", AmberHex, 64, 64),
        };

        panel.RefuseMembershipBtn = Button("RefuseButton", card, new Vector2(-208f, 406f), new Vector2(390f, 90f), RedHex, "REFUSE", 44f);
        panel.IssueMemberShipBtn = Button("AcceptButton", card, new Vector2(208f, 406f), new Vector2(390f, 90f), GreenHex, "ACCEPT", 44f);
        // Leaving without deciding, named with its key, under the two decisions.
        panel.StepBackBtn = Button("StepBackButton", card, new Vector2(0f, 474f), new Vector2(420f, 38f), CardHex);
        panel.StepBackText = Label("Caption", panel.StepBackBtn.Transform, Vector2.Zero, new Vector2(410f, 36f), "", 26f, MutedHex, bold: true);

        sheet.GameObject.SetActive(false);
        return panel;
    }

    private static Text FeeBox(Transform card, string name, float x, string caption, string valueHex)
    {
        var box = Image(name + "Box", card, new Vector2(x, -110f), new Vector2(400f, 150f), BoxHex, Pictures.Round);
        Label("Caption", box.Transform, new Vector2(0f, -42f), new Vector2(380f, 40f), caption, 28f, MutedHex, bold: true);
        return Label(name, box.Transform, new Vector2(0f, 22f), new Vector2(380f, 70f), "", 56f, valueHex, bold: true);
    }

    /// <summary>The desk reads its rows and fee rows without checking; a short list is named here instead.</summary>
    private static void Validate(MembershipPanel panel)
    {
        Require(panel.MembershipEconomy.Count >= 3, "MembershipPanel.MembershipEconomy needs a fee row for each of the three categories.");
        Require(panel._MemberShip.Count >= 1, "MembershipPanel._MemberShip needs at least one row of fee labels.");
        Require(panel._MachineAvailability.MachineAvailable.Count >= 3, "MembershipPanel._MachineAvailability.MachineAvailable needs three row icons.");
        Require(panel._MachineAvailability.MachineImg.Count >= 3, "MembershipPanel._MachineAvailability.MachineImg needs three row pictures.");
        Require(panel._MachineAvailability.AvailableSlots.Count >= 1, "MembershipPanel._MachineAvailability.AvailableSlots needs at least one slot icon.");
    }

    private static void Require(bool rule, string message)
    {
        if (!rule) throw new InvalidOperationException("Club scene: " + message);
    }
}
