using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// The game's pictures. Each has a stable id (the save store writes it) and a style the window draws it by.
/// </summary>
public static class Pictures
{
    [ThreadStatic] private static Dictionary<string, Sprite>? sprites;

    public static Sprite Get(string id, string style, string tintHex = "#ffffff", int width = 128, int height = 128)
    {
        sprites ??= new Dictionary<string, Sprite>();
        if (!sprites.TryGetValue(id, out var s))
            sprites[id] = s = new Sprite(id, width, height) { Style = style, Tint = Color.Hex(tintHex) };
        return s;
    }

    public static Sprite Cash => Get("icon.cash", "icon:cash", "#3fae5a");
    public static Sprite Xp => Get("icon.xp", "icon:xp", "#ffc602");
    public static Sprite Hand => Get("icon.hand", "icon:hand", "#ffffff");
    public static Sprite Mop => Get("icon.mop", "icon:mop", "#4fc3f7");
    public static Sprite Pause => Get("icon.pause", "icon:pause", "#ffffff");
    public static Sprite Exclamation => Get("icon.exclamation", "icon:exclamation", "#ff5252");
    public static Sprite Pointer => Get("icon.pointer", "icon:pointer", "#ffffff", 32, 32);
    public static Sprite Star => Get("icon.star", "icon:star", "#ffc602");
    public static Sprite Logo => Get("logo.brawnfield", "logo:brawnfield", "#e2572b", 512, 256);
    public static Sprite JoystickBack => Get("ui.joystick.back", "ui:ring", "#ffffff", 256, 256);
    public static Sprite JoystickHandle => Get("ui.joystick.handle", "ui:disc", "#ffffff", 128, 128);
    public static Sprite Round => Get("ui.round", "ui:rounded", "#ffffff", 64, 64);
    public static Sprite Runner => Get("icon.runner", "icon:runner", "#ffffff", 96, 96);
    public static Sprite Play => Get("icon.play", "icon:play", "#ffffff");
    public static Sprite Games => Get("icon.games", "icon:games", "#ffffff");
    public static Sprite Rate => Get("icon.rate", "icon:star", "#ffc602");

    public static Sprite Lock => Get("icon.lock", "icon:lock", "#ffc602", 96, 96);
    public static Sprite ArrowLeft => Get("icon.arrow.left", "icon:arrow-left", "#ffffff", 96, 96);
    public static Sprite ArrowRight => Get("icon.arrow.right", "icon:arrow-right", "#ffffff", 96, 96);
    public static Sprite Plus => Get("icon.plus", "icon:plus", "#ffffff", 96, 96);
    public static Sprite Minus => Get("icon.minus", "icon:minus", "#ffffff", 96, 96);

    /// <summary>The computer's side-bar icons by page (overview, equipment, shop, vending), resting and selected.</summary>
    private static readonly string[] SideBarStyles = { "icon:overview", "icon:dumbbell", "icon:cart", "icon:vending" };

    public static Sprite SideBarIcon(int page, bool selected) =>
        Get($"sidebar.{page}.{(selected ? "on" : "off")}", SideBarStyles[page], selected ? "#ffc602" : "#8f9bb3", 96, 96);

    /// <summary>A vending machine's picture on the computer, in its cabinet colour.</summary>
    public static Sprite VendingMachine(int index, string hex) => Get($"vending.{index}", "vending:machine", hex, 256, 256);

    /// <summary>A tub of protein powder, in its flavour's colour.</summary>
    public static Sprite Protein(int index, string hex) => Get($"protein.{index}", "product:protein", hex, 256, 256);

    public static Sprite Bubble => Get("ui.bubble", "ui:rounded", "#ffffff", 64, 64);

    /// <summary>The faces a customer may show as it leaves: pleased, delighted, strong, tired.</summary>
    public static readonly string[] ReactionStyles = { "reaction:happy", "reaction:love", "reaction:strong", "reaction:tired" };
    private static readonly string[] ReactionTints = { "#ffc602", "#ff5c8a", "#4fc3f7", "#9e9e9e" };

    public static Sprite Reaction(int index) => Get($"reaction.{index}", ReactionStyles[index], ReactionTints[index], 128, 128);

    /// <summary>The wanted-machine picture over a customer's head, the size it is shown at.</summary>
    public static Sprite MachineWanted(int category, int index, string style) =>
        Get($"machine.wanted.{category}.{index}", style, Palette.CategoryHex(category), 150, 150);

    /// <summary>The flat trash on the floor, drawn as seen from a standing player: a crumpled paper, a spilled drink, a snack wrapper.</summary>
    public static readonly string[] TrashStyles = { "trash:paper", "trash:spill", "trash:wrapper" };

    public static Sprite Trash(int kind) => Get($"trash.{kind}", TrashStyles[kind], "#ffffff", 192, 112);
}
