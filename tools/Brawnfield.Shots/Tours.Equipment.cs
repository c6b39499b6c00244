/*
 * Shows the computer's equipment page in several club states: locked, owned, fully upgraded, out
 * of cash, and during a purchase. Every tour starts with OpenEquipment, which writes the
 * preferences, loads the club and switches the computer panel on directly, without walking to it.
 * Later steps find the page through Equipment(engine) and click through Press, which stops the
 * tour when a click is refused. The steps depend on their order, since each one acts on the tab,
 * tile and cash left by those before it.
 */
using Brawnfield.Engine;
using Brawnfield.Game;
using GameEngine = Brawnfield.Engine.Engine;

namespace Brawnfield.Shots;

public static partial class Tours
{
    /// <summary>
    /// Equipment names two methods; the Func&lt;Tour, Tour&gt; type selects the one that builds a
    /// tour, not the page lookup.
    /// </summary>
    private static readonly (string Name, Func<Tour, Tour> Make)[] EquipmentTours =
    {
        ("equipment", Equipment),
        ("equipment-premium", EquipmentPremium),
        ("equipment-placement", EquipmentPlacement),
    };

    /// <summary>A club past its tutorial at a level and with cash, the computer menu up on the equipment page.</summary>
    private static Tour OpenEquipment(Tour t, int level, int cash) => t
        .Do(e =>
        {
            // Offline, so no interstitial covers the pages being shown.
            e.Options.InternetReachable = false;
            e.Prefs.SetInt(TutorialManager.Tutorial, 1);
            e.Prefs.SetInt("GamePlayStarted", 1);
            e.Prefs.SetInt(ConstantManager.totalCash, cash);
            e.Prefs.SetInt(LevelManager.LevelKey, level);
            // The unlock flags are derived from the level here, so they agree with it: level 1
            // gives 0 and 0, level 3 gives 1 and 0, level 5 gives 1 and 1. The locked Standard
            // shots rely on level 1, the Premium row on level 5.
            e.Prefs.SetInt(Computer_Panel.standardMachinesUnlocked, level >= 3 ? 1 : 0);
            e.Prefs.SetInt(Computer_Panel.premiumMachinesUnlocked, level >= 5 ? 1 : 0);
            // Selects the page the computer panel comes up on: 1 is equipment, while the shop
            // tours store 2.
            e.Prefs.SetInt(Computer_Panel.buttonSave, 1);
            e.Scenes.LoadScene(ClubScene.Name);
        })
        .WaitFor(1f)
        .Do(_ => UIManager.Instance.computer_Panel.GameObject.SetActive(true))
        .WaitFor(0.4f);

    /// <summary>
    /// Searches anew on each call, so a step gets the page of the scene loaded at that time.
    /// </summary>
    private static GymEquipment Equipment(GameEngine engine) => Find<GymEquipment>(engine);

    private static void Press(GameEngine engine, Button button)
    {
        // A refused click would otherwise pass silently and the next screenshot would show the
        // wrong state; the exception names the button instead.
        if (!engine.UI.Click(button)) throw new InvalidOperationException($"'{button.Name}' could not be pressed");
    }

