/*
 * Builds the whole club scene in code, from walls and floors to the wired managers. Build first
 * runs the private builders, which create the geometry and record in a ClubPlaces the transforms,
 * triggers and doors that later steps need. It then creates the player, cameras, HUD, panels,
 * computer and managers, each step taking the results of earlier ones, so the order of calls
 * matters. Sizes and positions come mostly from ClubLayout, here called L, and the lists in
 * ClubPlaces are matched by index, so the loops that fill them must keep their order.
 */
using System.Numerics;
using Brawnfield.Engine;
using static Brawnfield.Game.SceneKit;
using L = Brawnfield.Game.ClubLayout;

namespace Brawnfield.Game;

/// <summary>Builds the club scene: the building, its places, the player and cameras, the HUD and the managers.</summary>
public static class ClubScene
{
    public const string Name = "Club";

    public static void Build(Scene scene)
    {
        // Comes before any object is made, because the builders below put objects on these layers.
        Layers.Define();
        // Starts with empty lists and null fields. Each builder fills its own part, so nothing may
        // read a place before the builder that sets it has run.
        var places = new ClubPlaces();
        var club = Group("Club");
        places.Root = club.Transform;

        BuildShell(club.Transform);
        BuildEntrance(club.Transform, places);
        BuildDesk(club.Transform, places);
        BuildOffice(club.Transform, places);
        BuildChangingRooms(club.Transform, places);
        BuildMachineFloor(club.Transform, places);
        BuildVendingCorner(club.Transform, places);
        BuildTrashSpots(club.Transform, places);
        BuildDecor(club.Transform);
        // A group of its own at the top level, beside the club and not under it.
        places.CharactersHolder = Group("Characters").Transform;

        var rig = PlayerRig.Build(L.PlayerStart, L.PlayerStartYaw);
        var cameras = ClubCameras.Build(places, rig);
        var hud = ClubHud.Build(rig);
        var panels = ClubPanels.Build();
        var computer = ClubComputer.Build();
        // Needs everything built so far, which is why the rig, cameras, HUD, panels and computer
        // all come first.
        var managers = ClubManagers.Build(places, rig, cameras, hud, panels, computer);
        // The computer is built in two steps because the need runs both ways: the managers take
        // the computer, and its pages take the ComputerHandler found among the managers. Moving
        // this line up would leave no handler to find.
        computer.BuildPages(managers.GetComponentInChildren<ComputerHandler>()!);
        ClubCustomers.Build(places, rig, hud, managers);
        ClubDesk.Build(places, rig, cameras, hud, panels, managers);
        ClubTutorial.Build(places, hud, computer, panels, managers);
        // Checks the scene only after the customers, desk and tutorial have been wired. Anything
        // added to the club that should be checked belongs above this line.
        ClubValidation.Validate(scene);
        // Made by the menu in a real run; a club opened on its own needs it too.
        SaveNotice.Ensure();
    }

