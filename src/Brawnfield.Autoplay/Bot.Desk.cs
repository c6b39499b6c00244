using System.Collections;
using System.Numerics;
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Autoplay;

public sealed partial class Bot
{
    /// <summary>Goes behind the desk, looks at the front customer, presses the hand and decides on the panel.</summary>
    private IEnumerable Serve(NPCBehaviour npc)
    {
        var ui = UIManager.Instance;
        foreach (var _ in walker.WalkTo(ui.PlayerCounterTransform.Position, 0.3f)) yield return null;
        if (!walker.Arrived || FrontCustomer() != npc) yield break;
        foreach (var _ in walker.AimAt(Chest(npc.GameObject))) yield return null;
        foreach (var _ in WaitUntil(() => engine.UI.IsReachable(ui.HandButton), 0.5f)) yield return null;
        if (!engine.UI.IsReachable(ui.HandButton)) yield break;
        tapped.Add(npc);
        foreach (var _ in walker.PressAction()) yield return null;
        if (!ui.MembershipPanel.GameObject.ActiveSelf)
        {
            tapped.Remove(npc);
            yield break;
        }
        foreach (var _ in Decide()) yield return null;
    }

    /// <summary>On the open desk panel: accept when the club can serve the customer, else refuse.</summary>
    private IEnumerable Decide()
    {
        var panel = UIManager.Instance.MembershipPanel;
        // The buttons answer once the desk camera has flown in.
        foreach (var _ in WaitUntil(() => engine.UI.IsReachable(panel.IssueMemberShipBtn) || engine.UI.IsReachable(panel.RefuseMembershipBtn), 2f))
            yield return null;
        foreach (var _ in Wait(0.1f + 0.4f * (float)random.NextDouble())) yield return null;
        if (Click(panel.IssueMemberShipBtn)) summary.Served++;
        else if (Click(panel.RefuseMembershipBtn)) summary.Refused++;
        else throw new AutoplayFault("the desk panel is open but neither accept nor refuse can be pressed");
        foreach (var _ in WaitUntil(() => !UIManager.Instance.CounterCam.ActiveSelf, 3f)) yield return null;
    }

    /// <summary>Walks into the volume behind the counter where the payments pile up.</summary>
    private IEnumerable CollectCash()
    {
        var pile = UIManager.Instance.CounterCashAddition;
        var spot = pile.Transform.Position;
        spot = new Vector3(spot.X, 0f, spot.Z - 1.0f);
        foreach (var _ in walker.WalkTo(spot, 0.2f)) yield return null;
        foreach (var _ in WaitUntil(() => !pile.GameObject.ActiveSelf, 1f)) yield return null;
        if (pile.GameObject.ActiveSelf && pile.totalCash > 0f && walker.Arrived)
            throw new AutoplayFault("walked into the cash pile and it stayed");
    }

    /// <summary>Nothing to do: stand behind the desk facing the queue, as a receptionist would.</summary>
    private IEnumerable WaitByTheDesk()
    {
        var ui = UIManager.Instance;
        var place = ui.PlayerCounterTransform.Position;
        if (Walker.Flat(walker.Feet, place) > 0.5f)
            foreach (var _ in walker.WalkTo(place, 0.3f)) yield return null;
        foreach (var _ in walker.Look(180f, -8f, 2f)) yield return null;
        foreach (var _ in Wait(0.5f)) yield return null;
    }
}
