/*
 * Sets up the club's customers once, while the scene is built. Build registers one factory per
 * entry of Looks, then fills an NPCManager with the queues, machine slots, changing rooms and
 * spawn points taken from ClubPlaces, and ends by checking the result with Validate. A factory
 * runs Customer, which assembles one figure with its movement, animation, props and bubbles and
 * wires the parts into its NPCBehaviour. Templates and manager are tied together by resource paths
 * and by list positions: category 0, 1, 2 means basic, standard, premium, and machine i has the
 * same index in the catalogue, the places and the manager's slots. The catalogue must therefore be
 * filled before Build is called, and a reordered list has to be reordered in all of them.
 */
using System.Numerics;
using Brawnfield.Engine;
using static Brawnfield.Game.SceneKit;

namespace Brawnfield.Game;

/// <summary>The club's customers: templates, the spawner with its spots and queues, the changing rooms and the door.</summary>
public static class ClubCustomers
{
    /// <summary>
    /// One row of the table below. Path is both the key the template is registered under and the
    /// entry NPCManager gets in Characters_List, so it has to be unique. Height drives more than
    /// the figure: the collider, the bubbles and several of the held props are placed from it. The
    /// colours are hex strings that Customer parses when the template is built.
    /// </summary>
    private sealed record Look(string Path, string Name, string Weight, Gender Gender, int Patience, float ChangingTime,
        float Height, float Build, HairStyle Hair, string Skin, string HairColour, string Shirt, string Pants, string Shoes,
        string GymShirt, string GymPants);

    /// <summary>The regulars, in the order they come while the club is new.</summary>
    private static readonly Look[] Looks =
    {
        new("Customers/Male1", "Jake Miller", "86 kg", Gender.Male, 40, 5f, 1.80f, 1.10f, HairStyle.Short, "#e0ac69", "#3b2a1e", "#2e86de", "#2b2e33", "#f5f5f5", "#e2572b", "#1d1f23"),
        new("Customers/Female1", "Emma Brooks", "61 kg", Gender.Female, 45, 6f, 1.66f, 0.90f, HairStyle.Ponytail, "#f1c27d", "#a0522d", "#f06292", "#37474f", "#ffffff", "#26c6da", "#263238"),
        new("Customers/Male2", "Marcus Reed", "94 kg", Gender.Male, 35, 4f, 1.86f, 1.25f, HairStyle.Bald, "#8d5524", "#1b1b1b", "#43a047", "#1a237e", "#212121", "#fdd835", "#212121"),
        new("Customers/Female2", "Sofia Lang", "58 kg", Gender.Female, 50, 7f, 1.62f, 0.85f, HairStyle.Long, "#ffdbac", "#f4d03f", "#ab47bc", "#5d4037", "#eeeeee", "#ec407a", "#311b92"),
        new("Customers/Male3", "Tom Becker", "78 kg", Gender.Male, 55, 6f, 1.74f, 0.95f, HairStyle.Short, "#ffdbac", "#b5651d", "#fb8c00", "#455a64", "#795548", "#3949ab", "#263238"),
        new("Customers/Female3", "Aisha Khan", "66 kg", Gender.Female, 38, 5f, 1.70f, 1.00f, HairStyle.Bun, "#c68642", "#1b1b1b", "#00897b", "#212121", "#fafafa", "#ff7043", "#212121"),
        new("Customers/Male4", "Leo Santos", "82 kg", Gender.Male, 30, 8f, 1.78f, 1.05f, HairStyle.Long, "#e0ac69", "#2d1b10", "#d32f2f", "#3e2723", "#000000", "#00acc1", "#37474f"),
        new("Customers/Female4", "Nora Walsh", "72 kg", Gender.Female, 60, 4f, 1.73f, 1.05f, HairStyle.Short, "#ffe0bd", "#c0392b", "#5c6bc0", "#424242", "#ff80ab", "#8bc34a", "#1b1b1b"),
        new("Customers/Male5", "Ken Tanaka", "70 kg", Gender.Male, 48, 7f, 1.70f, 0.90f, HairStyle.Short, "#f1c27d", "#0d0d0d", "#607d8b", "#1b1b1b", "#e0e0e0", "#ffb300", "#102027"),
        new("Customers/Female5", "Grace Okafor", "64 kg", Gender.Female, 42, 6f, 1.68f, 0.95f, HairStyle.Ponytail, "#8d5524", "#1b1b1b", "#ffca28", "#4e342e", "#ffffff", "#7e57c2", "#212121"),
    };