    /// <summary>The Basic tab with a tile picked, Standard locked with its alert, an owned machine, a maxed one, and no cash.</summary>
    private static Tour Equipment(Tour t) => OpenEquipment(t, level: 1, cash: 2500)
        .Do(e => Press(e, Equipment(e).basicGymEquipments[1].UnSelectedImage.GetComponent<Button>()!))
        .WaitFor(0.4f)
        .Screenshot("equipment-basic")
        .Do(e => Press(e, Equipment(e)._GymTopBarButtonsForEquipments.standardButton))
        .WaitFor(0.5f)
        .Screenshot("equipment-standard-alert")
        .Do(e => Press(e, UIManager.Instance._AlertPanel.LockedOkayBtn))
        .Do(e => Press(e, Equipment(e).standardGymEquipments[2].UnSelectedImage.GetComponent<Button>()!))
        .WaitFor(0.4f)
        .Screenshot("equipment-standard-locked")
        .Do(e =>
        {
            // The catalogue is edited in memory to reach owned states without buying. Its indexes
            // match the tiles pressed below: machine 0 for the upgrade shot, machine 2 for the
            // maximum level.
            var catalogue = Find<ComputerHandler>(e);
            catalogue.basicMachines[0].isPurchased = true;
            catalogue.basicMachines[0].onSale = false;
            catalogue.basicMachines[0].currentLevel = 1;
            catalogue.basicMachines[2].isPurchased = true;
            catalogue.basicMachines[2].onSale = false;
            // Levels count from zero, so the last one is totalLevel - 1; a totalLevel of 4 would
            // give 3.
            catalogue.basicMachines[2].currentLevel = catalogue.basicMachines[2].totalLevel - 1;
            // Pressed after the edits so the tab opens on the changed machines, and needed because
            // the Standard tab is still showing.
            Press(e, Equipment(e)._GymTopBarButtonsForEquipments.basicButton);
        })
        .Do(e => Press(e, Equipment(e).basicGymEquipments[0].UnSelectedImage.GetComponent<Button>()!))
        .WaitFor(0.4f)
        .Screenshot("equipment-upgrade")
        .Do(e => Press(e, Equipment(e).upgradeButton))
        .WaitFor(0.45f)
        .Screenshot("equipment-upgrading")
        .WaitFor(1f)
        .Do(e => Press(e, Equipment(e).basicGymEquipments[2].UnSelectedImage.GetComponent<Button>()!))
        .WaitFor(0.4f)
        .Screenshot("equipment-max-level")
        .Do(e => Press(e, Equipment(e).basicGymEquipments[3].UnSelectedImage.GetComponent<Button>()!))
        .Do(e =>
        {
            // Replaces whatever the upgrade left of the 2500. It must stay below the price of
            // machine 3, whose tile was just picked.
            e.Prefs.SetInt(ConstantManager.totalCash, 40);
            Press(e, Equipment(e).buyButton);
        })
        .WaitFor(0.5f)
        .Screenshot("equipment-out-of-cash");

    /// <summary>A level-5 club: the Premium row walked to its last tile, scrolled to its end.</summary>
    private static Tour EquipmentPremium(Tour t)
    {
        // The returned Tour is dropped and the steps below go on t, which works because the step
        // methods add to the tour they are called on.
        OpenEquipment(t, level: 5, cash: 6000)
            .Do(e => Press(e, Equipment(e)._GymTopBarButtonsForEquipments.premiumButton))
            .WaitFor(0.3f);
        // The loop runs while the tour is being built and queues five press-and-wait pairs. The
        // arrow has to accept all five clicks, since Press throws on a refusal.
        for (var i = 0; i < 5; i++) t.Do(e => Press(e, Equipment(e).premiumScrollRect.Transform.Parent!.Find("RightArrow")!.GameObject.GetComponent<Button>()!)).WaitFor(0.15f);
        // With the last 0.15 from the loop, the row has 0.75 seconds to stop scrolling before the
        // shot.
        return t.WaitFor(0.6f).Screenshot("equipment-premium-end");
    }

    /// <summary>Buying a machine: it slides in front of the cut-scene camera, then lands in a burst of sparkles.</summary>
    private static Tour EquipmentPlacement(Tour t) => OpenEquipment(t, level: 1, cash: 2500)
        .Do(e => Press(e, Equipment(e).basicGymEquipments[1].UnSelectedImage.GetComponent<Button>()!))
        .WaitFor(0.3f)
        .Do(e => Press(e, Equipment(e).buyButton))
        .WaitFor(0.35f)
        .Screenshot("equipment-placement-slide")
        .Until(_ => GameManager.Instance.Particles.ActiveSelf, 5f)
        .WaitFor(0.25f)
        .Screenshot("equipment-placement-sparkles")
        .Until(_ => UIManager.Instance.computer_Panel.GameObject.ActiveSelf, 5f)
        .WaitFor(0.4f)
        .Screenshot("equipment-placement-after");
}
