/*
 * Builds the shop page of the computer and fills in the Shop_Panel component that runs it. Build
 * first checks the catalogue's sizes, then creates the tabs, one scrolling row per tab, the tiles
 * inside the rows and finally the details area. The rows must come before the tiles, because
 * BuildTile hangs its tile under the content of the scroll view that BuildRow returned. Tabs, rows
 * and tiles are tied to the panel by index, so their order here is what its methods receive on a
 * click. Rows, highlights, locks and the unlock note start hidden.
 */
using System.Numerics;
using Brawnfield.Engine;
using static Brawnfield.Game.UiKit;

namespace Brawnfield.Game;

/// <summary>
/// Page 2 of the computer: three tabs (drinks, shakes, protein), a scrolling row of product tiles under them, and
/// the details of the selected product with its cart and buy button.
/// </summary>
public static class ShopScreen
{
    /// <summary>
    /// Must equal the number of products in the matching catalogue list; Build refuses to go on
    /// otherwise.
    /// </summary>
    public const int DrinkTiles = 6;
    public const int ShakeTiles = 6;

    /// <summary>
    /// The position in this array is the tab number passed to Set_Top_Bar_Button, and
    /// ShopScrollHandler lists its rows in the same order.
    /// </summary>
    public static readonly string[] TabNames = { "Drinks", "Shakes", "Protein" };

    /// <summary>The protein tubs: shown in the shop, not sold in the vending machine yet.</summary>
    private static readonly (string Name, string Description, string Hex)[] Proteins =
    {
        ("Classic Whey", "Vanilla whey isolate in a 2 kg tub.", "#f3e5ab"),
        ("Double Choc", "Chocolate whey with slow casein.", "#8d6e63"),
        ("Berry Vegan", "Pea and rice protein with mixed berries.", "#ba68c8"),
        ("Mass Gainer", "Oats and whey for the hard gainers.", "#ff8a65"),
    };

    private const string ProteinCaption = "Coming soon to your vending machine";

    /// <summary>
    /// Tiles are 240 wide at a pitch of 256, which leaves 16 between them. A selected tile's frame
    /// is 252 by 292, so it still fits the pitch and the 300 high viewport. Five pitches make
    /// exactly the viewport's width of 1280.
    /// </summary>
    private static readonly Vector2 TileSize = new(240f, 280f);
    private const float TilePitch = 256f;
    private static readonly Vector2 ViewportSize = new(1280f, 300f);
    private static readonly Vector2 RowCenter = new(0f, -150f);
    private static readonly Vector2 CartCenter = new(470f, 140f);
    public const string SoldOutHex = "#d32f2f";

    public static void Build(GameObject page, ComputerHandler catalogue)
    {
        // Checked before anything is created, so a mismatch leaves no half-built page behind.
        Check("beverages", catalogue.beverages.Count, DrinkTiles);
        Check("snacks", catalogue.snacks.Count, ShakeTiles);

        var root = page.Transform;
        var panel = page.AddComponent<Shop_Panel>();
        panel._ComputerHandler = catalogue;
        panel.Transparent = Color.Hex("#ffffff59");
        panel.Original = Color.White;
        // Names and descriptions are split into two arrays that keep the order of Proteins, so
        // index i means the same tub here, in its tile and in Select_Proteins_Button(i).
        panel.proteinNames = Proteins.Select(p => p.Name).ToArray();
        panel.proteinDescriptions = Proteins.Select(p => p.Description).ToArray();
        panel.proteinPriceCaption = ProteinCaption;

        Label("Title", root, new Vector2(-420f, -395f), new Vector2(620f, 60f), "SHOP", 44f, "#ffffff", TextAlign.Left, bold: true);
        Label("Subtitle", root, new Vector2(-370f, -345f), new Vector2(720f, 40f), "Stock the vending machine your members buy from.", 28f, ClubComputer.MutedHex, TextAlign.Left);

        panel._TopButtons = new Image[TabNames.Length];
        for (var tab = 0; tab < TabNames.Length; tab++)
            panel._TopButtons[tab] = BuildTab(root, tab, panel);

        // The arrows are bound to the panel's own methods, and the out argument stores the scroll
        // view straight in the panel, where the tile code below reads it.
        var drinks = BuildRow(root, "DrinksRow", catalogue.beverages.Count, panel.Beverage_Left_Button, panel.Beverage_Right_Button, out panel.beverageScrollRect);
        var shakes = BuildRow(root, "ShakesRow", catalogue.snacks.Count, panel.Shakes_Left_Button, panel.Shakes_Right_Button, out panel.shakesScrollRect);
        var proteins = BuildRow(root, "ProteinRow", Proteins.Length, panel.Protein_Left_Button, panel.Protein_Right_Button, out panel.proteinScrollRect);
        panel.ShopScrollHandler = new[] { drinks, shakes, proteins };

        // ToArray makes the lazy Select run once, here; without it the tiles would be built anew
        // on each enumeration. The lambda's i belongs to a single tile, so each click reports its
        // own index.
        panel.beverageItems = catalogue.beverages
            .Select((p, i) => BuildTile(panel.beverageScrollRect, i, DrinkTiles, p.productName, p.product_Img, stocked: true, () => panel.Select_Beverages_Button(i)))
            .ToArray();
        panel.snacksItems = catalogue.snacks
            .Select((p, i) => BuildTile(panel.shakesScrollRect, i, ShakeTiles, p.productName, p.product_Img, stocked: true, () => panel.Select_Shakes_Button(i)))
            .ToArray();
        panel.proteinItems = Proteins
            .Select((p, i) => BuildTile(panel.proteinScrollRect, i, Proteins.Length, p.Name, Pictures.Protein(i, p.Hex), stocked: false, () => panel.Select_Proteins_Button(i)))
            .ToArray();

        BuildDetails(root, panel);
    }

