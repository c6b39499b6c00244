using System.Numerics;
using Brawnfield.Engine;
using static Brawnfield.Game.UiKit;

namespace Brawnfield.Game;

/// <summary>
/// The save notice's banner: low on the screen, over everything, between the joystick and the action buttons
/// and just above the control hints, so it hides none of the HUD's figures or lines.
/// </summary>
public static class SaveNoticeBanner
{
    public const string WarningHex = "#a4262ce8";
    public const string InfoHex = "#1f5f8be8";
    public const float ClubCenterX = 960f;
    public const float MenuCenterX = 1200f;

    public static SaveNotice Build()
    {
        var canvas = Canvas("SaveNotice", sortOrder: 90);
        // The gamepad's focus stays with the panels underneath: the banner only tells.
        Brawnfield.Engine.Engine.Current.UI.Focus.SetNavigable(canvas.GetComponent<Canvas>()!, false);
        var back = Image("SaveNoticeBanner", canvas.Transform, new Vector2(ClubCenterX, 878f), new Vector2(1060f, 116f), WarningHex, Pictures.Round, touch: true);
        var title = Label("Title", back.Transform, new Vector2(0f, -30f), new Vector2(1020f, 40f), "", 31f, bold: true);
        var reason = Label("Reason", back.Transform, new Vector2(0f, 16f), new Vector2(1020f, 64f), "", 25f);
        var notice = canvas.AddComponent<SaveNotice>();
        notice.Banner = back.GameObject;
        notice.Back = back;
        notice.Title = title;
        notice.Reason = reason;
        back.GameObject.AddComponent<Button>().OnClick.AddListener(notice.Dismiss);
        back.GameObject.SetActive(false);
        return notice;
    }
}
