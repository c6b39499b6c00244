/*
 * Builds the settings panel in code: a full-screen sheet on its own canvas, a card with option
 * rows on the left and key buttons on the right, and a reset question over both. Attach calls
 * Build and wires a new button to the panel's Open. Build adds the SettingsPanel component, sizes
 * its arrays, and then the row helpers and BuildConfirm store the controls they create in it.
 * Inside the sheet, positions are offsets from the parent's centre with y growing downwards. The
 * sheet is returned hidden, and apart from opening the panel no click is wired here.
 */
using System.Numerics;
using Brawnfield.Engine;
using static Brawnfield.Game.UiKit;

namespace Brawnfield.Game;

/// <summary>The settings panel on its own canvas, and the "SETTINGS" button that opens it from the menu or the pause panel.</summary>
public static class SettingsScreen
{
    public const string RedHex = "#d64545";
    private const string RowHex = "#2a3347";
    /// <summary>
    /// Row n is centred at RowTop + n * RowGap, so row 0 is at -338 and row 12, the last, at 334.
    /// That row is 50 high and ends at 359, while the large buttons at the bottom begin at 373, so
    /// a fourteenth row would run into them.
    /// </summary>
    private const float RowTop = -338f;
    private const float RowGap = 56f;
    private const float RowHeight = 50f;
    private const float KeyGap = 54f;

    /// <summary>
    /// Build reads this by the same index it casts to InputAction, so the order must follow that
    /// enum's numbers. An action beyond the last caption makes the loop in Build fail with an index
    /// out of range.
    /// </summary>
    private static readonly string[] KeyLabels =
    {
        "Move forward", "Move back", "Move left", "Move right",
        "Look up", "Look down", "Look left", "Look right",
        "Action (hand, mop)", "Pause / back", "Screenshot", "Frame-time overlay",
    };

    /// <summary>Adds the "SETTINGS" button under <paramref name="parent"/> and the panel it opens.</summary>
    public static Button Attach(Transform parent, Vector2 center, Vector2 size, float fontSize)
    {
        // A new canvas and panel are built on every call, so two attached buttons open two
        // separate panels.
        var panel = Build();
        var button = Button("SettingsButton", parent, center, size, "#5b6b8c", "SETTINGS", fontSize);
        button.OnClick.AddListener(panel.Open);
        return button;
    }

    public static SettingsPanel Build()
    {
        // Over the pause panel, under the game's message boxes.
        var canvas = Canvas("Settings", sortOrder: 38).Transform;
        var sheet = Image("SettingsPanel", canvas, new Vector2(960f, 540f), new Vector2(1920f, 1080f), "#0a0d14d8", touch: true);
        var card = Image("Card", sheet.Transform, Vector2.Zero, new Vector2(1560f, 980f), "#1c2230", Pictures.Round).Transform;
        Image("Ribbon", card, new Vector2(0f, -440f), new Vector2(1560f, 100f), ClubHud.Gold, Pictures.Round);
        Label("Title", card, new Vector2(0f, -442f), new Vector2(1400f, 84f), "SETTINGS", 56f, "#1c2230", bold: true);

        // The arrays are as long as the enums and are indexed by (int)which, which needs members
        // numbered from 0 without gaps. A new member also needs a row below, or its slot stays
        // null.
        var steppers = Enum.GetValues<SettingsPanel.Stepper>().Length;
        var toggles = Enum.GetValues<SettingsPanel.Toggle>().Length;
        var panel = sheet.GameObject.AddComponent<SettingsPanel>();
        panel.Minus = new Button[steppers];
        panel.Plus = new Button[steppers];
        panel.StepperValues = new Text[steppers];
        panel.Toggles = new Button[toggles];
        panel.ToggleValues = new Text[toggles];

        // The row number decides the place on the card and the enum value the array slot, so rows
        // can change order here without disturbing the slots. Steppers and toggles share this one
        // counter.
        var row = 0;
        StepperRow(panel, card, row++, SettingsPanel.Stepper.MasterVolume, "Master volume");
        StepperRow(panel, card, row++, SettingsPanel.Stepper.MusicVolume, "Music volume");
        StepperRow(panel, card, row++, SettingsPanel.Stepper.EffectsVolume, "Effects volume");
        StepperRow(panel, card, row++, SettingsPanel.Stepper.MouseLook, "Mouse look speed");
        StepperRow(panel, card, row++, SettingsPanel.Stepper.GamepadLook, "Gamepad look speed");
        ToggleRow(panel, card, row++, SettingsPanel.Toggle.InvertLook, "Invert vertical look");
        ToggleRow(panel, card, row++, SettingsPanel.Toggle.Fullscreen, "Fullscreen");
        StepperRow(panel, card, row++, SettingsPanel.Stepper.WindowSize, "Window size");
        ToggleRow(panel, card, row++, SettingsPanel.Toggle.VSync, "V-sync");
        StepperRow(panel, card, row++, SettingsPanel.Stepper.FpsLimit, "FPS limit");
        ToggleRow(panel, card, row++, SettingsPanel.Toggle.FrameTime, "Frame-time overlay");
        ToggleRow(panel, card, row++, SettingsPanel.Toggle.TouchControls, "Touch controls");
        ToggleRow(panel, card, row, SettingsPanel.Toggle.InterruptiveAds, "Interruptive ads");

        Label("KeysTitle", card, new Vector2(390f, -372f), new Vector2(680f, 44f), "KEYS  (click, then press a key)", 28f, ClubComputer.MutedHex, bold: true);
        var actions = KeyBindings.Actions.Count;
        panel.KeyButtons = new Button[actions];
        panel.KeyValues = new Text[actions];
        for (var i = 0; i < actions; i++)
        {
            // Keys start 8 below the first option row and are 54 apart: key 0 is at -330 and key
            // 11 at 264.
            var y = RowTop + 8f + i * KeyGap;
            Label("KeyLabel" + i, card, new Vector2(250f, y), new Vector2(380f, 48f), KeyLabels[i], 28f, "#ffffff", TextAlign.Left);
            var key = Button("Key" + (InputAction)i, card, new Vector2(600f, y), new Vector2(300f, 48f), RowHex);
            panel.KeyButtons[i] = key;
            panel.KeyValues[i] = Label("Value", key.Transform, Vector2.Zero, new Vector2(284f, 44f), "", 28f, ClubHud.Gold, bold: true);
        }
        // The button follows the last key: with 12 actions it is centred at -330 + 648 + 6 = 324
        // and ends at 351. A thirteenth action would push it to 378, into the BACK button.
        panel.ResetKeysBtn = Button("ResetKeysButton", card, new Vector2(600f, RowTop + 8f + actions * KeyGap + 6f), new Vector2(300f, 54f), "#5b6b8c", "DEFAULT KEYS", 26f);

        panel.ResetProgressBtn = Button("ResetProgressButton", card, new Vector2(-390f, 418f), new Vector2(520f, 90f), RedHex, "RESET PROGRESS", 38f);
        panel.CloseBtn = Button("CloseButton", card, new Vector2(390f, 418f), new Vector2(520f, 90f), ClubComputer.BlueHex, "BACK", 40f);

        // The question hangs under the sheet, not the card, and is created after the card, so it
        // covers the full area and disappears together with the sheet.
        BuildConfirm(panel, sheet.Transform);
        sheet.GameObject.SetActive(false);
        return panel;
    }