    /// <summary>
    /// Goes straight into NavAgent.Speed for every customer; the "Walking" clip has its own fixed
    /// length of 1 second, so a change here does not change the pace of the steps.
    /// </summary>
    public const float WalkingSpeed = 1.6f;
    /// <summary>
    /// Added to the customer's own height, so a figure of 1.80 carries its bubbles at 2.25 and one
    /// of 1.62 at 2.07.
    /// </summary>
    public const float BubbleHeight = 0.45f;

    /// <summary>
    /// Needs a ComputerHandler on managers or below it, and every catalogue machine used here needs
    /// its picture and a _MachineObject carrying a DestinationReached. The NPCManager is added to
    /// the managers object itself, so a second call would add a second one.
    /// </summary>
    public static void Build(ClubPlaces places, PlayerRig rig, ClubHud hud, GameObject managers)
    {
        // Written out in full because inside this namespace the plain word Engine finds the
        // namespace Brawnfield.Engine before the class of that name.
        var engine = Brawnfield.Engine.Engine.Current;
        var catalogue = managers.GetComponentInChildren<ComputerHandler>()!;
        // The position in this array is the category number used for places.MachineSpots,
        // MachineLines and MachineBases below, so the three must stay in this order.
        var machineLists = new[] { catalogue.basicMachines, catalogue.standardMachines, catalogue.premiumMachines };
        // Built once and captured by every factory below, so a state added or altered on it shows
        // up for all customers.
        var controller = CustomerController();
        foreach (var look in Looks)
            engine.Resources.Register(look.Path, parent => Customer(look, parent, machineLists, catalogue, controller));

        // From here on the manager's lists are filled in the order of the places lists; their
        // index is the only link between a slot and its place.
        var manager = managers.AddComponent<NPCManager>();
        manager._ComputerHandler = catalogue;
        // A clone gives the manager an array of its own, so changing an interval there leaves the
        // ClubBalance table as it was.
        manager.TimeList = (int[])ClubBalance.CustomerIntervals.Clone();
        // The reaction's index is its index in ReactionStyles, so reordering the styles also
        // renumbers npcReactions.
        for (var i = 0; i < Pictures.ReactionStyles.Length; i++) manager.npcReactions.Add(Pictures.Reaction(i));
        foreach (var slot in places.DeskQueue) manager._QueueAtCounter.Add(new QueueAtCounter { _Counter_Position = slot });
        foreach (var spot in places.VendingSpots) manager._VendingQueue.Add(new VendingQueue { _Vending_Queue = spot });
        // Same order as machineLists, so one category number picks the matching pair of lists.
        var slotLists = new[] { manager.basicMachinesProperties, manager.standardMachinesProperties, manager.premiumMachinesProperties };
        for (var category = 0; category < 3; category++)
        {
            // The spots set the count. More spots than catalogue machines ends in an index
            // exception in this loop; fewer spots get through it and are reported by Validate,
            // which wants the two counts equal.
            for (var i = 0; i < places.MachineSpots[category].Count; i++)
            {
                var picture = machineLists[category][i].Machine_Img!;
                var line = places.MachineLines[category][i];
                // The same station component goes into the category slot and into the flat list
                // below, so both refer to one shared state of the machine.
                var station = machineLists[category][i]._MachineObject!.GetComponent<DestinationReached>()!;
                // The three line lists run in parallel: entry k is a waiting spot, whether it is
                // taken and who stands there. A line of 3 spots starts with 3 times false and 3
                // times null. They must grow and shrink together, which Validate checks. The spots
                // are copied into a new list, so changes to it do not reach ClubPlaces.
                slotLists[category].Add(new MachinePropertiesForNPC
                {
                    _Machine_Destination = places.MachineSpots[category][i],
                    _DestinationReached = station,
                    WaitingQueueForMachine = new List<Transform>(line),
                    waitingListIsOccupied = new List<bool>(new bool[line.Count]),
                    waitingQueueGameObject = new List<GameObject?>(new GameObject?[line.Count]),
                    LogoImg = picture,
                    MachineAvail_Img = picture,
                    TextImage = Pictures.MachineWanted(category, i, picture.Style ?? ""),
                });
                // A flat list over all categories, basic first. With 4 basic machines, standard
                // machine 0 lands at index 4, so an index from a category list cannot be used here
                // unchanged.
                manager._Machine_Properties.Add(new MachineProperties { _Machine_Position = places.MachineBases[category][i], _DestinationReached = station });
            }
        }
        // Holds only the paths, in the order of Looks; the customer itself comes from the factory
        // registered under the same path.
        foreach (var look in Looks) manager.Characters_List.Add(new NpcProperties { _NPC_Path = look.Path });
        // The two rooms have separate lists, so cubicles, waiting spots and doors must come from
        // the same side in each call.
        manager._Male_Changing_Room = ChangingRoomStatus("MenChangingRoomStatus", places, places.MenCubicles, places.MenWaiting, places.MenDoors);
        manager._Female_Changing_Room = ChangingRoomStatus("WomenChangingRoomStatus", places, places.WomenCubicles, places.WomenWaiting, places.WomenDoors);
        manager._Start_Spawn_Position = places.Spawn;
        manager.End_NPC_Position = places.Exit;
        manager._CharactersHolder = places.CharactersHolder.GameObject;
        // No customer comes until the entrance door has opened: at once after the tutorial, on the player's tap during it.
        manager.spawnCharacters = false;

        places.ExitTrigger.GameObject.AddComponent<NPCDestinationEnd>();
        BuildMainDoor(places.EntranceDoor);
        // Comes last because it reads the filled lists and looks up the registered paths.
        Validate(manager, catalogue);
    }