    private static void BuildShell(Transform parent)
    {
        var shell = Group("Building", parent).Transform;
        // Floors: tiles at reception, rubber on the training floor, the street outside.
        Slab("ReceptionFloor", shell, L.MinX, -11.5f, L.MaxX, L.MaxZ, -0.1f, 0.1f, Palette.FloorTiles, solid: false, layer: Layers.Default);
        // Slab takes two corners in x and z, then the bottom and the height. From -0.1 with a
        // height of 0.1 the top lies at exactly 0, level with the reception floor, which it meets
        // at z = -11.5.
        Slab("TrainingFloor", shell, L.MinX, L.MinZ, L.MaxX, -11.5f, -0.1f, 0.1f, Palette.Floor, solid: false, layer: Layers.Default);
        Slab("Street", shell, -24f, 0f, 24f, 14f, -0.12f, 0.1f, Palette.Street, solid: false, layer: Layers.Default);
        // The lawn overlaps the street from z = 10 to 14. Its top is at 0 and the street's at
        // -0.02, so the grass shows and the two surfaces do not flicker.
        Slab("Lawn", shell, -24f, 10f, 24f, 14f, -0.1f, 0.1f, Palette.Grass, solid: false, layer: Layers.Default);
        Slab("Ceiling", shell, L.MinX, L.MinZ, L.MaxX, L.MaxZ, L.WallHeight, 0.15f, Palette.Ceiling, solid: false, layer: Layers.Default);

        var t = L.WallThickness;
        // The north and south walls reach out by the wall thickness to fill the corners, and the
        // west and east walls run only between them, so no two walls overlap.
        Wall(shell, "NorthWall", L.MinX - t, L.MinZ - t, L.MaxX + t, L.MinZ);
        Wall(shell, "WestWall", L.MinX - t, L.MinZ, L.MinX, L.MaxZ);
        Wall(shell, "EastWall", L.MaxX, L.MinZ, L.MaxX + t, L.MaxZ);
        // The south wall leaves the entrance open; windows either side of it.
        Wall(shell, "SouthWallWest", L.MinX - t, L.MaxZ, -L.DoorHalfWidth, L.MaxZ + t, windows: true);
        Wall(shell, "SouthWallEast", L.DoorHalfWidth, L.MaxZ, L.MaxX + t, L.MaxZ + t, windows: true);
        // Fills the wall above the doorway: it starts at 2.7, the height of the door leaf, and its
        // height of WallHeight - 2.7 brings it level with the walls' top.
        Slab("DoorLintel", shell, -L.DoorHalfWidth, L.MaxZ, L.DoorHalfWidth, L.MaxZ + t, 2.7f, L.WallHeight - 2.7f, Palette.Wall, solid: false);

        // Skirting and an accent band that runs round the room.
        Slab("AccentNorth", shell, L.MinX, L.MinZ + 0.01f, L.MaxX, L.MinZ + 0.03f, 2.3f, 0.35f, Palette.WallAccent, solid: false, layer: Layers.Default);
        // The band is 0.02 thick and starts 0.01 off the wall, so its faces never share a plane
        // with the wall's.
        Slab("AccentWest", shell, L.MinX + 0.01f, L.MinZ, L.MinX + 0.03f, L.MaxZ, 2.3f, 0.35f, Palette.WallAccent, solid: false, layer: Layers.Default);
        Slab("AccentEast", shell, L.MaxX - 0.03f, L.MinZ, L.MaxX - 0.01f, L.MaxZ, 2.3f, 0.35f, Palette.WallAccent, solid: false, layer: Layers.Default);

        // Ceiling lamps in a grid.
        for (var x = -11f; x <= 11f; x += 5.5f)
            for (var z = -21f; z <= -2f; z += 4.75f)
                Box("Lamp", shell, new Vector3(x, L.WallHeight - 0.04f, z), new Vector3(1.6f, 0.06f, 0.5f), Palette.Lamp);

        var sun = Group("Sun", shell);
        sun.Transform.LocalEulerAngles = new Vector3(-55f, 35f, 0f);
        sun.AddComponent<Light>().Intensity = 0.9f;

        var floor = new GameObject("Walkable", shell).AddComponent<NavSurface>();
        // Centred on z = -5 with a depth of 38, the surface runs from z = -24 to 14. It takes in
        // the street as well as the rooms, so customers can walk in from outside, and the Obstacle
        // calls mark what they must go round.
        floor.Transform.LocalPosition = new Vector3(0f, 0f, -5f);
        floor.Size = new Vector2(40f, 38f);
    }

