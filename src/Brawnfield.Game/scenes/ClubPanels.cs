/*
 * Builds the level-up and level-down pop-ups in code, on one shared canvas with sort order 20.
 * Build is the entry point: it makes the canvas, lets one builder per pop-up hang its screen
 * there, and returns the object that holds the results. Both builders follow the same path: a
 * full-screen image with touch on, a card with texts and one button, then the logic component and
 * a UIAnimation on the full-screen image's object. That object is switched off last, so both
 * pop-ups start hidden and are reached through the returned fields.
 */
using System.Numerics;
using Brawnfield.Engine;
using static Brawnfield.Game.UiKit;

namespace Brawnfield.Game;

/// <summary>The club's pop-up screens, drawn over the HUD.</summary>
public sealed class ClubPanels
{
    /// <summary>
    /// These three stay null until Build has filled them, so a ClubPanels made with a plain new is
    /// not usable.
    /// </summary>
    public GameObject Canvas = null!;
    public LevelUp LevelUp = null!;
    public LevelDown LevelDown = null!;

    public static ClubPanels Build()
    {
        var panels = new ClubPanels();
        panels.Canvas = Canvas("Panels", sortOrder: 20);
        panels.LevelUp = BuildLevelUp(panels.Canvas.Transform);
        panels.LevelDown = BuildLevelDown(panels.Canvas.Transform);
        return panels;
    }

    private static LevelUp BuildLevelUp(Transform root)
    {
        // Centred at (960, 540), the image covers the whole 1920 by 1080 area. Children are placed
        // from their parent's centre with negative y towards the top: the ribbon sits at -230, the
        // button at 190.
        var screen = Image("LevelUpScreen", root, new Vector2(960f, 540f), new Vector2(1920f, 1080f), "#0a0d14b0", touch: true);
        var card = Image("Card", screen.Transform, new Vector2(0f, 0f), new Vector2(760f, 560f), "#1c2230", Pictures.Round);
        Image("Ribbon", card.Transform, new Vector2(0f, -230f), new Vector2(640f, 110f), ClubHud.Gold, Pictures.Round);
        Label("Title", card.Transform, new Vector2(0f, -232f), new Vector2(600f, 90f), "LEVEL UP!", 68f, "#1c2230", bold: true);
        Label("Message", card.Transform, new Vector2(0f, -110f), new Vector2(680f, 60f), "Your club is growing. Here is your reward:", 32f, "#c9d1e0");
        var cash = Node("CashReward", card.Transform, new Vector2(-150f, 20f), new Vector2(220f, 140f));
        Image("Icon", cash.Transform, new Vector2(0f, -20f), new Vector2(120f, 86f), "#ffffff", Pictures.Cash);
        Label("Amount", cash.Transform, new Vector2(0f, 55f), new Vector2(200f, 50f), "+" + LevelUp.RewardCash, 40f, "#7ee07e", bold: true);
        var xp = Node("XpReward", card.Transform, new Vector2(150f, 20f), new Vector2(220f, 140f));
        Image("Icon", xp.Transform, new Vector2(0f, -20f), new Vector2(100f, 100f), "#ffffff", Pictures.Xp);
        Label("Amount", xp.Transform, new Vector2(0f, 55f), new Vector2(200f, 50f), "+" + LevelUp.RewardXp + " XP", 40f, ClubHud.Gold, bold: true);
        var collect = Button("CollectButton", card.Transform, new Vector2(0f, 190f), new Vector2(360f, 100f), "#3fae5a", "COLLECT", 44f);

        var levelUp = screen.GameObject.AddComponent<LevelUp>();
        levelUp.CashParent = cash;
        levelUp.XpParent = xp;
        levelUp._Anim = screen.GameObject.AddComponent<UIAnimation>();
        // This is the only listener added here. The builder wires no separate close step to the
        // button.
        collect.OnClick.AddListener(levelUp.AnimateCashAndXp);
        screen.GameObject.SetActive(false);
        return levelUp;
    }

    private static LevelDown BuildLevelDown(Transform root)
    {
        var screen = Image("LevelDownScreen", root, new Vector2(960f, 540f), new Vector2(1920f, 1080f), "#0a0d14b0", touch: true);
        var card = Image("Card", screen.Transform, new Vector2(0f, 0f), new Vector2(720f, 500f), "#1c2230", Pictures.Round);
        Image("Ribbon", card.Transform, new Vector2(0f, -200f), new Vector2(600f, 100f), "#e53935", Pictures.Round);
        Label("Title", card.Transform, new Vector2(0f, -202f), new Vector2(560f, 80f), "LEVEL DOWN", 60f, "#ffffff", bold: true);
        Label("Message", card.Transform, new Vector2(0f, -90f), new Vector2(640f, 90f), "Unhappy customers cost you a level.\nServe them quickly to climb back!", 30f, "#c9d1e0");
        var xp = Node("XpLoss", card.Transform, new Vector2(0f, 30f), new Vector2(220f, 140f));
        Image("Icon", xp.Transform, new Vector2(0f, -20f), new Vector2(100f, 100f), "#ffffff", Pictures.Xp);
        // The minus sign is part of the text, so PenaltyXp has to be a positive number: 50 reads
        // "-50 XP", while -50 would read "--50 XP".
        Label("Amount", xp.Transform, new Vector2(0f, 55f), new Vector2(200f, 50f), "-" + LevelDown.PenaltyXp + " XP", 40f, "#ff6b6b", bold: true);
        var ok = Button("OkButton", card.Transform, new Vector2(0f, 175f), new Vector2(300f, 96f), "#2e86de", "OK", 44f);

        var levelDown = screen.GameObject.AddComponent<LevelDown>();
        levelDown.XpParent = xp;
        levelDown._Anim = screen.GameObject.AddComponent<UIAnimation>();
        ok.OnClick.AddListener(levelDown.setXp);
        // Switching off the screen object hides the card and button with it, since they are its
        // descendants.
        screen.GameObject.SetActive(false);
        return levelDown;
    }
}