    /// <summary>
    /// Copies the lists in their given order, which makes door i the door of cubicle i by position
    /// only.
    /// </summary>
    private static Changine_Room_Status ChangingRoomStatus(string name, ClubPlaces places, List<Transform> cubicles, List<Transform> waiting, List<GameObject> doors)
    {
        var status = Group(name, places.Root).AddComponent<Changine_Room_Status>();
        foreach (var cubicle in cubicles) status._Changing_Room_Properties.Add(new ChangingRoom { _NPC_Position = cubicle });
        foreach (var spot in waiting) status._Waiting_Area_Properties.Add(new WaitingArea { _NPC_Position = spot });
        foreach (var door in doors)
        {
            // The door leaf must hang under a hinge object. The two angle markers become siblings
            // of the leaf, so their local angles are measured in the same space as the leaf's own
            // and can be compared with it directly.
            var hinge = door.Transform.Parent!;
            // Only the rotation of a marker carries information, its position is simply the
            // hinge's. Open is 90 degrees about Z and closed is 180, a quarter turn apart.
            var open = Place("OpenAngle", hinge, Vector3.Zero);
            open.LocalEulerAngles = new Vector3(0f, 0f, 90f);
            var closed = Place("ClosedAngle", hinge, Vector3.Zero);
            closed.LocalEulerAngles = new Vector3(0f, 0f, 180f);
            status._Door_Properties.Add(new DoorSetup { _Open_Angle = open, _Closed_Angle = closed, Door = door });
        }
        return status;
    }

    /// <summary>The entrance door opens by its animation: the leaf swings in, and once it is open a customer may come.</summary>
    private static void BuildMainDoor(GameObject door)
    {
        // The clip runs 0.1 seconds past the swing so that the event at SwingTime lies inside it
        // and not on its very end.
        var open = new AnimationClip("Open", MainDoor.SwingTime + 0.1f, loop: false);
        // Events name their method as a string; nameof keeps that string right when the method is
        // renamed.
        open.Events.Add(new AnimationEvent(0f, nameof(MainDoor.SwingOpen)));
        open.Events.Add(new AnimationEvent(MainDoor.SwingTime, nameof(MainDoor.spawnCharacters)));
        var controller = new AnimatorController("MainDoor");
        controller.AddState("Open", open);
        var anim = door.AddComponent<Animator>();
        anim.Controller = controller;
        var main = door.AddComponent<MainDoor>();
        main.anim = anim;
        // The tutorial makes the door tappable when its door step comes.
        main.interact = false;
    }

