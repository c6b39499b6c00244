/*
 * Turns four fixed tables into the club's stock. Build adds a ComputerHandler to the owner and
 * fills its lists: each machine row gets a model at its base place, cut-scene positions from
 * PlaceStation, a picture and a Machines entry, while Products yields the drinks and shakes and
 * VendingModel assembles each vending machine from boxes. Models and pictures are also registered
 * with the engine's save references under ids made from table positions, so the order of rows
 * matters. Machine and vending models are hidden once built. PlacementSparkles is separate and
 * makes its effect on request.
 */
using System.Numerics;
using Brawnfield.Engine;
using static Brawnfield.Game.SceneKit;

namespace Brawnfield.Game;

/// <summary>The club's initial catalogue and the models it shows: every machine, product and vending machine, with prices.</summary>
public static class ClubCatalogue
{
    /// <summary>
    /// UpgradePrice, WeightLoss and Speed run in parallel with four entries each, matching the
    /// totalLevel of 4 that Build sets; a new level needs one more entry in all three and a higher
    /// totalLevel. The last upgrade price is 0 in each row. Build hands the arrays on as they are,
    /// without copying them.
    /// </summary>
    private sealed record MachineSpec(MachineType Type, string Name, string Description, int BuyPrice, int[] UpgradePrice, int[] WeightLoss, int[] Speed, string Style);

    /// <summary>Basic, Standard and Premium machines in tile order; the tutorial buys Basic 0.</summary>
    private static readonly MachineSpec[][] MachineSpecs =
    {
        new[]
        {
            new MachineSpec(MachineType.Chest, "Flat Bench Press", "The classic: a padded bench and a loaded bar for chest day.", 300, new[] { 150, 250, 400, 0 }, new[] { 2, 3, 4, 5 }, new[] { 0, 2, 4, 6 }, "machine:bench"),
            new MachineSpec(MachineType.Dumbell, "Dumbbell Rack", "Ten pairs of dumbbells and a bench for curls and presses.", 450, new[] { 200, 320, 480, 0 }, new[] { 2, 3, 4, 5 }, new[] { 0, 2, 4, 6 }, "machine:dumbbells"),
            new MachineSpec(MachineType.YogaMat, "Yoga Mat", "A soft mat for yoga flows and push-ups.", 250, new[] { 120, 200, 300, 0 }, new[] { 1, 2, 3, 4 }, new[] { 0, 2, 3, 5 }, "machine:mat"),
            new MachineSpec(MachineType.STBall, "Swiss Ball", "A big bouncy ball for balance and core work.", 350, new[] { 160, 260, 380, 0 }, new[] { 1, 2, 3, 4 }, new[] { 0, 2, 4, 5 }, "machine:ball"),
        },
        new[]
        {
            new MachineSpec(MachineType.Squat, "Squat Rack", "A sturdy rack with a barbell for heavy squats.", 800, new[] { 350, 500, 700, 0 }, new[] { 3, 4, 5, 7 }, new[] { 0, 3, 5, 7 }, "machine:squat"),
            new MachineSpec(MachineType.Biceps, "Preacher Curl", "An angled arm pad that isolates the biceps.", 700, new[] { 300, 450, 650, 0 }, new[] { 2, 3, 4, 5 }, new[] { 0, 3, 5, 7 }, "machine:curl"),
            new MachineSpec(MachineType.Pull, "Lat Pulldown", "A cable station for a wide back.", 900, new[] { 380, 560, 760, 0 }, new[] { 3, 4, 5, 6 }, new[] { 0, 3, 5, 7 }, "machine:pulldown"),
            new MachineSpec(MachineType.LegExtension, "Leg Extension", "Seated quad work on a padded lever.", 850, new[] { 360, 540, 720, 0 }, new[] { 3, 4, 5, 6 }, new[] { 0, 3, 5, 7 }, "machine:legext"),
        },
        new[]
        {
            new MachineSpec(MachineType.IncBenchPress, "Incline Bench", "An adjustable incline bench for the upper chest.", 1400, new[] { 600, 850, 1100, 0 }, new[] { 3, 4, 6, 8 }, new[] { 0, 4, 6, 8 }, "machine:incline"),
            new MachineSpec(MachineType.ShoulderPress, "Shoulder Press", "A guided press for strong, safe shoulders.", 1500, new[] { 650, 900, 1200, 0 }, new[] { 3, 4, 6, 8 }, new[] { 0, 4, 6, 8 }, "machine:shoulder"),
            new MachineSpec(MachineType.Elliptical, "Elliptical Trainer", "Low-impact cardio with moving handles.", 1700, new[] { 700, 950, 1300, 0 }, new[] { 4, 6, 8, 10 }, new[] { 0, 4, 6, 9 }, "machine:elliptical"),
            new MachineSpec(MachineType.LegPress, "Leg Press", "A sled press for big legs without a bar.", 1800, new[] { 750, 1000, 1350, 0 }, new[] { 4, 5, 7, 9 }, new[] { 0, 4, 6, 9 }, "machine:legpress"),
            new MachineSpec(MachineType.SeatedButterfly, "Butterfly Machine", "Seated chest flies on swinging arms.", 1600, new[] { 680, 920, 1250, 0 }, new[] { 3, 5, 6, 8 }, new[] { 0, 4, 6, 8 }, "machine:butterfly"),
            new MachineSpec(MachineType.Dumbell, "Pro Dumbbell Station", "Heavy dumbbells for the serious members.", 1900, new[] { 800, 1050, 1400, 0 }, new[] { 4, 5, 7, 9 }, new[] { 0, 4, 7, 9 }, "machine:dumbbells"),
        },
    };

