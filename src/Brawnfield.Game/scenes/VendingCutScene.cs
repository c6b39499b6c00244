/*
 * Sets up the restock scene by filling fields of the GameManager: marker transforms for the
 * product's path, a camera position, and resource paths for the product models. Configure places
 * the markers in one group at the first vending position, then registers a factory per beverage
 * and snack. Bottle and Shaker run only when a registered factory is invoked, and both assemble
 * their model from cylinders through Part.
 */
using System.Numerics;
using Brawnfield.Engine;
using static Brawnfield.Game.SceneKit;

namespace Brawnfield.Game;

/// <summary>
/// The restock scene at the club's first vending machine: the product models it loads, the path they glide
/// along (in front of the pick-up slot, at its mouth, then inside the machine) and the camera that watches it.
/// </summary>
public static class VendingCutScene
{
    // From the face of the pick-up slot: the model comes in from the aisle, lines up with the slot and goes in behind the glass.
    private static readonly Vector3 StartOffset = new(-0.4f, 0.55f, 0.85f);
    /// <summary>
    /// Z falls from 0.85 through 0.22 to -0.4, so the path crosses the slot's face between the
    /// middle and end positions.
    /// </summary>
    private static readonly Vector3 MiddleOffset = new(0f, 0f, 0.22f);
    private static readonly Vector3 EndOffset = new(0f, 0f, -0.4f);
    /// <summary>
    /// Unlike the three offsets above, the camera's position and target are measured from the
    /// machine's origin, not from the slot.
    /// </summary>
    private static readonly Vector3 CameraOffset = new(1.0f, 1.1f, 2.8f);
    private static readonly Vector3 CameraTarget = new(-0.1f, 0.85f, 0.4f);

    /// <summary>
    /// Needs a ComputerHandler at or below the game manager and a first accessory whose object has
    /// a "Slot" child; otherwise it fails here. Run it once per game manager, as each run adds the
    /// product paths to the name lists again.
    /// </summary>
    public static void Configure(GameManager game, ClubPlaces places)
    {
        var catalogue = game.GetComponentInChildren<ComputerHandler>()!;
        var machine = Group("VendingCutScene", places.VendingBase, ClubCatalogue.VendingOffsets[0]).Transform;
        // This position is local to the slot's parent but is reused in the group's space, so the
        // group has to share that parent's origin and orientation.
        var slot = catalogue.Accessories[0].AccessoriesObject!.Transform.Find("Slot")!.LocalPosition;

        game.SnacksHolder = Place("SnacksHolder", machine, Vector3.Zero);
        game.SnackStartPosition = Place("SnackStartPosition", machine, slot + StartOffset);
        game.SnackStartPosition.LocalEulerAngles = new Vector3(0f, 40f, 25f);
        game.SnackMiddlePosition = Place("SnackMiddlePosition", machine, slot + MiddleOffset);
        game.SnackEndPosition = Place("SnackEndPosition", machine, slot + EndOffset, yaw: -30f);
        game.cutScenePosition = Place("CutScenePosition", machine, CameraOffset);
        // LookAt gets a world point, hence the conversion, and the camera must already be in place
        // for the direction to come out right.
        game.cutScenePosition.LookAt(machine.TransformPoint(CameraTarget));

        var resources = Brawnfield.Engine.Engine.Current.Resources;
        for (var i = 0; i < catalogue.beverages.Count; i++)
        {
            // Declared inside the loop, so each factory captures its own name and colour. Index 0
            // gives "Products/Drink0", and paths are added in catalogue order.
            var name = $"Drink{i}";
            var colour = new Material(name, catalogue.beverages[i].product_Img!.Tint);
            var path = "Products/" + name;
            resources.Register(path, parent => Bottle(name, parent, colour));
            game.BeverageNames.Add(path);
        }
        for (var i = 0; i < catalogue.snacks.Count; i++)
        {
            var name = $"Shake{i}";
            var colour = new Material(name, catalogue.snacks[i].product_Img!.Tint);
            var path = "Products/" + name;
            resources.Register(path, parent => Shaker(name, parent, colour));
            game.SnackNames.Add(path);
        }
    }

    /// <summary>
    /// Neighbouring parts overlap slightly to leave no gap: the body ends at -0.025 + 0.08 = 0.055
    /// and the shoulder starts at 0.05. The label is 0.003 wider than the body so that it shows
    /// around it.
    /// </summary>
    private static GameObject Bottle(string name, Transform? parent, Material colour)
    {
        var root = new GameObject(name, parent) { Layer = Layers.Props };
        var t = root.Transform;
        Part("Body", t, new Vector3(0f, -0.025f, 0f), new Vector3(0.11f, 0.16f, 0.11f), colour);
        Part("Label", t, new Vector3(0f, -0.03f, 0f), new Vector3(0.113f, 0.07f, 0.113f), Palette.Marking);
        Part("Shoulder", t, new Vector3(0f, 0.07f, 0f), new Vector3(0.075f, 0.04f, 0.075f), colour);
        Part("Neck", t, new Vector3(0f, 0.1f, 0f), new Vector3(0.04f, 0.03f, 0.04f), colour);
        Part("Cap", t, new Vector3(0f, 0.12f, 0f), new Vector3(0.046f, 0.02f, 0.046f), Palette.Marking);
        return root;
    }

    private static GameObject Shaker(string name, Transform? parent, Material colour)
    {
        var root = new GameObject(name, parent) { Layer = Layers.Props };
        var t = root.Transform;
        Part("Cup", t, new Vector3(0f, -0.02f, 0f), new Vector3(0.13f, 0.17f, 0.13f), colour);
        Part("Stripe", t, new Vector3(0f, -0.05f, 0f), new Vector3(0.133f, 0.03f, 0.133f), Palette.Marking);
        Part("Lid", t, new Vector3(0f, 0.085f, 0f), new Vector3(0.138f, 0.04f, 0.138f), Palette.Black);
        Part("Spout", t, new Vector3(0f, 0.115f, 0f), new Vector3(0.04f, 0.025f, 0.04f), Palette.Black);
        return root;
    }

    /// <summary>
    /// Parts are not static because the finished model moves along the path.
    /// </summary>
    private static void Part(string name, Transform parent, Vector3 center, Vector3 size, Material material) =>
        Shape(name, parent, MeshShape.Cylinder, center, size, material, isStatic: false, layer: Layers.Props);
}