    /// <summary>
    /// Run through the registered factory, with the parent handed in by the caller, possibly null.
    /// The components are added first and wired into NPCBehaviour afterwards, since it keeps
    /// references to them. The machine lists are read when this runs, so the number pools below
    /// reflect their length at that moment.
    /// </summary>
    private static GameObject Customer(Look look, Transform? parent, List<Machines>[] machineLists, ComputerHandler catalogue, AnimatorController controller)
    {
        // The slash is a path separator in the resource key, so "Customers/Male1" becomes the
        // object name "Customers_Male1".
        var root = new GameObject(look.Path.Replace('/', '_'), parent) { Tag = "NPC", Layer = Layers.NPC };

        var figure = root.AddComponent<Figure>();
        figure.Height = look.Height;
        figure.Build = look.Build;
        figure.Feminine = look.Gender == Gender.Female;
        figure.Hair = look.Hair;
        figure.SkinColor = Color.Hex(look.Skin);
        figure.HairColor = Color.Hex(look.HairColour);
        figure.ShirtColor = Color.Hex(look.Shirt);
        figure.PantsColor = Color.Hex(look.Pants);
        figure.ShoeColor = Color.Hex(look.Shoes);
        figure.GymShirtColor = Color.Hex(look.GymShirt);
        figure.GymPantsColor = Color.Hex(look.GymPants);
        // The tutorial lights up the first customer at the desk.
        ClubTrash.CustomerGlow(root);

        var agent = root.AddComponent<NavAgent>();
        agent.Speed = WalkingSpeed;
        agent.Radius = 0.3f;
        // Same radius as the NavAgent. The centre sits at half the height, so the capsule stands
        // on the root's origin: height 1.80 gives a centre at 0.90 and a span from 0 to 1.80.
        var body = root.AddComponent<CapsuleCollider>();
        body.Radius = 0.3f;
        body.Height = look.Height;
        body.Center = new Vector3(0f, look.Height / 2f, 0f);

        var anim = root.AddComponent<Animator>();
        anim.Controller = controller;
        // Every frame, so the weights drop back to 0 as soon as a set ends.
        anim.IKPass = true;
        var ik = root.AddComponent<IKControl>();

        // Looped and started on awake; the source is also handed to NPCBehaviour below, which can
        // control it from there.
        var steps = root.AddComponent<AudioSource>();
        steps.Clip = SoundLibrary.Footsteps;
        steps.Loop = true;
        steps.Volume = 0.25f;
        steps.PlayOnAwake = true;

        var hit = root.AddComponent<NPCHit>();
        var identity = root.AddComponent<NPCNameAndWeight>();
        identity.NPC_Name = look.Name;
        identity.NPC_Weight = look.Weight;

        // Each pool holds the valid indices of one catalogue list, so 4 basic machines give 0, 1,
        // 2, 3 and an empty list gives an empty pool.
        var choices = root.AddComponent<RandomMachine>();
        choices.basicNumbers.AddRange(Enumerable.Range(0, machineLists[0].Count));
        choices.standardNumbers.AddRange(Enumerable.Range(0, machineLists[1].Count));
        choices.premiumNumbers.AddRange(Enumerable.Range(0, machineLists[2].Count));
        // One number has to be valid in both lists, so the shorter one sets the limit: 5 beverages
        // and 3 snacks give 0 to 2, and if either list is empty there are no numbers at all.
        choices.SnackNumbers.AddRange(Enumerable.Range(0, Math.Min(catalogue.beverages.Count, catalogue.snacks.Count)));

        var npc = root.AddComponent<NPCBehaviour>();
        npc._RandomMachine = choices;
        npc.NPC_Properties = identity;
        npc._GenderModel = look.Gender;
        // Every template starts as Basic, in the actual and in the temporary category alike, so
        // the two agree at the start.
        npc._NPC_Category = NPC_Category.Basic;
        npc.Temp_NPC_Category = NPC_Category.Basic;
        npc.totalTimer = look.Patience;
        npc.clothChangingTime = look.ChangingTime;
        npc._NPCAgent = agent;
        npc._NPC_Anim = anim;
        npc._NPC_AudioSource = steps;
        npc._NPCHit = hit;
        npc._IKControl = ik;
        // At rest the repeating motions are off; only a set switches them on.
        npc.StartIK = true;
        // Props and bubbles are stored in fields and lists of npc, so the behaviour must exist
        // before these two calls.
        BuildProps(root.Transform, look.Height, npc);
        BuildBubbles(root.Transform, look.Height, npc);
        return root;
    }

