using System.Numerics;
using Brawnfield.Engine;
using static Brawnfield.Game.UiKit;

namespace Brawnfield.Game;

/// <summary>The "QUIT" button of the main menu and the pause panel, and the question it asks when quitting would lose something.</summary>
public static class QuitScreen
{
    /// <summary>Adds the "QUIT" button under <paramref name="parent"/> and the question it may ask.</summary>
    public static QuitConfirm Attach(Transform parent, Vector2 center, Vector2 size, float fontSize)
    {
        var confirm = Build();
        var button = Button("QuitButton", parent, center, size, "#3a4356", "QUIT", fontSize);
        button.OnClick.AddListener(confirm.Ask);
        return confirm;
    }

    private static QuitConfirm Build()
    {
        // Over the pause panel and the settings, like the other questions.
        var canvas = Canvas("Quit", sortOrder: 45).Transform;
        var shade = Image("QuitConfirm", canvas, new Vector2(960f, 540f), new Vector2(1920f, 1080f), "#05070bc8", touch: true);
        var card = Image("Card", shade.Transform, Vector2.Zero, new Vector2(940f, 460f), "#1c2230", Pictures.Round).Transform;
        Label("Title", card, new Vector2(0f, -160f), new Vector2(860f, 70f), "QUIT BRAWNFIELD?", 48f, "#ffffff", bold: true);
        var confirm = shade.GameObject.AddComponent<QuitConfirm>();
        confirm.Message = Label("Text", card, new Vector2(0f, -40f), new Vector2(840f, 130f), QuitConfirm.NothingLost, 32f, ClubComputer.MutedHex);
        confirm.QuitBtn = Button("QuitConfirmButton", card, new Vector2(-210f, 140f), new Vector2(360f, 96f), SettingsScreen.RedHex, "QUIT", 40f);
        confirm.CancelBtn = Button("CancelButton", card, new Vector2(210f, 140f), new Vector2(360f, 96f), ClubComputer.BlueHex, "CANCEL", 40f);
        shade.GameObject.SetActive(false);
        return confirm;
    }
}