    /// <summary>
    /// Stops with an exception that names the list and both counts. The row's width comes from the
    /// catalogue's count but the tiles are centred by the constant, so different numbers would
    /// shift the tiles within their content.
    /// </summary>
    private static void Check(string list, int products, int tiles)
    {
        if (products != tiles)
            throw new InvalidOperationException($"Shop screen: the catalogue list '{list}' has {products} products but its row has {tiles} tiles; they must match.");
    }

    /// <summary>
    /// Returns the highlight, not the button: the panel keeps these images in _TopButtons to mark
    /// the open tab. The clickable part is a fully transparent image that stays in place while the
    /// highlight goes on and off.
    /// </summary>
    private static Image BuildTab(Transform root, int tab, Shop_Panel panel)
    {
        var size = new Vector2(200f, 76f);
        var hit = Image($"Tab{tab}", root, new Vector2(150f + tab * 220f, -370f), size, "#00000000", touch: true);
        var button = hit.GameObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        Image("Face", hit.Transform, Vector2.Zero, size, ClubComputer.TileHex, Pictures.Round);
        // The gold image is 208 by 84 and the dark one inside it 198 by 74, which leaves a gold
        // edge of 5 on each side. The inner image is a child, so both switch together.
        var highlight = Image("Highlight", hit.Transform, Vector2.Zero, size + new Vector2(8f, 8f), ClubHud.Gold, Pictures.Round);
        Image("Inner", highlight.Transform, Vector2.Zero, size - new Vector2(2f, 2f), "#4a3c12", Pictures.Round);
        highlight.GameObject.SetActive(false);
        Label("Caption", hit.Transform, Vector2.Zero, size - new Vector2(16f, 8f), TabNames[tab], 32f, "#ffffff", bold: true);

        // Since tab is a parameter, this closure keeps its own number. A lambda written directly
        // in Build's for loop would share the loop variable, and all tabs would report 3.
        button.OnClick.AddListener(() => panel.Set_Top_Bar_Button(tab));
        button.OnClick.AddListener(() => GameManager.Instance.SelectionSound());
        return highlight;
    }

    /// <summary>A row: a scroll view as wide as five tiles between a left and a right arrow.</summary>
    private static GameObject BuildRow(Transform root, string name, int tiles, Action left, Action right, out ScrollRect scroll)
    {
        var row = Node(name, root, RowCenter, new Vector2(1500f, ViewportSize.Y));
        var viewport = Node("Viewport", row.Transform, Vector2.Zero, ViewportSize);
        // Content is at least as wide as the viewport, so a short row stays centred: 4 tiles need
        // 1024 and get 1280, while 6 tiles get 1536.
        var width = MathF.Max(tiles * TilePitch, ViewportSize.X);
        // Shifting the content by half its surplus puts its left edge on the viewport's left edge,
        // so the row starts at the first tile. For 6 tiles the shift is 128, and 128 - 768 = -640,
        // the viewport's own edge.
        var content = Node("Content", viewport.Transform, new Vector2((width - ViewportSize.X) / 2f, 0f), new Vector2(width, ViewportSize.Y));
        scroll = viewport.AddComponent<ScrollRect>();
        scroll.Content = content.GetComponent<RectTransform>();
        scroll.Horizontal = true;

        BuildArrow(row.Transform, "LeftArrow", -700f, Pictures.ArrowLeft, left);
        BuildArrow(row.Transform, "RightArrow", 700f, Pictures.ArrowRight, right);
        // The row is hidden once complete; it comes back through ShopScrollHandler.
        row.SetActive(false);
        return row;
    }