    /// <summary>Seconds into each exercise clip at which the customer takes the bar, weight or handles.</summary>
    public const float BarPickUp = 1.2f, ShoulderPressGrip = 0.8f, CurlPickUp = 0.5f, SquatPickUp = 0.6f, PumpStart = 0.1f;

    /// <summary>Clip lengths of the exercises: the start clips hand over to their loops, the loops repeat for the whole set.</summary>
    public const float BenchStartLength = 1.5f, BenchLoopLength = 2.4f, ShoulderPressStartLength = 1f, ShoulderPressLoopLength = 2f,
        DumbbellCurlLength = 2f, SquatLength = 2.6f, PreacherCurlLength = 2.2f, PulldownLength = 2f, SwissBallLength = 2.4f,
        LegExtensionLength = 1.97f, EllipticalLength = 1.2f, LegPressLength = 2.4f, ButterflyLength = 2.2f, YogaLength = 4f, PushupsLength = 1.6f;

    /// <summary>The customers' controller, shared by every template: walking, idling, and an exercise for every machine.</summary>
    public static AnimatorController CustomerController()
    {
        // Each state has the same name as its clip. The machine states are named by the
        // MachineModels constants, so a machine's model name is also the name of its exercise.
        var controller = new AnimatorController("Customer");
        controller.AddState("Walking", new AnimationClip("Walking", 1f, loop: true));
        controller.AddState("Idle", new AnimationClip("Idle", 3f, loop: true));

        // Bench presses: lie down, lift the bar off the rack, then press it in a loop.
        controller.AddState(MachineModels.BenchPress, Clip(MachineModels.BenchPress, BenchStartLength, false, (BarPickUp, nameof(NPCBehaviour.SetBenchPressGameObjectInHierarchyFalse))));
        // The loop states carry no events: the bar was taken in the start clip, 1.2 seconds into
        // its 1.5.
        controller.AddState("Startbenchpressloop", Clip("Startbenchpressloop", BenchLoopLength, true));
        controller.AddState(MachineModels.InclineBenchPress, Clip(MachineModels.InclineBenchPress, BenchStartLength, false, (BarPickUp, nameof(NPCBehaviour.SetInclinedPressGameObjectInHierarchyFalse))));
        controller.AddState("startbenchInclinedloop", Clip("startbenchInclinedloop", BenchLoopLength, true));
        // Shoulder press: sit down, grip the handles, then press with the machine.
        controller.AddState(MachineModels.ShoulderPress, Clip(MachineModels.ShoulderPress, ShoulderPressStartLength, false, (ShoulderPressGrip, nameof(NPCBehaviour.SetShoulderPressGameObject))));
        // ikPass marks single states here, in addition to the Animator's own IKPass that Customer
        // turns on.
        controller.AddState("shoulderpressloop", Clip("shoulderpressloop", ShoulderPressLoopLength, true), ikPass: true);

        controller.AddState(MachineModels.DumbbellCurl, Clip(MachineModels.DumbbellCurl, DumbbellCurlLength, true));
        // The loops take the bar again on every pass: a customer only ever holds the one bar.
        controller.AddState(MachineModels.Squat, Clip(MachineModels.Squat, SquatLength, true, (SquatPickUp, nameof(NPCBehaviour.SetSquatGameObjectFalse))));
        // On a 2.2 second loop the event at 0.5 falls at 0.5, 2.7, 4.9 and so on, so its method
        // has to bear being called again during one set.
        controller.AddState(MachineModels.PreacherCurl, Clip(MachineModels.PreacherCurl, PreacherCurlLength, true, (CurlPickUp, nameof(NPCBehaviour.setBicepsGameObjectInHeirarchyFalse))));
        controller.AddState(MachineModels.LatPulldown, Clip(MachineModels.LatPulldown, PulldownLength, true), ikPass: true);
        controller.AddState(MachineModels.SwissBallCrunch, Clip(MachineModels.SwissBallCrunch, SwissBallLength, true));
        // Fires 0.1 seconds into every pass of the 1.97 second loop, thus at 0.1, 2.07 and 4.04,
        // so startLegExtension is called repeatedly within a set.
        controller.AddState(MachineModels.LegExtension, Clip(MachineModels.LegExtension, LegExtensionLength, true, (PumpStart, nameof(NPCBehaviour.startLegExtension))));
        controller.AddState(MachineModels.Elliptical, Clip(MachineModels.Elliptical, EllipticalLength, true), ikPass: true);
        controller.AddState(MachineModels.LegPress, Clip(MachineModels.LegPress, LegPressLength, true), ikPass: true);
        controller.AddState(MachineModels.Butterfly, Clip(MachineModels.Butterfly, ButterflyLength, true), ikPass: true);
        controller.AddState(MachineModels.Yoga, Clip(MachineModels.Yoga, YogaLength, true));
        controller.AddState("Pushups", Clip("Pushups", PushupsLength, true));
        return controller;
    }