    /// <summary>
    /// A row's position becomes part of its picture ids, such as drink.2 for Lemon Fizz, so
    /// inserting or moving rows makes a registered id stand for another product. Append new rows at
    /// the end to keep the existing ids.
    /// </summary>
    private static readonly (string Name, string Description, int Price, string Hex)[] Drinks =
    {
        ("Spring Water", "Cold still water. Everyone needs it.", 5, "#4fc3f7"),
        ("Isotonic Blue", "Salts and sugar back after a hard set.", 8, "#1e88e5"),
        ("Lemon Fizz", "Sparkling lemon, light and fresh.", 7, "#fdd835"),
        ("Iced Tea", "Peach iced tea, not too sweet.", 9, "#ff8a65"),
        ("Energy Shot", "A small can with a big kick.", 12, "#e53935"),
        ("Coconut Water", "Natural electrolytes from the tropics.", 10, "#a1887f"),
    };

    /// <summary>
    /// These rows end up in the handler's snacks list, with ids that start with shake; the position
    /// rule of the drinks holds here too.
    /// </summary>
    private static readonly (string Name, string Description, int Price, string Hex)[] Shakes =
    {
        ("Vanilla Whey", "Smooth vanilla protein shake.", 14, "#fff3e0"),
        ("Chocolate Whey", "Rich chocolate, 25 g of protein.", 15, "#6d4c41"),
        ("Strawberry Blend", "Strawberry and oats.", 15, "#f06292"),
        ("Banana Power", "Banana, peanut butter and whey.", 16, "#ffe082"),
        ("Green Machine", "Spinach, apple and pea protein.", 17, "#81c784"),
        ("Mocha Recovery", "Coffee and casein for the evening.", 18, "#8d6e63"),
    };

    /// <summary>
    /// Row i is placed at VendingOffsets[i], so a fourth row without a fourth offset would make
    /// Build fail with an index out of range.
    /// </summary>
    private static readonly (string Name, string Description, int Capacity, int Price, string Hex)[] VendingMachines =
    {
        ("Snack Vendor", "Drinks and shakes for thirsty members.", 40, 500, "#c62828"),
        ("Cool Tower", "A taller cooler with glass doors.", 60, 1200, "#1565c0"),
        ("Fresh Bar", "A smoothie bar vending machine.", 80, 2000, "#2e7d32"),
    };