    /// <summary>
    /// Makes one wall from two corners, with a matching obstacle and a skirting. Windows are laid
    /// out along x and set at z1, so the flag only suits walls that run along x and have their
    /// outer face at z1, as the two south walls do.
    /// </summary>
    private static void Wall(Transform parent, string name, float x0, float z0, float x1, float z1, bool windows = false)
    {
        var wall = Slab(name, parent, x0, z0, x1, z1, 0f, L.WallHeight, Palette.Wall);
        // The obstacle takes its size from the slab's own renderer, so it follows the wall when
        // the corners change.
        Obstacle(wall, wall.GetComponent<MeshRenderer>()!.Size);
        // Stands out 0.02 on all four sides so that it shows, but is not solid and so does not
        // narrow the way past the wall.
        Slab(name + "Skirting", parent, x0 - 0.02f, z0 - 0.02f, x1 + 0.02f, z1 + 0.02f, 0f, 0.15f, Palette.Skirting, solid: false, layer: Layers.Default);
        if (!windows) return;
        // Glass panes set into the outer face, with a frame.
        var length = MathF.Abs(x1 - x0);
        // One pane for each full 3.2 of wall, then the panes share the length evenly. A wall of 14
        // gives 14 / 3.2 = 4.375, so 4 shares of 3.5, with glass 3.0 wide and sills 3.2. A wall
        // shorter than 3.2 gives 0 and the loop below does not run.
        var panes = (int)(length / 3.2f);
        for (var i = 0; i < panes; i++)
        {
            var cx = MathF.Min(x0, x1) + (i + 0.5f) * length / panes;
            // At 0.34 deep and centred 0.15 inside z1, the pane sticks out 0.02 past the outer
            // face. With less depth it would be buried in the wall.
            Box(name + "Window", parent, new Vector3(cx, 1.9f, z1 - 0.15f), new Vector3(length / panes - 0.5f, 1.6f, 0.34f), Palette.Glass);
            Box(name + "Sill", parent, new Vector3(cx, 1.05f, z1 - 0.15f), new Vector3(length / panes - 0.3f, 0.08f, 0.4f), Palette.DarkMetal);
        }
    }

    private static void BuildEntrance(Transform parent, ClubPlaces places)
    {
        var entrance = Group("Entrance", parent).Transform;
        places.Spawn = Place("SpawnPoint", entrance, L.SpawnPoint, yaw: 0f);
        places.Exit = Place("ExitPoint", entrance, L.ExitPoint, yaw: 0f);
        // Raised by 1 with a height of 2, so the trigger stands on the exit point and does not
        // reach below it.
        places.ExitTrigger = Trigger("ExitTrigger", entrance, L.ExitPoint + new Vector3(0f, 1f, 0f), new Vector3(1.6f, 2f, 1.6f));

        // The glass door: a hinge that turns, with the leaf hanging from it.
        var door = Group("MainDoor", entrance, new Vector3(-L.DoorHalfWidth, 0f, L.MaxZ + 0.15f));
        door.Layer = Layers.Interactable;
        places.EntranceDoor = door;
        // Shifted by half the door's width, so the leaf's edge lies on the hinge and turning the
        // parent swings it open. It is not static because it moves.
        var leaf = Box("DoorLeaf", door.Transform, new Vector3(L.DoorHalfWidth, 1.35f, 0f), new Vector3(L.DoorHalfWidth * 2f, 2.7f, 0.08f), Palette.Glass, isStatic: false, layer: Layers.Interactable);
        places.EntranceDoorLeaf = leaf;
        // The collider sits on the hinge object, not on the leaf, so a hit reports the object kept
        // in EntranceDoor, and the collider turns with the door. At 0.3 it is thicker than the
        // 0.08 glass.
        var hit = door.AddComponent<BoxCollider>();
        hit.Center = new Vector3(L.DoorHalfWidth, 1.35f, 0f);
        hit.Size = new Vector3(L.DoorHalfWidth * 2f, 2.7f, 0.3f);
        Box("DoorHandle", leaf.Transform, new Vector3(0.9f, 0f, 0.08f), new Vector3(0.05f, 0.6f, 0.05f), Palette.Metal, isStatic: false, layer: Layers.Interactable);
        // Each post is 0.1 wide and centred 0.05 outside the opening, so its inner side is flush
        // with the doorway's edge.
        Box("DoorFrameL", entrance, new Vector3(-L.DoorHalfWidth - 0.05f, 1.35f, L.MaxZ + 0.15f), new Vector3(0.1f, 2.7f, 0.34f), Palette.DarkMetal);
        Box("DoorFrameR", entrance, new Vector3(L.DoorHalfWidth + 0.05f, 1.35f, L.MaxZ + 0.15f), new Vector3(0.1f, 2.7f, 0.34f), Palette.DarkMetal);

        // The player may not walk out into the street: an invisible barrier across the doorway, striped on the floor.
        var barrier = new GameObject("ExitBarrier", entrance) { Layer = Layers.Barrier };
        barrier.Transform.LocalPosition = new Vector3(0f, 1.2f, -0.35f);
        var wall = barrier.AddComponent<BoxCollider>();
        // Spans the full width of the doorway. With its centre at 1.2 and a height of 2.4 it
        // reaches right down to the floor.
        wall.Size = new Vector3(L.DoorHalfWidth * 2f, 2.4f, 0.2f);
        places.ExitBarrier = barrier;
        // Stripes 0.24 wide at steps of 0.47, in alternating colours. They cover from 0.11 to 2.70
        // measured from the west side of the doorway. The count and step are fixed, so a change of
        // DoorHalfWidth moves the start but does not stretch the row.
        for (var i = 0; i < 6; i++)
            Box("BarrierStripe", entrance, new Vector3(-L.DoorHalfWidth + 0.23f + i * 0.47f, 0.005f, -0.4f), new Vector3(0.24f, 0.01f, 0.5f), i % 2 == 0 ? Palette.Barrier : Palette.Black);

        // Door mat and a sign over the door.
        Box("DoorMat", entrance, new Vector3(0f, 0.005f, -1.3f), new Vector3(2.4f, 0.01f, 1.2f), Palette.Rubber);
        Box("Sign", entrance, new Vector3(0f, 3.3f, L.MaxZ + 0.45f), new Vector3(4.2f, 0.8f, 0.12f), Palette.WallAccent);
        Box("SignText", entrance, new Vector3(0f, 3.3f, L.MaxZ + 0.52f), new Vector3(3.6f, 0.35f, 0.02f), Palette.Marking);
    }