    /// <summary>
    /// Event times are seconds from the start of the clip and are not checked against its length,
    /// so keep them below it when a length changes. Without any events the params array is empty
    /// and the clip is returned plain.
    /// </summary>
    private static AnimationClip Clip(string name, float length, bool loop, params (float Time, string Method)[] events)
    {
        var clip = new AnimationClip(name, length, loop);
        foreach (var (time, method) in events) clip.Events.Add(new AnimationEvent(time, method));
        return clip;
    }

    /// <summary>
    /// The hand-held props, hidden until an exercise hands them over: a pair of dumbbells at the hands, the bench
    /// bars above the chest, the squat bar across the shoulders and the curl bar at the waist.
    /// </summary>
    private static void BuildProps(Transform customer, float height, NPCBehaviour npc)
    {
        var props = new GameObject("Props", customer).Transform;
        // One dumbbell on each side, 0.32 from the middle, at half the customer's height: 0.90 for
        // a height of 1.80.
        foreach (var x in new[] { -0.32f, 0.32f })
            npc._DumbellGameObject.Add(Prop(MachineModels.Dumbbell(props, "HeldDumbbell", new Vector3(x, height * 0.5f, -0.15f))));
        // The two bench bars hang at fixed heights whatever the customer's size, because the lift
        // happens on a bench. The squat and curl bars follow the body instead: a height of 1.80
        // puts them at 1.476 and 0.81.
        npc._ChestGameObject.Add(Prop(HeldBar(props, "HeldBenchBar", new Vector3(0f, 1.15f, 0f), 1.7f)));
        npc._InclinedBenchPressGameObject.Add(Prop(HeldBar(props, "HeldInclineBar", new Vector3(0f, 1.35f, -0.1f), 1.7f)));
        npc._SquatGameObject.Add(Prop(HeldBar(props, "HeldSquatBar", new Vector3(0f, height * 0.82f, 0.08f), 2.0f)));
        npc._BicepGameObject.Add(Prop(HeldBar(props, "HeldCurlBar", new Vector3(0f, height * 0.45f, -0.3f), 1.0f)));
    }

    /// <summary>
    /// Returns the object it was given, now inactive, so hiding and storing fit in one Add call.
    /// </summary>
    private static GameObject Prop(GameObject prop)
    {
        prop.SetActive(false);
        return prop;
    }