    /// <summary>
    /// GameManager.Instance is read when the arrow is pressed, not while the page is being built,
    /// so building doesn't depend on it. The press action runs before the sound.
    /// </summary>
    private static void BuildArrow(Transform row, string name, float x, Sprite icon, Action press)
    {
        var arrow = Button(name, row, new Vector2(x, 0f), new Vector2(84f, 150f), ClubComputer.TileHex, icon: icon);
        arrow.OnClick.AddListener(press);
        arrow.OnClick.AddListener(() => GameManager.Instance.ClickSound());
    }

    /// <summary>A product tile: resting and gold-framed looks, the picture, the name, the stock and two padlocks.</summary>
    private static ShopItems BuildTile(ScrollRect row, int index, int count, string name, Sprite? picture, bool stocked, Action select)
    {
        // Spreads the tiles evenly around the content's centre: with 6 tiles the first is at -2.5
        // * 256 = -640 and the last at 640.
        var x = (index - (count - 1) / 2f) * TilePitch;
        var hit = Image($"Tile{index}", row.Content!.Transform, new Vector2(x, 0f), TileSize, "#00000000", touch: true);
        var button = hit.GameObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        var t = hit.Transform;
        var resting = Image("UnSelected", t, Vector2.Zero, TileSize, ClubComputer.TileHex, Pictures.Round);
        // This frame sits on top of the resting look and is 12 larger, with a face 4 smaller than
        // the tile, giving a gold edge of 8.
        var selected = Image("Selected", t, Vector2.Zero, TileSize + new Vector2(12f, 12f), ClubHud.Gold, Pictures.Round);
        Image("Face", selected.Transform, Vector2.Zero, TileSize - new Vector2(4f, 4f), "#34405a", Pictures.Round);
        selected.GameObject.SetActive(false);
        var image = Image("Picture", t, new Vector2(0f, -48f), new Vector2(150f, 150f), "#ffffff", picture);
        Label("Name", t, new Vector2(0f, 54f), new Vector2(228f, 40f), name, 26f, "#ffffff", bold: true);

        // Protein has no stock yet: its tiles say so where the others count their units.
        var captionAt = stocked ? new Vector2(-35f, 102f) : new Vector2(0f, 102f);
        // With stock, the caption is right-aligned and ends at x 30, just before the number that
        // begins at 35. Without stock it is centred across the tile, as no number follows.
        var stockCaption = Label("StockCaption", t, captionAt, new Vector2(stocked ? 130f : 220f, 36f), stocked ? "In stock" : "Coming soon", 24f, ClubComputer.MutedHex, stocked ? TextAlign.Right : TextAlign.Center);
        var restingText = Label("UnselectedText", t, new Vector2(75f, 102f), new Vector2(80f, 40f), "", 30f, "#ffffff", TextAlign.Left, bold: true);
        var selectedText = Label("SelectedText", t, new Vector2(75f, 102f), new Vector2(80f, 40f), "", 30f, ClubHud.Gold, TextAlign.Left, bold: true);
        selectedText.GameObject.SetActive(false);

        // Both padlocks lie over the centre of the picture, a larger white one for the selected
        // look and a smaller grey one for the resting look.
        var restingLock = Image("UnSelectedLock", t, new Vector2(0f, -48f), new Vector2(96f, 96f), "#d0d6e2", Pictures.Lock);
        var selectedLock = Image("SelectedLock", t, new Vector2(0f, -48f), new Vector2(120f, 120f), "#ffffff", Pictures.Lock);
        restingLock.GameObject.SetActive(false);
        selectedLock.GameObject.SetActive(false);
        var soldOut = Image("SoldOut", t, new Vector2(0f, 10f), new Vector2(190f, 40f), SoldOutHex, Pictures.Round);
        Label("Caption", soldOut.Transform, Vector2.Zero, new Vector2(180f, 36f), "SOLD OUT", 26f, "#ffffff", bold: true);
        soldOut.GameObject.SetActive(false);

        button.OnClick.AddListener(select);
        button.OnClick.AddListener(() => GameManager.Instance.SelectionSound());
        // Tiles without stock hand back null for StockCaption and SoldOut, so code using ShopItems
        // has to check these two. Their "Coming soon" caption thus stays as built, and their
        // sold-out badge stays hidden.
        return new ShopItems
        {
            UnSelectedImage = resting,
            SelectedImage = selected,
            UnselectedText = restingText,
            SelectedText = selectedText,
            UnSelectedLock = restingLock.GameObject,
            SelectedLock = selectedLock.GameObject,
            buttonImage = image,
            StockCaption = stocked ? stockCaption : null,
            SoldOut = stocked ? soldOut.GameObject : null,
        };
    }

