using System.Collections;
using System.Numerics;
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Autoplay;

public sealed partial class Bot
{
    private const float MopDistance = 1.4f;

    /// <summary>Walks up to a piece of trash, looks down at it, presses the mop and swipes until it is gone.</summary>
    private IEnumerable Mop(GameObject item)
    {
        var target = item.Transform.Position;
        var stand = MopStand(target);
        if (stand == null)
        {
            trashAgain = Now + 20f;
            yield break;
        }
        foreach (var _ in walker.WalkTo(stand.Value, 0.25f)) yield return null;
        if (!walker.Arrived || !item.ActiveInHierarchy)
        {
            trashAgain = Now + 5f;
            yield break;
        }
        var collider = item.GetComponent<BoxCollider>();
        var aim = target + (collider?.Center ?? Vector3.Zero);
        foreach (var _ in walker.AimAt(aim)) yield return null;
        var mop = WasteManager.Instance.SweeperBtn;
        foreach (var _ in WaitUntil(() => engine.UI.IsReachable(mop), 0.5f)) yield return null;
        if (!engine.UI.IsReachable(mop))
        {
            trashAgain = Now + 5f;
            yield break;
        }
        foreach (var _ in walker.PressAction()) yield return null;
        var ray = RaycastModule.Instance;
        var until = engine.Time.RealTime + 10f;
        while (item.ActiveInHierarchy && engine.Time.RealTime < until)
        {
            if (ray._RayCast && ray.detectSwipe)
                foreach (var _ in walker.Swipe()) yield return null;
            else yield return null;
        }
        if (item.ActiveInHierarchy && ray._RayCast)
            throw new AutoplayFault($"the mop was started on '{item.Name}' and it was still there 10 s later");
        if (!item.ActiveInHierarchy) summary.TrashCleaned++;
        // The view ray waits for the puff to clear before it offers anything again.
        foreach (var _ in WaitUntil(() => !ray._RayCast, 3f)) yield return null;
    }

    /// <summary>A free spot at mop distance from the trash, on the side the player comes from.</summary>
    private Vector3? MopStand(Vector3 trash)
    {
        var map = walker.Map!;
        var from = walker.Feet - trash;
        var start = MathF.Atan2(from.Z, from.X);
        for (var k = 0; k < 16; k++)
        {
            var angle = start + (k % 2 == 0 ? 1 : -1) * (k + 1) / 2 * MathF.PI / 8f;
            var p = trash + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * MopDistance;
            if (map.IsFree(p) && map.Clear(p, trash + (p - trash) * 0.4f)) return p;
        }
        return null;
    }

    /// <summary>The HUD's pause button, a moment on the pause panel, then Resume (or Esc now and then).</summary>
    private IEnumerable PauseAndResume()
    {
        var ui = UIManager.Instance;
        if (!Click(ui.Pause_Btn)) yield break;
        summary.Pauses++;
        foreach (var _ in Wait(0.3f + (float)random.NextDouble())) yield return null;
        if (!ui._PausePanel.GameObject.ActiveSelf) throw new AutoplayFault("the pause button did not open the pause panel");
        if (engine.Time.TimeScale != 0f) throw new AutoplayFault("the pause panel is open but the game runs on");
        if (random.Next(3) == 0)
            foreach (var _ in walker.PressEscape()) yield return null;
        else if (!Click(ui._PausePanel.ResumeButton))
            throw new AutoplayFault("the pause panel's Resume button cannot be pressed");
        foreach (var _ in Wait(0.2f)) yield return null;
        if (ui._PausePanel.GameObject.ActiveSelf || engine.Time.TimeScale == 0f)
            throw new AutoplayFault("Resume left the game paused");
    }

    /// <summary>Pause, SETTINGS, RESET PROGRESS and its confirmation; the game goes back to the main menu.</summary>
    private IEnumerable ResetProgress()
    {
        var ui = UIManager.Instance;
        if (!Click(ui.Pause_Btn)) yield break;
        foreach (var _ in Wait(0.5f)) yield return null;
        var open = engine.Find("SettingsButton")?.GetComponent<Button>();
        if (open == null || !Click(open)) throw new AutoplayFault("the pause panel's SETTINGS button cannot be pressed");
        foreach (var _ in Wait(0.3f)) yield return null;
        var settings = engine.FindObjectOfType<SettingsPanel>() ?? throw new AutoplayFault("SETTINGS opened no settings panel");
        if (!Click(settings.ResetProgressBtn)) throw new AutoplayFault("RESET PROGRESS cannot be pressed");
        foreach (var _ in Wait(0.3f)) yield return null;
        StoreEmptied?.Invoke();
        leaveTutorial = true;
        if (!Click(settings.ConfirmResetBtn)) throw new AutoplayFault("the reset's confirmation cannot be pressed");
        foreach (var _ in WaitUntil(() => !InClub, 5f)) yield return null;
        if (InClub) throw new AutoplayFault("RESET PROGRESS did not leave the club");
    }

    /// <summary>Pause, Home, and Play again from the main menu.</summary>
    private IEnumerable GoHome()
    {
        var ui = UIManager.Instance;
        if (!Click(ui.Pause_Btn)) yield break;
        foreach (var _ in Wait(0.5f)) yield return null;
        if (!Click(ui._PausePanel.HomeButton)) throw new AutoplayFault("the pause panel's Home button cannot be pressed");
        summary.TripsHome++;
        // The scene change ends this goal; the main menu's Play is the next one.
        foreach (var _ in WaitUntil(() => !InClub, 5f)) yield return null;
        if (InClub) throw new AutoplayFault("Home did not leave the club");
    }
}
