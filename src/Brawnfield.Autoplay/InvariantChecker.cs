/*
 * Checks the running club against a set of rules and throws at the first one broken. ClubOpened
 * has to run before the first Check of each club, since it reads the place counts from the scene
 * and clears the old records. Check then visits the desk, the changing rooms and the machines
 * through Place, which rebuilds the tables of who holds what. Progress and LimitFor read those
 * tables for each customer, so the places must be visited first. The watches carry over between
 * checks and measure how long a customer has stood still or held two places.
 */
using System.Numerics;
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Autoplay;

/// <summary>
/// The club's record invariants, checked after every frame of an autoplay run: places name only live customers
/// and their occupancy flags agree with their occupants, no customer holds two places for longer than a
/// hand-over takes, every customer keeps making progress, the stored cash matches the books, and the number of
/// scene components stays bounded. The first broken rule is thrown as an <see cref="AutoplayFault"/>.
/// </summary>
public sealed class InvariantChecker
{
    // A customer leaving its cubicle already owns its machine while the door swings (one second).
    private const float TwoPlacesGrace = 2.5f;
    /// <summary>
    /// Measured from the last recorded position, not the last frame, so a slow creep of 0.005 a
    /// frame still counts once it adds up.
    /// </summary>
    private const float MovedEnough = 0.02f;
    private const float WalkingLimit = 90f;

    private readonly Engine.Engine engine;
    private readonly CashLedger ledger;
    /// <summary>
    /// Keyed by identity, so two customers with the same name are kept apart.
    /// </summary>
    private readonly Dictionary<GameObject, Watch> watches = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, int> placesHeld = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Despite the name it collects each place a customer holds, joined by "and". LimitFor picks
    /// the time limit from this text, so the wording passed to Place matters.
    /// </summary>
    private readonly Dictionary<GameObject, string> firstPlace = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameObject> gone = new();
    /// <summary>
    /// -1 until the first Check after ClubOpened takes the count.
    /// </summary>
    private int componentBaseline = -1;
    private int componentsPerCustomer;
    private int placeCount;
    private int deskSlots, roomPlaces, longestLine;
    /// <summary>
    /// Largest values seen so far; they only grow, and ClubOpened leaves them alone.
    /// </summary>
    private float longestPatience, longestChange;

    public InvariantChecker(Engine.Engine engine, CashLedger ledger)
    {
        this.engine = engine;
        this.ledger = ledger;
    }

    /// <summary>The most components seen at once.</summary>
    public int PeakComponents { get; private set; }
    /// <summary>The most customers seen at once.</summary>
    public int PeakCustomers { get; private set; }
    public long Checks { get; private set; }

    /// <summary>
    /// What a customer looked like when it last made progress; StillSince is the time of that
    /// moment, and a negative TwoPlacesSince means it does not hold two places.
    /// </summary>
    private sealed class Watch
    {
        public Vector3 Position;
        public string State = "";
        public int Places;
        public int Patience;
        public int ExerciseSecond;
        public float StillSince;
        public float TwoPlacesSince = -1f;
    }

    /// <summary>A fresh club opened: the limits are read from its scene and the per-customer records start over.</summary>
    public void ClubOpened()
    {
        watches.Clear();
        componentBaseline = -1;
        componentsPerCustomer = 0;
        var m = NPCManager.Instance;
        var rooms = new[] { m._Male_Changing_Room, m._Female_Changing_Room };
        var machines = m.basicMachinesProperties.Concat(m.standardMachinesProperties).Concat(m.premiumMachinesProperties).ToList();
        // The 1 is the machine itself, added to the spots in its line.
        placeCount = m._QueueAtCounter.Count + m._VendingQueue.Count
                     + rooms.Sum(r => r._Changing_Room_Properties.Count + r._Waiting_Area_Properties.Count)
                     + machines.Sum(s => 1 + s.WaitingQueueForMachine.Count);
        deskSlots = m._QueueAtCounter.Count;
        // The fuller room of the two, as a customer waits in only one of them.
        roomPlaces = rooms.Max(r => r._Changing_Room_Properties.Count + r._Waiting_Area_Properties.Count);
        // Max throws on an empty list, so a club without machines gets 0.
        longestLine = machines.Count == 0 ? 0 : machines.Max(s => s.WaitingQueueForMachine.Count);
    }