    private static void BuildDesk(Transform parent, ClubPlaces places)
    {
        // Parts of the desk are children of this group and use positions relative to DeskCenter.
        // The queue, the player's place and the camera use club positions from ClubLayout, so they
        // hang from desk.Parent instead, or they would be shifted by DeskCenter.
        var desk = Group("FrontDesk", parent, L.DeskCenter).Transform;
        var counter = Box("Counter", desk, new Vector3(0f, 0.55f, 0f), new Vector3(4.2f, 1.1f, 0.8f), Palette.Wood, solid: true);
        Obstacle(counter, new Vector3(4.2f, 1.1f, 0.8f));
        Box("CounterTop", desk, new Vector3(0f, 1.12f, 0f), new Vector3(4.4f, 0.05f, 1.0f), Palette.DarkWood);
        Box("CounterFront", desk, new Vector3(0f, 0.6f, 0.41f), new Vector3(4.0f, 0.5f, 0.02f), Palette.WallAccent);
        // The side runs flush with the counter's front, so a player sliding along the desk never catches on a step.
        var side = Box("CounterSide", desk, new Vector3(-2.4f, 0.55f, -0.8f), new Vector3(0.8f, 1.1f, 2.4f), Palette.Wood, solid: true);
        // The side is 2.4 deep and centred at -0.8, so its front is at 0.4, the same as half the
        // counter's depth of 0.8. Change one and the other must follow.
        Obstacle(side, new Vector3(0.8f, 1.1f, 2.4f));
        // Solid, so trash on the floor beyond is hidden behind them like behind the counter.
        Box("Register", desk, new Vector3(0.6f, 1.28f, -0.1f), new Vector3(0.45f, 0.28f, 0.35f), Palette.DarkMetal, solid: true);
        Box("RegisterScreen", desk, new Vector3(0.6f, 1.5f, -0.05f), new Vector3(0.4f, 0.25f, 0.03f), Palette.Screen, solid: true);
        Box("Bell", desk, new Vector3(-0.5f, 1.18f, 0.2f), new Vector3(0.12f, 0.08f, 0.12f), Palette.Barrier);
        // Behind the desk, the club's logo on a panel.
        Box("LogoPanel", parent, new Vector3(L.DeskCenter.X, 2.2f, L.DeskCenter.Z - 3.2f), new Vector3(3.4f, 1.2f, 0.1f), Palette.WallAccent);

        // Slot 0 is the front of the queue, and the list keeps that order.
        for (var i = 0; i < L.DeskQueue.Length; i++)
        {
            places.DeskQueue.Add(Place($"QueueSlot{i}", desk.Parent!, L.DeskQueue[i], yaw: 0f));
            Box($"QueueMark{i}", desk.Parent!, L.DeskQueue[i] + new Vector3(0f, 0.004f, 0f), new Vector3(0.7f, 0.008f, 0.12f), Palette.Marking);
        }
        // Queue rails either side of the line.
        foreach (var dx in new[] { -0.65f, 0.65f })
        {
            // Takes x from the first slot only, so the rails fit a queue that runs straight along
            // z, with z growing towards the back. An empty DeskQueue would throw here.
            var x = L.DeskQueue[0].X + dx;
            // From the front slot to just behind the last one.
            var front = L.DeskQueue[0].Z - 0.1f;
            var back = L.DeskQueue[^1].Z + 0.05f;
            Box("QueueRail", desk.Parent!, new Vector3(x, 0.9f, (front + back) / 2f), new Vector3(0.04f, 0.04f, back - front), Palette.Metal, solid: true, layer: Layers.Furniture);
            // Posts stand level with the first slot, halfway, and level with the last. With slots
            // from z = -5 to -2, front is -5.1 and back is -1.95, which gives posts at -5, -3.5
            // and -2.
            for (var k = 0; k < 3; k++)
                Box("QueuePost", desk.Parent!, new Vector3(x, 0.45f, front + 0.1f + k * (back - front - 0.15f) / 2f), new Vector3(0.06f, 0.9f, 0.06f), Palette.Metal, solid: true, layer: Layers.Furniture);
        }

        places.PlayerAtDesk = Place("PlayerCounterTransform", desk.Parent!, L.PlayerAtDesk, yaw: 180f);
        var cam = Place("CounterPosition", desk.Parent!, L.DeskCamera, yaw: 180f);
        // Replaces the angles set by Place, which takes only a yaw. The 180 has to be repeated
        // because the whole vector is overwritten.
        cam.LocalEulerAngles = new Vector3(-L.DeskCameraPitch, 180f, 0f);
        places.DeskCamera = cam;
        places.CashPile = Place("CashPile", desk.Parent!, L.CashPile);
    }

