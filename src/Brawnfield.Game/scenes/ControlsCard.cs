/*
 * Builds the controls card as a fixed stack of ribbon, title and two column headers, then one
 * striped row for each entry of ControlsTable.Rows. The rows come from a fresh KeyBindings, so the
 * card first shows what that object holds when new. Build returns the ControlsTable component it
 * puts on the card, which keeps the key labels.
 */
using System.Numerics;
using Brawnfield.Engine;
using static Brawnfield.Game.UiKit;

namespace Brawnfield.Game;

/// <summary>The card beside the pause panel that lists the controls.</summary>
public static class ControlsCard
{
    /// <summary>
    /// Measured from the card's centre, with negative Y upwards, while the headers hang from its
    /// top edge. A new card height therefore moves the headers but not the rows.
    /// </summary>
    private const float RowTop = -240f;
    private const float RowGap = 86f;

    public static ControlsTable Build(Transform parent, Vector2 center, Vector2 size)
    {
        var card = Image("ControlsCard", parent, center, size, "#1c2230", Pictures.Round).Transform;
        var top = -size.Y / 2f;
        Image("Ribbon", card, new Vector2(0f, top + 60f), new Vector2(size.X, 110f), "#2a3347", Pictures.Round);
        Label("Title", card, new Vector2(0f, top + 58f), new Vector2(size.X - 60f, 80f), "CONTROLS", 52f, ClubHud.Gold, bold: true);
        Label("KeysHeader", card, new Vector2(-10f, top + 150f), new Vector2(300f, 40f), "KEYS AND MOUSE", 24f, ClubComputer.MutedHex, bold: true);
        Label("PadHeader", card, new Vector2(260f, top + 150f), new Vector2(200f, 40f), "GAMEPAD", 24f, ClubComputer.MutedHex, bold: true);

        var rows = ControlsTable.Rows(new KeyBindings());
        var table = card.GameObject.AddComponent<ControlsTable>();
        // Index i here matches entry i of ControlsTable.Rows, so both must keep one order.
        table.KeyTexts = new Text[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            var y = RowTop + i * RowGap;
            Image("Row" + i, card, new Vector2(0f, y), new Vector2(size.X - 50f, RowGap - 10f), i % 2 == 0 ? "#232a3b" : "#1f2535", Pictures.Round);
            Label("Name" + i, card, new Vector2(-260f, y), new Vector2(200f, RowGap - 14f), rows[i].Name, 26f, "#ffffff", TextAlign.Left, bold: true);
            table.KeyTexts[i] = Label("Keys" + i, card, new Vector2(-10f, y), new Vector2(290f, RowGap - 14f), rows[i].Keys, 26f, ClubHud.Gold);
            Label("Pad" + i, card, new Vector2(260f, y), new Vector2(200f, RowGap - 14f), rows[i].Gamepad, 26f, "#ffffff");
        }
        return table;
    }
}
