using System.Numerics;
using Brawnfield.Engine;
using Brawnfield.Game;
using GameEngine = Brawnfield.Engine.Engine;

namespace Brawnfield.Shots;

public static partial class Tours
{
    private static readonly (string Name, Func<Tour, Tour> Make)[] TrashTours =
    {
        ("trash", Trash),
        ("trash-barrier", TrashBarrier),
        ("trash-customer-glow", TrashCustomerGlow),
    };

    /// <summary>A club past its tutorial, with every piece of trash out on the floor.</summary>
    private static Tour MessyClub(Tour t) => t
        .Do(e =>
        {
            e.Prefs.SetInt(TutorialManager.Tutorial, 1);
            e.Prefs.SetInt("GamePlayStarted", 1);
            e.Scenes.LoadScene(ClubScene.Name);
        })
        .WaitFor(0.8f)
        .Do(_ =>
        {
            // No customers wander into the views.
            NPCManager.Instance.spawnCharacters = false;
            NPCManager.Instance.TimeList = new[] { 999 };
            foreach (var item in WasteManager.Instance._WasteGameObjectsList)
            {
                item.SetActive(true);
                item.GetComponent<GlowingMaterial_Setting>()?.Add_Glowing();
            }
        })
        .WaitFor(0.2f);

    private static float GlowAlpha(GameEngine e) =>
        (GameManager.Instance._OutlineAnimation!.GlowMaterial!.OutlineColor ?? Color.Clear).A;

    /// <summary>Trash on the floor, a glowing can up close with the mop button offered, the wipe, and the puff.</summary>
    private static Tour Trash(Tour t) => MessyClub(t)
        .StandAt(new Vector3(0.9f, 0f, -1.7f), yaw: 24f, pitch: -20f)
        .Until(e => GlowAlpha(e) > 0.68f)
        .Screenshot("trash-floor")
        // The can on the spot east of the desk, seen from a step away.
        .StandAt(new Vector3(3.2f, 0f, -4.3f), yaw: 0f, pitch: -52f)
        .WaitFor(0.1f)
        .Until(e => GlowAlpha(e) > 0.7f)
        .Screenshot("trash-glow-closeup")
        .Screenshot("trash-sweeper-offered")
        .Do(e => e.UI.Click(WasteManager.Instance.SweeperBtn))
        .WaitFor(0.06f)
        .Screenshot("trash-mopping")
        .WaitFor(0.3f)
        .Screenshot("trash-puff")
        // Flat trash: the spill by the changing rooms, blinking red, with its button.
        .StandAt(new Vector3(7.4f, 0f, -8.2f), yaw: 0f, pitch: -50f)
        .WaitFor(0.2f)
        .Until(_ => WasteManager.Instance._WasteGameObjectsList[2].GetComponent<Waste>()!.spriteRenderer.Color.G < 0.25f)
        .Screenshot("trash-sprite-blinking")
        .Do(e => e.UI.Click(WasteManager.Instance.SweeperBtn))
        .WaitFor(0.15f)
        .Screenshot("trash-sprite-mopping");

    /// <summary>The player walks into the barrier across the exit and is told why they cannot leave.</summary>
    private static Tour TrashBarrier(Tour t) => MessyClub(t)
        .StandAt(new Vector3(0.4f, 0f, -2.2f), yaw: 180f, pitch: -4f)
        .WaitFor(0.2f)
        .Do(e =>
        {
            var body = e.Find("Player")!.GetComponent<CharacterBody>()!;
            body.Move(new Vector3(0f, 0f, 2f));
        })
        .WaitFor(0.6f)
        .Screenshot("trash-barrier-alert");

    /// <summary>During the tutorial the customer at the front of the desk glows.</summary>
    private static Tour TrashCustomerGlow(Tour t) => t
        .Do(e =>
        {
            e.Prefs.SetInt(TutorialManager.Tutorial, 1);
            e.Prefs.SetInt("GamePlayStarted", 1);
            e.Scenes.LoadScene(ClubScene.Name);
        })
        .WaitFor(0.3f)
        .Do(_ =>
        {
            NPCManager.Instance.TimeList = new[] { 1 };
            NPCManager.Instance.spawnCharacters = true;
        })
        .Until(e => e.FindObjectOfType<NPCBehaviour>() != null)
        .Do(e =>
        {
            var npc = e.FindObjectOfType<NPCBehaviour>()!;
            NPCManager.Instance.spawnCharacters = false;
            ClubTrash.CustomerGlow(npc.GameObject).Add_Glowing();
            npc._NPCAgent.Warp(npc._Counter_Transform!.Position);
        })
        .StandAt(new Vector3(-6f, 0f, -7.4f), yaw: 180f, pitch: -8f)
        .WaitFor(0.6f)
        .Until(e => GlowAlpha(e) > 0.7f)
        .Screenshot("trash-customer-glow");
}