    private static float RowY(int row) => RowTop + row * RowGap;

    private static void RowLabel(Transform card, int row, string text) =>
        Label("Label" + row, card, new Vector2(-560f, RowY(row)), new Vector2(400f, RowHeight), text, 30f, "#ffffff", TextAlign.Left);

    /// <summary>
    /// Places minus, value and plus with gaps of 10 between them, and files them under the same
    /// slot i so the panel can find the three parts of one setting together. The value text starts
    /// empty.
    /// </summary>
    private static void StepperRow(SettingsPanel panel, Transform card, int row, SettingsPanel.Stepper which, string text)
    {
        RowLabel(card, row, text);
        var y = RowY(row);
        var i = (int)which;
        panel.Minus[i] = Button(which + "Minus", card, new Vector2(-290f, y), new Vector2(70f, RowHeight), RowHex, icon: Pictures.Minus);
        var back = Image(which + "Value", card, new Vector2(-140f, y), new Vector2(210f, RowHeight), "#141925", Pictures.Round);
        panel.StepperValues[i] = Label("Value", back.Transform, Vector2.Zero, new Vector2(200f, RowHeight - 4f), "", 30f, ClubHud.Gold, bold: true);
        panel.Plus[i] = Button(which + "Plus", card, new Vector2(10f, y), new Vector2(70f, RowHeight), RowHex, icon: Pictures.Plus);
    }

    /// <summary>
    /// The button takes the place and width of a stepper's value field, so both kinds of row line
    /// up in one column; its own label shows the state and starts empty.
    /// </summary>
    private static void ToggleRow(SettingsPanel panel, Transform card, int row, SettingsPanel.Toggle which, string text)
    {
        RowLabel(card, row, text);
        var i = (int)which;
        var toggle = Button(which + "Toggle", card, new Vector2(-140f, RowY(row)), new Vector2(210f, RowHeight), RowHex);
        panel.Toggles[i] = toggle;
        panel.ToggleValues[i] = Label("Value", toggle.Transform, Vector2.Zero, new Vector2(200f, RowHeight - 4f), "", 30f, "#ffffff", bold: true);
    }

    /// <summary>
    /// ConfirmPanel is the shade that holds the card, texts and buttons, so switching this one
    /// object shows or hides the whole question.
    /// </summary>
    private static void BuildConfirm(SettingsPanel panel, Transform sheet)
    {
        var shade = Image("ConfirmReset", sheet, Vector2.Zero, new Vector2(1920f, 1080f), "#05070bc0", touch: true);
        var card = Image("Card", shade.Transform, Vector2.Zero, new Vector2(940f, 440f), "#1c2230", Pictures.Round).Transform;
        Label("Title", card, new Vector2(0f, -150f), new Vector2(860f, 70f), "RESET PROGRESS?", 48f, RedHex, bold: true);
        Label("Text", card, new Vector2(0f, -30f), new Vector2(860f, 130f),
            "Cash, level, machines and the tutorial start again from the beginning. This cannot be undone.", 32f, ClubComputer.MutedHex);
        panel.ConfirmResetBtn = Button("ConfirmButton", card, new Vector2(-210f, 130f), new Vector2(360f, 96f), RedHex, "RESET", 40f);
        panel.CancelResetBtn = Button("CancelButton", card, new Vector2(210f, 130f), new Vector2(360f, 96f), ClubComputer.BlueHex, "CANCEL", 40f);
        panel.ConfirmPanel = shade.GameObject;
        shade.GameObject.SetActive(false);
    }
}
