using System.Numerics;
using Brawnfield.Engine;
using static Brawnfield.Game.UiKit;

namespace Brawnfield.Game;

/// <summary>The small message at the foot of the screen that shows a link's address when no browser could open it.</summary>
public static class LinkNoticeScreen
{
    public static LinkNotice Build()
    {
        // Above the pause panel and the settings, under the questions.
        var canvas = Canvas("LinkNotice", sortOrder: 44).Transform;
        // A gold edge sets it apart from the panel it may lie on.
        var frame = Image("LinkNotice", canvas, new Vector2(960f, 960f), new Vector2(1188f, 158f), ClubHud.Gold, Pictures.Round, touch: true);
        var card = Image("Card", frame.Transform, Vector2.Zero, new Vector2(1180f, 150f), "#1c2230", Pictures.Round);
        Label("Heading", card.Transform, new Vector2(0f, -36f), new Vector2(1120f, 44f), LinkNotice.Heading, 28f, "#c9d1e0");
        var notice = frame.GameObject.AddComponent<LinkNotice>();
        notice.Address = Label("Address", card.Transform, new Vector2(0f, 18f), new Vector2(1120f, 52f), "", 36f, ClubHud.Gold, bold: true);
        Label("Dismiss", card.Transform, new Vector2(0f, 58f), new Vector2(1120f, 28f), "<i>click to close</i>", 22f, "#8f9bb3");
        notice.DismissBtn = frame.GameObject.AddComponent<Button>();
        notice.DismissBtn.TargetGraphic = frame;
        frame.GameObject.SetActive(false);
        return notice;
    }
}
