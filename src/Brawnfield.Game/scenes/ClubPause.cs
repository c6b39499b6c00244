/*
 * Builds the pause screen as a full-screen sheet with two cards, and adds the services that go
 * with it to the managers object. Build first creates the sheet and its buttons, then hands those
 * buttons to HomePanel and PausePanel, which sit on objects inside the sheet. The sheet is
 * switched off once it is configured. GameplayService, which receives the HUD's pause button, and
 * TimeScaleCntrl go on the managers object instead, so hiding the sheet does not switch them off.
 */
using System.Numerics;
using Brawnfield.Engine;
using static Brawnfield.Game.UiKit;

namespace Brawnfield.Game;

/// <summary>The pause panel over the club, with its row of features still to come, the settings and the list of controls.</summary>
public static class ClubPause
{
    public static PausePanel Build(ClubHud hud, GameObject managers)
    {
        // Over the computer, under the message boxes (a coming-soon message shows on top of it).
        var canvas = Canvas("Pause", sortOrder: 35).Transform;
        var sheet = Image("PausePanel", canvas, new Vector2(960f, 540f), new Vector2(1920f, 1080f), "#0a0d14c8", touch: true);
        // The pause card on the left, the list of controls on the right.
        var card = Image("Card", sheet.Transform, new Vector2(-410f, 0f), new Vector2(760f, 940f), "#1c2230", Pictures.Round).Transform;
        Image("Ribbon", card, new Vector2(0f, -410f), new Vector2(760f, 110f), ClubHud.Gold, Pictures.Round);
        Label("Title", card, new Vector2(0f, -412f), new Vector2(700f, 90f), "PAUSED", 64f, "#1c2230", bold: true);
        Image("Logo", card, new Vector2(0f, -298f), new Vector2(200f, 100f), "#ffffff", Pictures.Logo);

        var buttonSize = new Vector2(520f, 92f);
        // The five main buttons step down by 105 from -195 to 225, which leaves 13 between buttons
        // 92 high. A sixth at 330 would run into the label at 310.
        var resume = Button("ResumeButton", card, new Vector2(0f, -195f), buttonSize, ClubComputer.GreenHex, "RESUME", 44f, Pictures.Play);
        var home = Button("HomeButton", card, new Vector2(0f, -90f), buttonSize, ClubComputer.BlueHex, "MAIN MENU", 44f);
        var more = Button("MoreGamesButton", card, new Vector2(0f, 15f), buttonSize, "#9b51e0", "MORE GAMES", 44f, Pictures.Games);
        SettingsScreen.Attach(card, new Vector2(0f, 120f), buttonSize, 44f);
        QuitScreen.Attach(card, new Vector2(0f, 225f), buttonSize, 44f);
        ControlsCard.Build(sheet.Transform, new Vector2(410f, 0f), new Vector2(780f, 940f));

        Label("ComingSoon", card, new Vector2(0f, 310f), new Vector2(600f, 40f), "COMING SOON", 26f, ClubComputer.MutedHex, bold: true);
        var row = Node("HomePictures", card, new Vector2(0f, 385f), new Vector2(520f, 110f));
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        // Three buttons of 150 with two gaps of 25 take 500 of the row's 520, so a fourth needs a
        // wider row or smaller pictures.
        layout.Spacing = 25f;
        var pictures = new[]
        {
            Button("Leaderboard", row.Transform, new Vector2(-180f, 0f), new Vector2(150f, 100f), "#2a3347", icon: Pictures.Star),
            Button("DailyGift", row.Transform, new Vector2(0f, 0f), new Vector2(150f, 100f), "#2a3347", icon: Pictures.Cash),
            Button("Challenges", row.Transform, new Vector2(180f, 0f), new Vector2(150f, 100f), "#2a3347", icon: Pictures.Runner),
        };
        row.AddComponent<RefreshVerticalLayout>().verticalLayout = layout;
        row.AddComponent<HomePanel>().Configure(pictures);

        LinkNoticeScreen.Build();
        var panel = sheet.GameObject.AddComponent<PausePanel>();
        // The buttons go in as more, resume, home, which is not their order on screen. Keep to
        // this order, as all three are made by the same Button helper and a swap is easy to miss.
        panel.Configure(MainMenuScene.Name, more, resume, home);
        sheet.GameObject.SetActive(false);

        managers.AddComponent<GameplayService>().Configure(hud.Pause_Btn);
        managers.AddComponent<TimeScaleCntrl>();
        return panel;
    }
}