    /// <summary>The selected product: big picture, name, description, unit price, the cart, the buy button and the lock note.</summary>
    private static void BuildDetails(Transform root, Shop_Panel panel)
    {
        // Texts and picture are created empty and stored in the panel, which has to fill them for
        // the selected product.
        Image("DetailsBack", root, new Vector2(0f, 225f), new Vector2(1460f, 390f), ClubComputer.ScreenHex, Pictures.Round);
        panel.productImage = Image("ProductImage", root, new Vector2(-570f, 225f), new Vector2(256f, 256f), "#ffffff");
        panel.productNameText = Label("ProductName", root, new Vector2(-110f, 95f), new Vector2(600f, 60f), "", 44f, "#ffffff", TextAlign.Left, bold: true);
        panel.productDescriptionText = Label("ProductDescription", root, new Vector2(-110f, 160f), new Vector2(600f, 70f), "", 30f, ClubComputer.MutedHex, TextAlign.Left);
        panel.priceText = Label("UnitPrice", root, new Vector2(-110f, 235f), new Vector2(600f, 48f), "", 32f, "#ffffff", TextAlign.Left, bold: true);

        // Quantity controls share one parent, so the panel can hide the cart as a unit when the
        // unlock note takes its place.
        var cart = Node("Cart", root, CartCenter, new Vector2(420f, 180f));
        var c = cart.Transform;
        Label("Caption", c, new Vector2(0f, -68f), new Vector2(400f, 36f), "Units to add", 26f, ClubComputer.MutedHex);
        panel.Decrement_Btn = Button("Decrement_Btn", c, new Vector2(-140f, 10f), new Vector2(100f, 100f), ClubComputer.BlueHex, icon: Pictures.Minus);
        Image("QuantityBack", c, new Vector2(0f, 10f), new Vector2(150f, 100f), "#0b0f18", Pictures.Round);
        panel.CartText = Label("CartText", c, new Vector2(0f, 10f), new Vector2(140f, 90f), "0", 48f, "#ffffff", bold: true);
        panel.Increment_Btn = Button("Increment_Btn", c, new Vector2(140f, 10f), new Vector2(100f, 100f), ClubComputer.BlueHex, icon: Pictures.Plus);
        panel.AfterBuyingText = Label("AfterBuying", c, new Vector2(0f, 88f), new Vector2(420f, 34f), "", 24f, ClubComputer.MutedHex);
        panel.Decrement_Btn.OnClick.AddListener(() => GameManager.Instance.ClickSound());
        panel.Increment_Btn.OnClick.AddListener(() => GameManager.Instance.ClickSound());
        panel.Cart = cart;

        // The three unlock labels are placed around CartCenter and overlap the cart, so the two
        // are meant to be shown in turn. The padlock is a child of this label and follows its
        // visibility.
        var locked = Label("UnlockLocked", root, CartCenter + new Vector2(30f, -50f), new Vector2(300f, 52f), "LOCKED", 40f, ClubHud.Gold, bold: true);
        Image("Padlock", locked.Transform, new Vector2(-120f, 0f), new Vector2(56f, 56f), "#ffffff", Pictures.Lock);
        var level = Label("UnlockLevel", root, CartCenter + new Vector2(0f, 5f), new Vector2(400f, 48f), "Level 3", 36f, "#ffffff", bold: true);
        var hint = Label("UnlockHint", root, CartCenter + new Vector2(0f, 50f), new Vector2(400f, 40f), "to unlock", 28f, ClubComputer.MutedHex);
        // The order is fixed: the word, the level, the hint. The level's text is a placeholder
        // from the start, and the labels stay hidden until the panel shows them.
        panel.UnlockText = new[] { locked, level, hint };
        foreach (var caption in panel.UnlockText) caption.GameObject.SetActive(false);

        panel.buyButton = Button("BuyButton", root, new Vector2(470f, 335f), new Vector2(440f, 100f), ClubComputer.GreenHex, "Buy", 40f);
        // Button returns the button without its caption, so the text is looked up among the
        // children, inactive ones included.
        panel.buyText = panel.buyButton.GetComponentInChildren<Text>(includeInactive: true)!;
    }
}