    /// <summary>The computer's picture of vending machine <paramref name="index"/>, in its cabinet colour.</summary>
    public static Sprite VendingPicture(int index) => Pictures.VendingMachine(index, VendingMachines[index].Hex);

    /// <summary>
    /// Local positions under the vending base: the first machine stands on it, the others 1.7 to
    /// either side. The cabinets are 1.0 wide, so neighbours keep a gap of 0.7; a wider cabinet or
    /// a smaller offset eats into it.
    /// </summary>
    public static readonly Vector3[] VendingOffsets = { Vector3.Zero, new(1.7f, 0f, 0f), new(-1.7f, 0f, 0f) };

    /// <summary>
    /// Needs a current engine, for its save references, and a base place for every machine row: at
    /// least 4, 4 and 6 in the three categories. The handler it returns is the catalogue that
    /// ClubComputer.BuildPages hands to the screens.
    /// </summary>
    public static ComputerHandler Build(GameObject owner, ClubPlaces places)
    {
        var handler = owner.AddComponent<ComputerHandler>();
        // The full name is needed because inside this namespace plain Engine means the namespace
        // Brawnfield.Engine, not the class of that name in it.
        var refs = Brawnfield.Engine.Engine.Current.Saves.References;
        // The order must match the rows of MachineSpecs, the outer index of MachineBases and the
        // numeric values of MachinesCategory, since one category number serves them all.
        var lists = new[] { handler.basicMachines, handler.standardMachines, handler.premiumMachines };
        for (var category = 0; category < 3; category++)
        {
            var specs = MachineSpecs[category];
            for (var i = 0; i < specs.Length; i++)
            {
                var spec = specs[i];
                var basePlace = places.MachineBases[category][i];
                var model = MachineModels.Build(spec.Type, $"{(MachinesCategory)category}Machine{i}", basePlace, category);
                // PlaceStation writes to this component straight away, so MachineModels.Build has
                // to put a DestinationReached on the model's own object; without one the call
                // fails on null.
                PlaceStation(model.GetComponent<DestinationReached>()!, (MachinesCategory)category, i, basePlace);
                model.SetActive(false);
                var picture = Pictures.Get($"machine.{category}.{i}", spec.Style, Palette.CategoryHex(category), 256, 256);
                // The model's id uses slashes and the picture's uses dots, as in club/machines/1/2
                // and machine.1.2, so the two never collide for the same machine.
                refs.Register($"club/machines/{category}/{i}", model);
                refs.Register(picture.Id, picture);
                // The number packs category and index together: Leg Press, category 2 and index 3,
                // gets 2 * 10 + 3 = 23. It stays unique only while a category has at most ten
                // machines, because an eleventh Basic machine would get 10, the number of the
                // first Standard one.
                lists[category].Add(new Machines
                {
                    machineName = spec.Name,
                    machineNo = category * 10 + i,
                    machineDescription = spec.Description,
                    Machine_Img = picture,
                    onSale = true,
                    currentLevel = 0,
                    totalLevel = 4,
                    weightLoss = spec.WeightLoss,
                    MachineSpeed = spec.Speed,
                    upgradePrice = spec.UpgradePrice,
                    buyPrice = spec.BuyPrice,
                    _MachineObject = model,
                });
            }
        }

        // AddRange runs the lazy Products iterator to its end, and only that makes the pictures
        // and registers them.
        handler.beverages.AddRange(Products(Drinks, "drink", refs));
        handler.snacks.AddRange(Products(Shakes, "shake", refs));

        for (var i = 0; i < VendingMachines.Length; i++)
        {
            var v = VendingMachines[i];
            // Besides the model this hands out its gate and its rack, which are registered under
            // ids of their own and stored in the entry, so other code can reach the moving parts
            // without searching the model by name.
            var model = VendingModel($"VendingMachine{i}", places.VendingBase, VendingOffsets[i], v.Hex, out var gate, out var rack);
            model.SetActive(false);
            refs.Register($"club/vending/{i}", model);
            refs.Register($"club/vending/{i}/gate", gate);
            refs.Register($"club/vending/{i}/rack", rack);
            handler.Accessories.Add(new AccessoriesProducts
            {
                ProductName = v.Name,
                AccessoriesDescription = v.Description,
                totalLimitToContain = v.Capacity,
                onSale = true,
                buyPrice = v.Price,
                AccessoriesObject = model,
                Gate = gate,
                VendingRack = rack,
            });
        }
        return handler;
    }