    /// <summary>Runs every rule once; throws the first one broken.</summary>
    public void Check()
    {
        Checks++;
        var m = NPCManager.Instance;
        var now = engine.Time.Time;
        // Both tables describe this check alone; leftovers would make every customer seem to hold
        // more places each time.
        placesHeld.Clear();
        firstPlace.Clear();

        for (var i = 0; i < m._QueueAtCounter.Count; i++)
        {
            var slot = m._QueueAtCounter[i];
            Place($"desk slot {i}", slot._NPC_On_Counter, slot.isOccupied, staleAllowed: false);
        }
        foreach (var room in new[] { m._Male_Changing_Room, m._Female_Changing_Room })
        {
            for (var i = 0; i < room._Changing_Room_Properties.Count; i++)
            {
                var cubicle = room._Changing_Room_Properties[i];
                // A freed cubicle keeps the name of whoever left it until the next occupant comes.
                Place($"{room.GameObject.Name} cubicle {i}", cubicle._NPC_On_Changing_Room, cubicle.isOccupied, staleAllowed: true);
            }
            for (var i = 0; i < room._Waiting_Area_Properties.Count; i++)
            {
                var spot = room._Waiting_Area_Properties[i];
                Place($"{room.GameObject.Name} waiting spot {i}", spot._NPC_On_Waiting_Room, spot.isOccupied, staleAllowed: false);
            }
        }
        // Machines come after the rooms, so a customer holding both a cubicle and a machine has
        // the cubicle named first.
        CheckMachines("Basic", m.basicMachinesProperties);
        CheckMachines("Standard", m.standardMachinesProperties);
        CheckMachines("Premium", m.premiumMachinesProperties);

        var customers = m._CharactersHolder.Transform.Children;
        PeakCustomers = Math.Max(PeakCustomers, customers.Count);
        var placeless = 0;
        foreach (var child in customers)
        {
            var obj = child.GameObject;
            if (obj.IsDestroyed) continue;
            var npc = obj.GetComponent<NPCBehaviour>();
            if (npc == null) continue;
            placesHeld.TryGetValue(obj, out var places);
            if (places == 0) placeless++;
            Progress(npc, places, now);
        }
        // Vending spots are compared by number only. A customer at one holds no place in the
        // tables, so 3 taken spots with 2 placeless customers is a fault, while extra placeless
        // customers may simply be walking.
        var vendingTaken = m._VendingQueue.Count(v => v.isOccupied);
        if (vendingTaken > placeless)
            throw new AutoplayFault($"{vendingTaken} vending spots are taken but only {placeless} customers hold no other place");

        gone.Clear();
        foreach (var obj in watches.Keys)
            if (obj.IsDestroyed) gone.Add(obj);
        // Drops destroyed customers, which would otherwise pile up in the table for as long as the
        // club is open.
        foreach (var obj in gone) watches.Remove(obj);

        ledger.Check(ConstantManager.Instance.getTotalCash());
        CheckComponents(customers);
    }