    /// <summary>
    /// The bar object is an unscaled pivot, with shaft and plates as its children. Moving or hiding
    /// the pivot therefore takes all of them along, and the shaft's stretched scale does not
    /// distort the plates.
    /// </summary>
    private static GameObject HeldBar(Transform parent, string name, Vector3 position, float length)
    {
        var bar = new GameObject(name, parent) { Layer = Layers.NPC };
        bar.Transform.LocalPosition = position;
        // A cylinder's long axis is Y, so the length goes into the Y scale and the quarter turn
        // about Z lays the shaft across the body along X. It is not static, since it moves with
        // the customer.
        Shape("Shaft", bar.Transform, MeshShape.Cylinder, Vector3.Zero, new Vector3(0.035f, length, 0.035f), Palette.Metal, isStatic: false, layer: Layers.NPC).Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        // The plates sit 0.15 in from each end: a 1.7 bar has them at -0.70 and 0.70, a 1.0 bar at
        // -0.35 and 0.35.
        foreach (var x in new[] { -length / 2f + 0.15f, length / 2f - 0.15f })
            Shape("Plate", bar.Transform, MeshShape.Cylinder, new Vector3(x, 0f, 0f), new Vector3(0.38f, 0.05f, 0.38f), Palette.Black, isStatic: false, layer: Layers.NPC).Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        return bar;
    }

    /// <summary>The overhead bubbles: patience with the wanted machine, exercise time, and the snack and reaction card.</summary>
    private static void BuildBubbles(Transform customer, float height, NPCBehaviour npc)
    {
        var timer = Bubble("TimerCanvas", customer, height);
        UiKit.Image("Back", timer.Transform, new Vector2(0f, 0f), new Vector2(210f, 250f), "#ffffff", Pictures.Bubble);
        // Created without a picture, because the template does not know yet which machine its
        // customer will want.
        npc.MachineNeededImage = UiKit.Image("MachineNeededImage", timer.Transform, new Vector2(0f, -30f), new Vector2(150f, 150f), "#ffffff");
        npc.Time_Filler = UiKit.Bar("Patience", timer.Transform, new Vector2(0f, 85f), new Vector2(180f, 34f), "#37474f", "#43c45a", out _);
        // Both bars start full; a fill amount of 1 is the whole width.
        npc.Time_Filler.FillAmount = 1f;
        npc.TimerCanvas = timer;

        var exercise = Bubble("MachineTimerCanvas", customer, height);
        UiKit.Image("Back", exercise.Transform, Vector2.Zero, new Vector2(230f, 70f), "#ffffff", Pictures.Bubble);
        UiKit.Image("Stopwatch", exercise.Transform, new Vector2(-82f, 0f), new Vector2(48f, 48f), "#ffffff", Pictures.Runner);
        npc.Machine_Timer_Filler = UiKit.Bar("ExerciseTime", exercise.Transform, new Vector2(26f, 0f), new Vector2(150f, 34f), "#37474f", "#ffb300", out _);
        npc.Machine_Timer_Filler.FillAmount = 1f;
        npc.MachineTimerCanvas = exercise;

        var workout = Bubble("WorkoutCanvas", customer, height);
        npc.SnacksBG = UiKit.Image("SnacksBG", workout.Transform, Vector2.Zero, new Vector2(180f, 180f), "#ffffff", Pictures.Bubble);
        // A child of SnacksBG, so switching the background off hides the snack too, while
        // WorkoutImage and TextToShow hang on the canvas and have to be switched on their own.
        npc.snacksImg = UiKit.Image("snacksImg", npc.SnacksBG.Transform, Vector2.Zero, new Vector2(110f, 110f), "#ffffff");
        npc.WorkoutImage = UiKit.Image("WorkoutImage", workout.Transform, Vector2.Zero, new Vector2(140f, 140f), "#ffffff");
        npc.TextToShow = UiKit.Label("TextToShow", workout.Transform, new Vector2(0f, 110f), new Vector2(260f, 40f), "", 30f, "#ffffff", bold: true);
        npc.WorkoutCanvas = workout;
    }