    /// <summary>A bought machine slides in from the west and is watched from the aisle, over its south-east corner.</summary>
    public static readonly Vector3 CutSceneSlide = new(-2.4f, 0f, 0f);
    /// <summary>
    /// Relative to the machine's base, like the look offset below. That one lies 0.6 west, a
    /// quarter of the way back along the 2.4 slide, and 0.7 up, so the view is aimed a little
    /// towards the side the machine comes from.
    /// </summary>
    public static readonly Vector3 CutSceneCameraOffset = new(1.8f, 2.1f, 3.6f);
    public static readonly Vector3 CutSceneLookOffset = new(-0.6f, 0.7f, 0f);

    /// <summary>
    /// The base itself is stored as startPosition, and the point the slide vector leads to as
    /// cutScenePosition. A base at (5, 0, 3) gives a cutScenePosition of (2.6, 0, 3).
    /// </summary>
    private static void PlaceStation(DestinationReached station, MachinesCategory category, int index, Transform basePlace)
    {
        station.MachineIndex = index;
        station.machinesCategory = category;
        station.startPosition = basePlace.Position;
        station.cutScenePosition = basePlace.Position + CutSceneSlide;
        // The view has to be in place before LookAt, because the direction to the target depends
        // on where the view stands.
        var view = Place("CutScenePlacement", basePlace, CutSceneCameraOffset);
        view.LookAt(basePlace.Position + CutSceneLookOffset);
        station.CutScenePlacement = view;
    }

    /// <summary>A burst of small glowing chips around a machine's base, shown for a moment as it lands.</summary>
    public static GameObject PlacementSparkles(Transform parent)
    {
        var sparkles = Group("PlacementSparkles", parent);
        var gold = Palette.Glow("Sparkle", "#fff3b0", "#ffd54f");
        var white = Palette.Glow("SparkleWhite", "#ffffff", "#fffde7");
        // Sixteen chips stand 22.5 degrees apart. The radius cycles through 0.9, 1.15 and 1.4 and
        // the height through 0.15, 0.5, 0.85 and 1.2; with cycles of 3 and 4 a pair repeats only
        // after 12 chips, which makes the ring look scattered without random numbers. Chip 5 sits
        // at 112.5 degrees, radius 1.4 and height 0.5, and is small and white because its index is
        // odd.
        for (var i = 0; i < 16; i++)
        {
            var angle = i * MathF.Tau / 16f;
            var radius = 0.9f + 0.25f * (i % 3);
            var height = 0.15f + 0.35f * (i % 4);
            var size = i % 2 == 0 ? 0.07f : 0.045f;
            Box("Sparkle", sparkles.Transform, new Vector3(MathF.Cos(angle) * radius, height, MathF.Sin(angle) * radius), new Vector3(size, size, size),
                i % 2 == 0 ? gold : white, isStatic: false, layer: Layers.Props, yaw: 45f);
        }
        // Returned hidden, so the caller decides when the burst shows and for how long.
        sparkles.SetActive(false);
        return sparkles;
    }