    /// <summary>
    /// Checks each machine's occupant and its line, which is kept in three parallel lists where
    /// index k means the same spot in each.
    /// </summary>
    private void CheckMachines(string category, List<MachinePropertiesForNPC> slots)
    {
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            Place($"{category} machine {i}", slot.NPCOnTheMachine, slot.isOccupied, staleAllowed: false);
            // Comes before the loop below, which indexes all three lists by the length of one.
            if (slot.waitingListIsOccupied.Count != slot.WaitingQueueForMachine.Count || slot.waitingQueueGameObject.Count != slot.WaitingQueueForMachine.Count)
                throw new AutoplayFault($"{category} machine {i}'s line lists are {slot.WaitingQueueForMachine.Count}, {slot.waitingListIsOccupied.Count} and {slot.waitingQueueGameObject.Count} long");
            for (var k = 0; k < slot.WaitingQueueForMachine.Count; k++)
                Place($"{category} machine {i} line spot {k}", slot.waitingQueueGameObject[k], slot.waitingListIsOccupied[k], staleAllowed: false);
        }
    }

    /// <summary>
    /// Checks that one place's flag and occupant agree, then books the place to its occupant. With
    /// staleAllowed a free place may still name somebody, even a destroyed customer, but an
    /// occupied one may not name a destroyed customer.
    /// </summary>
    private void Place(string where, GameObject? occupant, bool occupied, bool staleAllowed)
    {
        if (occupant != null && occupant.IsDestroyed)
        {
            if (occupied || !staleAllowed) throw new AutoplayFault($"{where} names the destroyed customer '{occupant.Name}'");
            return;
        }
        if (occupied && occupant == null) throw new AutoplayFault($"{where} is marked occupied but names no customer");
        if (!occupied && occupant != null && !staleAllowed) throw new AutoplayFault($"{where} names '{occupant.Name}' but is marked free");
        // A free place is booked to nobody, so a stale name does not count as a place held.
        if (!occupied || occupant == null) return;
        if (placesHeld.TryGetValue(occupant, out var count))
        {
            placesHeld[occupant] = count + 1;
            // Two places are let through here, because Progress allows them for a short time; a
            // third fails at once.
            if (count + 1 > 2) throw new AutoplayFault($"'{occupant.Name}' holds {count + 1} places at once: {firstPlace[occupant]}, {where} and more");
            firstPlace[occupant] += " and " + where;
        }
        else
        {
            placesHeld[occupant] = 1;
            firstPlace[occupant] = where;
        }
    }

    /// <summary>
    /// Compares the customer with its record. Any change restarts the clock, and no change for
    /// longer than the limit of its place is a fault.
    /// </summary>
    private void Progress(NPCBehaviour npc, int places, float now)
    {
        var obj = npc.GameObject;
        if (!watches.TryGetValue(obj, out var w))
        {
            w = new Watch { Position = npc.Transform.Position, StillSince = now };
            watches[obj] = w;
        }

        // The clock starts at the first check that sees two places and is reset once one is given
        // up: two places since 10.0 s fail after 12.5 s.
        if (places >= 2)
        {
            if (w.TwoPlacesSince < 0f) w.TwoPlacesSince = now;
            else if (now - w.TwoPlacesSince > TwoPlacesGrace)
                throw new AutoplayFault($"'{obj.Name}' has held two places for {now - w.TwoPlacesSince:0.0} s: {firstPlace[obj]}");
        }
        else w.TwoPlacesSince = -1f;

        var state = npc._NPC_Anim.CurrentStateName ?? "";
        // Cut to whole seconds, so a running exercise counts as progress although the customer
        // stays on the spot.
        var second = (int)npc.exerciseTimer;
        var moved = Vector3.Distance(w.Position, npc.Transform.Position) > MovedEnough;
        if (moved || state != w.State || places != w.Places || npc.counter != w.Patience || second != w.ExerciseSecond)
        {
            w.Position = npc.Transform.Position;
            w.State = state;
            w.Places = places;
            w.Patience = npc.counter;
            w.ExerciseSecond = second;
            w.StillSince = now;
            return;
        }
        // Raised before the limit is worked out, so this customer's own patience and changing time
        // already count towards it.
        longestPatience = MathF.Max(longestPatience, npc.totalTimer);
        longestChange = MathF.Max(longestChange, npc.clothChangingTime);
        var limit = LimitFor(obj, places);
        if (now - w.StillSince > limit)
            throw new AutoplayFault($"'{obj.Name}' has not moved on for {now - w.StillSince:0} s (limit {limit:0} s) at {Where(obj)}, playing '{state}'");
    }

    // The longest honest waits: the last desk slot waits out the patience of everyone ahead; a waiting spot
    // waits for every change before its own; the last line spot waits for every set ahead of it.
    private float LimitFor(GameObject obj, int places)
    {
        // Must come first: a customer without a place has no entry in firstPlace, and the lookup
        // below would throw.
        if (places == 0) return WalkingLimit;
        var where = firstPlace[obj];
        // With 5 desk slots and a longest patience of 30 this gives 5 * 50 + 30 = 280 seconds.
        if (where.StartsWith("desk", StringComparison.Ordinal)) return deskSlots * (longestPatience + 20f) + 30f;
        if (where.Contains("cubicle", StringComparison.Ordinal) || where.Contains("waiting", StringComparison.Ordinal))
            return (roomPlaces + 1) * (longestChange + 10f) + 60f;
        // Covers customers on a machine as well as those in its line.
        return (longestLine + 2) * (DestinationReached.BaseExerciseTime + 25f);
    }

    private string Where(GameObject obj)
    {
        var p = obj.Transform.Position;
        var place = firstPlace.TryGetValue(obj, out var named) ? named : "no place";
        return $"{place} ({p.X:0.0}, {p.Z:0.0})";
    }

    /// <summary>
    /// Guards against components piling up, by comparing the total with a limit built from the
    /// first count in this club and the size of one customer.
    /// </summary>
    private void CheckComponents(IReadOnlyList<Transform> customers)
    {
        var count = engine.Lifecycle.ComponentCount;
        PeakComponents = Math.Max(PeakComponents, count);
        if (componentBaseline < 0) componentBaseline = count;
        // Measured once per club on the first customer present and used for all; until then the
        // limit reckons with 1 component each.
        if (componentsPerCustomer == 0 && customers.Count > 0)
        {
            var parts = new List<Component>();
            customers[0].GameObject.GetComponentsInChildren(parts, includeInactive: true);
            componentsPerCustomer = parts.Count;
        }
        // Every place filled, a few more customers walking in or out, and room for the club's own pop-ups.
        var limit = componentBaseline + (placeCount + 12) * Math.Max(componentsPerCustomer, 1) + 2000;
        // With a baseline of 3000, 40 places and 30 components a customer, the limit is 3000 + 52
        // * 30 + 2000 = 6560.
        if (count > limit)
            throw new AutoplayFault($"the scene holds {count} components, more than the {limit} a full club can need ({customers.Count} customers)");
    }
}