    private static void BuildOffice(Transform parent, ClubPlaces places)
    {
        var office = Group("Office", parent).Transform;
        var desk = Box("OfficeDesk", office, L.OfficeDesk + new Vector3(0f, 0.38f, 0f), new Vector3(1.2f, 0.76f, 2.2f), Palette.Wood, solid: true);
        Obstacle(desk, new Vector3(1.2f, 0.76f, 2.2f));
        Box("Chair", office, L.OfficeDesk + new Vector3(1.2f, 0.25f, 0f), new Vector3(0.55f, 0.5f, 0.55f), Palette.Black);
        Box("ChairBack", office, L.OfficeDesk + new Vector3(1.45f, 0.75f, 0f), new Vector3(0.08f, 0.6f, 0.5f), Palette.Black);
        Box("Shelf", office, new Vector3(L.MinX + 0.25f, 1.0f, -9.2f), new Vector3(0.5f, 2.0f, 1.8f), Palette.DarkWood, solid: true);
        Box("Plant", office, new Vector3(L.MinX + 0.5f, 0.5f, -4.8f), new Vector3(0.5f, 1.0f, 0.5f), Palette.Plant);

        var computer = new GameObject("Computer", office) { Layer = Layers.Interactable };
        computer.Transform.LocalPosition = L.Computer;
        computer.Transform.LocalEulerAngles = new Vector3(0f, -90f, 0f); // faces east, into the room
        var hit = computer.AddComponent<BoxCollider>();
        // The hit box is wider and deeper than the monitor (1.3 by 0.7 against 0.9 by 0.06), so
        // aiming just beside the screen still counts as the computer.
        hit.Center = new Vector3(0f, 0.25f, 0f);
        hit.Size = new Vector3(1.3f, 0.9f, 0.7f);
        Box("Monitor", computer.Transform, new Vector3(0f, 0.35f, 0f), new Vector3(0.9f, 0.55f, 0.06f), Palette.Black, isStatic: false, layer: Layers.Interactable);
        // Local negative z is the front of the computer: the screen sits just before the monitor's
        // face, and the keyboard further out at -0.35.
        Box("MonitorScreen", computer.Transform, new Vector3(0f, 0.36f, -0.035f), new Vector3(0.82f, 0.47f, 0.01f), Palette.Screen, isStatic: false, layer: Layers.Interactable);
        Box("MonitorStand", computer.Transform, new Vector3(0f, 0.03f, 0.05f), new Vector3(0.3f, 0.06f, 0.2f), Palette.DarkMetal, isStatic: false, layer: Layers.Interactable);
        Box("Keyboard", computer.Transform, new Vector3(0f, 0.0f, -0.35f), new Vector3(0.6f, 0.03f, 0.2f), Palette.DarkMetal, isStatic: false, layer: Layers.Interactable);
        places.Computer = computer;

        places.TutorialTrigger = Trigger("TutorialTrigger", office, L.TutorialTrigger, new Vector3(2.4f, 2f, 1.2f));
    }