    /// <summary>
    /// A lazy iterator: nothing is drawn or registered until the result is enumerated, and
    /// enumerating it twice would register the ids again and make a second set of products. Consume
    /// it once, as Build does.
    /// </summary>
    private static IEnumerable<ShopProducts> Products((string Name, string Description, int Price, string Hex)[] specs, string kind, SaveReferences refs)
    {
        for (var i = 0; i < specs.Length; i++)
        {
            var s = specs[i];
            // Both sizes share style and colour but need different ids, hence the .small suffix;
            // the 256 pixel picture goes to product_Img and the 64 pixel one to productSmallImage.
            var big = Pictures.Get($"{kind}.{i}", $"product:{kind}", s.Hex, 256, 256);
            var small = Pictures.Get($"{kind}.{i}.small", $"product:{kind}", s.Hex, 64, 64);
            refs.Register(big.Id, big);
            refs.Register(small.Id, small);
            yield return new ShopProducts
            {
                productName = s.Name,
                machineDescription = s.Description,
                product_Img = big,
                totalProductsInventory = 10,
                buyPrice = s.Price,
                productsWeCanUse = 0,
                productSmallImage = small,
            };
        }
    }

    // The window shows the rack against a dark interior inside a frame; the pick-up flap hangs from a hinge at
    // the slot's right edge, so turning it half round lays it flat beside the slot and opens the way in.
    private static GameObject VendingModel(string name, Transform parent, Vector3 offset, string hex, out GameObject gate, out GameObject rack)
    {
        // The root's origin is at floor level in the middle of the cabinet, and the front faces
        // positive z. The cabinet is 0.8 deep, so its front is at z 0.4 and every part on the
        // front is placed from there outwards.
        var root = new GameObject(name, parent) { Layer = Layers.Props };
        root.Transform.LocalPosition = offset;
        // The machine's name is part of the material's name, so each cabinet asks for its own
        // colour, while the can colours below are requested under names shared by all the
        // machines.
        var body = Palette.Get(name + "Body", hex);
        var t = root.Transform;
        var cabinet = Box("Cabinet", t, new Vector3(0f, 0.95f, 0f), new Vector3(1.0f, 1.9f, 0.8f), body, solid: true, isStatic: false, layer: Layers.Props);
        // Repeats the cabinet's size, so change both together or the obstacle no longer fits what
        // is seen.
        Obstacle(cabinet, new Vector3(1.0f, 1.9f, 0.8f));

        const float windowX = -0.12f, windowY = 1.15f, windowW = 0.65f, windowH = 1.2f;
        Box("Window", t, new Vector3(windowX, windowY, 0.405f), new Vector3(windowW, windowH, 0.01f), Palette.Glow("VendingInterior", "#2b3a4a", "#101c28"), isStatic: false, layer: Layers.Props);
        // Shelves lie at heights 0.59, 0.89, 1.19 and 1.49. The cans use the same step of 0.3, and
        // their lowest row has its underside at 1.15 - 0.45 - 0.09 = 0.61, just above the first
        // shelf; change both steps together.
        for (var shelf = 0; shelf < 4; shelf++)
            Box("Shelf", t, new Vector3(windowX, windowY - 0.56f + shelf * 0.3f, 0.46f), new Vector3(windowW - 0.04f, 0.015f, 0.12f), Palette.Metal, isStatic: false, layer: Layers.Props);
        // The cans hang under one group, so whoever receives the rack can handle them all together
        // while the shelves stay behind.
        rack = Group("Rack", t, new Vector3(windowX, windowY, 0.46f));
        string[] stock = { "#fdd835", "#4fc3f7", "#e53935", "#81c784" };
        for (var row = 0; row < 4; row++)
            for (var col = 0; col < 3; col++)
            {
                // Each row starts one colour further on: row 0 uses colours 0, 1, 2 and row 3 uses
                // 3, 0, 1. Cans next to or above each other therefore never match.
                var k = (row + col) % stock.Length;
                Box("Can", rack.Transform, new Vector3(-0.2f + col * 0.2f, -0.45f + row * 0.3f, 0f), new Vector3(0.1f, 0.18f, 0.08f), Palette.Get("VendingStock" + k, stock[k]), isStatic: false, layer: Layers.Props);
            }
        var frame = Palette.DarkMetal;
        // Each post's inner edge meets the window's edge, and the extra 0.1 of height covers the
        // ends of the top and bottom bars. The left post reaches x -0.495, just inside the
        // cabinet's side at -0.5, so the window can hardly move further left.
        Box("FrameLeft", t, new Vector3(windowX - windowW / 2f - 0.025f, windowY, 0.47f), new Vector3(0.05f, windowH + 0.1f, 0.14f), frame, isStatic: false, layer: Layers.Props);
        Box("FrameRight", t, new Vector3(windowX + windowW / 2f + 0.025f, windowY, 0.47f), new Vector3(0.05f, windowH + 0.1f, 0.14f), frame, isStatic: false, layer: Layers.Props);
        Box("FrameTop", t, new Vector3(windowX, windowY + windowH / 2f + 0.025f, 0.47f), new Vector3(windowW, 0.05f, 0.14f), frame, isStatic: false, layer: Layers.Props);
        Box("FrameBottom", t, new Vector3(windowX, windowY - windowH / 2f - 0.025f, 0.47f), new Vector3(windowW, 0.05f, 0.14f), frame, isStatic: false, layer: Layers.Props);
        var glare = Palette.Glow("VendingGlare", "#e3f4ff", "#9fd3f0");
        // The streaks float at z 0.535, in front of the shelves and cans but just behind the
        // frame's front at 0.54. The second is 0.1 further right and shorter, 0.30 against 0.45.
        for (var i = 0; i < 2; i++)
            Box("Glare", t, new Vector3(windowX - 0.12f + i * 0.1f, windowY + 0.2f, 0.535f), new Vector3(0.025f, 0.45f - i * 0.15f, 0.004f), glare, isStatic: false, layer: Layers.Props)
                .Transform.LocalEulerAngles = new Vector3(0f, 0f, -25f);

        Box("Keypad", t, new Vector3(0.36f, 1.2f, 0.41f), new Vector3(0.18f, 0.35f, 0.02f), Palette.DarkMetal, isStatic: false, layer: Layers.Props);

        const float slotW = 0.44f, slotH = 0.26f;
        var slot = new Vector3(-0.18f, 0.35f, 0.405f);
        Box("Slot", t, slot, new Vector3(slotW, slotH, 0.01f), Palette.Black, isStatic: false, layer: Layers.Props);
        // The hinge is at x -0.18 + 0.22 = 0.04, and the flap hangs half its width to the left,
        // which covers the slot. Turned half round it spans 0.04 to 0.48, still within the
        // cabinet's half width of 0.5. Moving the slot right or widening it would make the open
        // flap stick out.
        gate = Group("Gate", t, slot + new Vector3(slotW / 2f, 0f, 0.025f));
        gate.Layer = Layers.Props;
        var flap = Box("Flap", gate.Transform, new Vector3(-slotW / 2f, 0f, 0f), new Vector3(slotW, slotH - 0.01f, 0.03f), Palette.DarkMetal, isStatic: false, layer: Layers.Props);
        // A child of the flap, near the edge away from the hinge, so it swings along with it.
        Box("Handle", flap.Transform, new Vector3(-slotW / 2f + 0.05f, 0f, 0.02f), new Vector3(0.03f, 0.12f, 0.015f), Palette.Metal, isStatic: false, layer: Layers.Props);
        Box("Top", t, new Vector3(0f, 1.93f, 0f), new Vector3(1.02f, 0.06f, 0.82f), Palette.Marking, isStatic: false, layer: Layers.Props);
        return root;
    }
}