    /// <summary>
    /// All three bubbles get the same position above the head, so two of them shown together would
    /// overlap.
    /// </summary>
    private static GameObject Bubble(string name, Transform customer, float height)
    {
        var obj = new GameObject(name, customer) { Layer = Layers.UI };
        obj.Transform.LocalPosition = new Vector3(0f, height + BubbleHeight, 0f);
        var canvas = obj.AddComponent<Canvas>();
        canvas.WorldSpace = true;
        // Sizes inside a bubble are in pixels, and 400 of them make one world unit, so the 260
        // pixel square below is 0.65 units wide.
        canvas.PixelsPerUnit = 400f;
        canvas.OcclusionMask = Layers.Occluders;
        canvas.Billboard = true;
        var rect = obj.AddComponent<RectTransform>();
        rect.Size = new Vector2(260f, 260f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        return obj;
    }

    /// <summary>The rules the customers rely on without checking; broken, the club says which list at once.</summary>
    private static void Validate(NPCManager manager, ComputerHandler catalogue)
    {
        Require(manager.TimeList.Length > 0, "NPCManager.TimeList needs at least one interval.");
        Require(manager.Characters_List.Count > 0, "NPCManager.Characters_List needs at least one template.");
        Require(manager.npcReactions.Count > 0, "NPCManager.npcReactions needs at least one picture.");
        Require(manager._QueueAtCounter.Count > 0, "NPCManager._QueueAtCounter needs at least one desk slot.");
        // Both rooms must pass the same two rules; the room's object name in the message tells
        // which of them failed.
        foreach (var room in new[] { manager._Male_Changing_Room, manager._Female_Changing_Room })
        {
            // With 3 cubicles, up to 3 waiting spots pass and a fourth throws.
            Require(room._Waiting_Area_Properties.Count <= room._Changing_Room_Properties.Count,
                $"{room.Name}._Waiting_Area_Properties may be no longer than its _Changing_Room_Properties.");
            // Spare doors are allowed, a cubicle without one is not, because doors are found by
            // the cubicle's index.
            Require(room._Door_Properties.Count >= room._Changing_Room_Properties.Count,
                $"{room.Name}._Door_Properties needs a door for every cubicle.");
        }
        // Slots, catalogue counts and names are lined up in the same category order as in Build;
        // the names serve only the messages.
        var slotLists = new[] { manager.basicMachinesProperties, manager.standardMachinesProperties, manager.premiumMachinesProperties };
        var catalogueLists = new[] { catalogue.basicMachines.Count, catalogue.standardMachines.Count, catalogue.premiumMachines.Count };
        var names = new[] { "basicMachinesProperties", "standardMachinesProperties", "premiumMachinesProperties" };
        for (var c = 0; c < 3; c++)
        {
            // Must be equal, not merely enough: the random numbers a customer draws from run up to
            // the catalogue's count and would point past a shorter slot list.
            Require(slotLists[c].Count == catalogueLists[c], $"NPCManager.{names[c]} must match the catalogue's machines one for one.");
            // A line of 3 spots with 3 flags and 3 occupants passes; 3, 3 and 2 throws, and so
            // does a line with a single spot.
            foreach (var slot in slotLists[c])
                Require(slot.WaitingQueueForMachine.Count >= 2 && slot.WaitingQueueForMachine.Count == slot.waitingListIsOccupied.Count
                        && slot.WaitingQueueForMachine.Count == slot.waitingQueueGameObject.Count,
                    $"NPCManager.{names[c]}: every machine needs a waiting line of at least two spots, its three line lists of one length.");
        }
        var engine = Brawnfield.Engine.Engine.Current;
        // Checks only that a factory is registered under the path. The factory is not run, so an
        // error inside Customer would appear when the template is first built.
        foreach (var template in manager.Characters_List)
            Require(engine.Resources.Contains(template._NPC_Path), $"NPCManager.Characters_List: no template at '{template._NPC_Path}'.");
    }

    /// <summary>
    /// The first broken rule throws and ends Build, so later ones stay unreported until it is
    /// mended. The message is put together even when the rule holds, so it may only use values that
    /// exist in both cases.
    /// </summary>
    private static void Require(bool rule, string message)
    {
        if (!rule) throw new InvalidOperationException("Club scene: " + message);
    }
}