    private static void BuildChangingRooms(Transform parent, ClubPlaces places)
    {
        var rooms = Group("ChangingRooms", parent).Transform;
        // Both rooms use the same builder. The lists passed in belong to places and are filled in
        // order, so swapping the men's and women's arguments would send customers to the wrong
        // rooms.
        BuildChangingRoom(rooms, "Men", L.MenCubicleZ, L.MenWaitingZ, Palette.MenBlue, places.MenCubicles, places.MenWaiting, places.MenDoors);
        BuildChangingRoom(rooms, "Women", L.WomenCubicleZ, L.WomenWaitingZ, Palette.WomenPink, places.WomenCubicles, places.WomenWaiting, places.WomenDoors);
        // The partition between the two rooms.
        var wall = Slab("Partition", rooms, 12.6f, -6.05f, L.MaxX, -5.75f, 0f, 2.4f, Palette.Cubicle);
        Obstacle(wall, wall.GetComponent<MeshRenderer>()!.Size);
    }

    /// <summary>
    /// Builds one room from the z centres of its booths and waiting spots, adding to the three
    /// lists it is given. cubicleZ must hold at least one value and run from low to high, because
    /// its first and last entries set the room's extent.
    /// </summary>
    private static void BuildChangingRoom(Transform parent, string name, float[] cubicleZ, float[] waitingZ, Material colour,
        List<Transform> cubicles, List<Transform> waiting, List<GameObject> doors)
    {
        var room = Group(name + "ChangingRoom", parent).Transform;
        var half = L.CubicleWidth / 2f;
        var z0 = cubicleZ[0] - half;
        var z1 = cubicleZ[^1] + half;
        // Coloured floor and a sign so customers' rooms read at a glance.
        Slab(name + "Floor", room, 10.2f, z0 - 0.2f, L.MaxX, z1 + 0.2f, -0.095f, 0.1f, colour, solid: false, layer: Layers.Default);
        Box(name + "Sign", room, new Vector3(L.MaxX - 0.05f, 2.9f, (z0 + z1) / 2f), new Vector3(0.06f, 0.7f, 2.4f), colour);
        Box(name + "Bench", room, new Vector3(10.4f, 0.22f, (z0 + z1) / 2f), new Vector3(0.45f, 0.44f, 2.6f), Palette.Wood, solid: true);

        for (var i = 0; i < cubicleZ.Length; i++)
        {
            var z = cubicleZ[i];
            // Side panels and back of the booth.
            var sideA = Slab($"{name}CubicleSide{i}a", room, L.CubicleFrontX, z - half, L.MaxX, z - half + 0.06f, 0f, 2.2f, Palette.Cubicle);
            Obstacle(sideA, sideA.GetComponent<MeshRenderer>()!.Size);
            // Each booth builds only the panel on its low side and shares the next booth's panel
            // on the other, so the last booth must close the row: 3 booths need 4 panels. This
            // holds as long as the centres lie CubicleWidth apart.
            if (i == cubicleZ.Length - 1)
            {
                var sideB = Slab($"{name}CubicleSide{i}b", room, L.CubicleFrontX, z + half - 0.06f, L.MaxX, z + half, 0f, 2.2f, Palette.Cubicle);
                Obstacle(sideB, sideB.GetComponent<MeshRenderer>()!.Size);
            }
            Box($"{name}Hook{i}", room, new Vector3(L.MaxX - 0.1f, 1.7f, z), new Vector3(0.1f, 0.05f, 0.3f), Palette.Metal);
            cubicles.Add(Place($"{name}Cubicle{i}", room, new Vector3(L.CubicleStandX, 0f, z), yaw: -90f));

            // The door hinge turns about its own local Z axis, which points up: closed at 180°, open at 90°.
            var hinge = Group($"{name}DoorHinge{i}", room, new Vector3(L.CubicleFrontX, 0f, z - half + 0.05f));
            hinge.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
            var door = Group("Door", hinge.Transform);
            // The door is a child of the hinge so that the hinge keeps its tilt and only this one
            // angle changes. At 180 the leaf runs from the hinge towards positive z, across the
            // booth's front; at 90 it points away from the booth into the room.
            door.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f);
            // The hinge stands 0.05 inside the booth's edge, and taking 0.1 off the width leaves
            // the same 0.05 free at the far end.
            var leafLength = L.CubicleWidth - 0.1f;
            Box("Leaf", door.Transform, new Vector3(0f, leafLength / 2f, 1.1f), new Vector3(0.05f, leafLength, 1.8f), Palette.Door, isStatic: false);
            Box("Handle", door.Transform, new Vector3(-0.05f, leafLength - 0.15f, 1.05f), new Vector3(0.04f, 0.04f, 0.18f), Palette.Metal, isStatic: false);
            // The list gets the turning door, not the hinge above it. Its index matches the
            // cubicle added in the same pass, so door i belongs to cubicle i.
            doors.Add(door);
        }
        // A loop of its own, since the number of waiting spots need not equal the number of
        // booths.
        for (var i = 0; i < waitingZ.Length; i++)
        {
            waiting.Add(Place($"{name}Waiting{i}", room, new Vector3(L.WaitingX, 0f, waitingZ[i]), yaw: 90f));
            Box($"{name}WaitingMark{i}", room, new Vector3(L.WaitingX, 0.004f, waitingZ[i]), new Vector3(0.5f, 0.008f, 0.5f), colour);
        }
    }

    private static void BuildMachineFloor(Transform parent, ClubPlaces places)
    {
        var floor = Group("MachineFloor", parent).Transform;
        // The count of 3 must agree with the three lists in each of the machine arrays in
        // ClubPlaces. The category number is also cast to MachinesCategory to name the row.
        for (var category = 0; category < 3; category++)
        {
            var xs = L.RowX(category);
            var z = L.RowZ(category);
            var colour = Palette.Category(category);
            var row = Group(((MachinesCategory)category) + "Row", floor).Transform;
            // A coloured stripe along the row marks the category.
            Box("RowStripe", row, new Vector3(0f, 0.003f, z + 2.05f), new Vector3(2f * (L.MaxX - 0.6f), 0.006f, 0.12f), colour);
            // Index i stands for the same machine in MachineBases, MachineSpots and MachineLines,
            // so each pass must add exactly one entry to all three.
            for (var i = 0; i < xs.Length; i++)
            {
                var basePlace = Place($"Machine{i}", row, new Vector3(xs[i], 0f, z), yaw: 0f);
                places.MachineBases[category].Add(basePlace);
                Box($"Mat{i}", row, new Vector3(xs[i], 0.006f, z), new Vector3(2.2f, 0.012f, 2.4f), Palette.Rubber);
                // Its top is at 0.014 and the mat's at 0.012, so the coloured edge shows where the
                // two overlap.
                Box($"MatEdge{i}", row, new Vector3(xs[i], 0.007f, z + 1.2f), new Vector3(2.2f, 0.014f, 0.06f), colour);
                places.MachineSpots[category].Add(Place($"Machine{i}Spot", row, L.MachineSpot(category, i), yaw: 0f));
                var line = new List<Transform>();
                // Spot k = 0 is added first. If a category has a line length of 0, the loop is
                // skipped and an empty list is still stored below, which keeps the indexes in
                // step.
                for (var k = 0; k < L.LineLength(category); k++)
                {
                    var p = L.LineSpot(category, i, k);
                    line.Add(Place($"Machine{i}Line{k}", row, p, yaw: 90f));
                    Box($"Machine{i}LineMark{k}", row, p + new Vector3(0f, 0.004f, 0f), new Vector3(0.36f, 0.008f, 0.36f), colour);
                }
                places.MachineLines[category].Add(line);
            }
        }
        // Mirrors along the north wall, as every gym has.
        for (var x = -12f; x <= 12f; x += 4f)
            Box("Mirror", floor, new Vector3(x, 1.5f, L.MinZ + 0.04f), new Vector3(3.6f, 1.8f, 0.04f), Palette.Glass);
    }

    private static void BuildVendingCorner(Transform parent, ClubPlaces places)
    {
        var corner = Group("VendingCorner", parent).Transform;
        places.VendingBase = Place("VendingMachine", corner, L.VendingMachine, yaw: 90f);
        Box("VendingPad", corner, L.VendingMachine + new Vector3(0.2f, 0.006f, 0f), new Vector3(1.2f, 0.012f, 1.8f), Palette.Rubber);
        // The spots share one name, so they are told apart by their position in the list, which
        // follows L.VendingSpots.
        foreach (var spot in L.VendingSpots)
        {
            places.VendingSpots.Add(Place("VendingSpot", corner, spot, yaw: 90f));
            Box("VendingMark", corner, spot + new Vector3(0f, 0.004f, 0f), new Vector3(0.4f, 0.008f, 0.4f), Palette.Vending);
        }
        Box("WaterCooler", corner, new Vector3(L.MinX + 0.3f, 0.6f, -11.6f), new Vector3(0.4f, 1.2f, 0.4f), Palette.Marking, solid: true);
        Box("WaterBottle", corner, new Vector3(L.MinX + 0.3f, 1.4f, -11.6f), new Vector3(0.3f, 0.4f, 0.3f), Palette.Glass);
    }

    private static void BuildTrashSpots(Transform parent, ClubPlaces places)
    {
        var trash = Group("TrashSpots", parent).Transform;
        for (var i = 0; i < L.TrashSpots.Length; i++)
            places.TrashSpots.Add(Place($"TrashSpot{i}", trash, L.TrashSpots[i]));
    }

    private static void BuildDecor(Transform parent)
    {
        var decor = Group("Decor", parent).Transform;
        foreach (var p in new[] { new Vector3(-14.4f, 0f, -0.6f), new Vector3(14.4f, 0f, -11.2f), new Vector3(-14.4f, 0f, -23.4f), new Vector3(14.4f, 0f, -23.4f) })
        {
            Box("Pot", decor, p + new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f), Palette.Pot, solid: true);
            // The leaves reach from 0.45 to 1.45 above the floor and the pot ends at 0.5, so they
            // sink 0.05 into it and leave no gap. Only the pot is marked solid.
            Shape("Leaves", decor, MeshShape.Sphere, p + new Vector3(0f, 0.95f, 0f), new Vector3(0.8f, 1.0f, 0.8f), Palette.Plant);
        }
        // Posters on the west wall, lit by the room.
        for (var i = 0; i < 3; i++)
            Box("Poster", decor, new Vector3(L.MinX + 0.03f, 2.0f, -22f + i * 3.2f), new Vector3(0.02f, 1.2f, 0.9f), Palette.Category(i));
        // Bins and benches on the training floor.
        Box("Bench", decor, new Vector3(-1.5f, 0.22f, -10.8f), new Vector3(2.4f, 0.44f, 0.45f), Palette.Wood, solid: true);
        Box("Bin", decor, new Vector3(8.7f, 0.35f, -1.0f), new Vector3(0.45f, 0.7f, 0.45f), Palette.DarkMetal, solid: true);
    }
}
