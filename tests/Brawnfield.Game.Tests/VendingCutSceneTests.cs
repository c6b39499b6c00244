/*
 * Plays the vending machine's delivery scene in a running game host and checks it stage by stage
 * against game time. A shop purchase, or a direct call on GameManager, puts a product model at its
 * start position; it glides over two legs of PathLegTime, then the gate turns back for
 * GateTurnTime and the computer returns. The tests advance by those constants plus small margins,
 * so each check falls just before or just after a stage changes. The managers are reached through
 * static Instance members, so a club has to be loaded before they are read. The last test follows
 * bought stock on to a member's purchase.
 */
using System.Numerics;
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

public class VendingCutSceneTests
{
    private const string AdLine = "Interstitial ad is not ready yet.";

    [Fact]
    public void Buying_five_of_drink_two_glides_its_model_into_the_machine_and_brings_the_shop_back()
    {
        using var g = new GameHost();
        g.Engine.Prefs.SetInt(TutorialManager.Tutorial, 1);
        g.Engine.Prefs.SetInt("GamePlayStarted", 1);
        g.Engine.Prefs.SetInt(ConstantManager.totalCash, 1000);
        // Through the menu, so the sound board is there.
        g.PlayFromMenu();
        g.Advance(0.6f);
        ShopDriver.OwnVendingMachine(g);
        var game = GameManager.Instance;
        var ui = UIManager.Instance;
        var vending = g.Find<ComputerHandler>().Accessories[0];
        var drink = g.Find<ComputerHandler>().beverages[2];
        var gate = vending.Gate!.Transform;
        // Taken before the purchase, because it is the reference both for the half turn at the
        // start and for the return at the end.
        var rest = gate.Rotation;
        var computerHit = ui.ComputerRef.GetComponent<BoxCollider>()!;
        var camera = game.CutSceneCameraForMachines;

        var shop = ShopDriver.Open(g);
        ComputerDriver.Press(g, ShopDriver.Tile(shop.beverageItems, 2));
        for (var i = 0; i < 5; i++) ComputerDriver.Press(g, shop.Increment_Btn);
        // Counted just before buying, so requests logged while the shop was opened do not enter
        // the total checked at the end.
        var ads = g.LogCount(AdLine);
        // With the list emptied here, a ProductPlaced sound found later can only come from this
        // scene.
        g.Audio.ClearPlayed();
        // The test advances no time between this click and the checks below, so they describe the
        // scene's opening state.
        Assert.True(g.Engine.UI.Click(shop.buyButton));

        var model = Assert.Single(game.SnacksHolder.Children);
        // The name list holds paths. The leading slash makes the whole last segment match, not
        // just the tail of a longer name.
        Assert.EndsWith("/" + model.GameObject.Name, game.BeverageNames[2]);
        Assert.Equal(drink.product_Img!.Tint, model.GameObject.GetComponentInChildren<MeshRenderer>()!.SharedMaterial!.Color);
        Assert.InRange(Vector3.Distance(game.SnackStartPosition.Position, model.Position), 0f, 1e-3f);
        Assert.Equal(0f, MathX.QuaternionAngle(game.SnackStartPosition.Rotation, model.Rotation), 1);
        // Stock is credited at the purchase, while the model is still at its start; the scene does
        // not have to finish first.
        Assert.Equal(5, drink.productsWeCanUse);
        Assert.False(vending.VendingRack!.ActiveSelf);
        // The gate is already half a turn round when the scene starts. Only the turn back takes
        // GateTurnTime.
        Assert.Equal(180f, MathX.QuaternionAngle(rest, gate.Rotation), 1);
        Assert.False(ui.computer_Panel.GameObject.ActiveSelf);
        Assert.True(camera.ActiveSelf);
        Assert.InRange(Vector3.Distance(game.cutScenePosition.Position, camera.Transform.Position), 0f, 1e-3f);
        Assert.Equal(0f, MathX.QuaternionAngle(game.cutScenePosition.Rotation, camera.Transform.Rotation), 1);
        Assert.False(computerHit.Enabled);
        Assert.False(ui.HandButton.GameObject.ActiveSelf);
        Assert.False(WasteManager.Instance.HandBtn.GameObject.ActiveSelf);
        Assert.False(InstructionManager.Instance._InstructionParent.ActiveSelf);

        // Just past the first leg. The 0.05 tolerance leaves room for the little way the model has
        // gone into the second one.
        g.Advance(GameManager.PathLegTime + 0.02f);
        Assert.InRange(Vector3.Distance(game.SnackMiddlePosition.Position, model.Position), 0f, 0.05f);
        Assert.True(camera.ActiveSelf);
        Assert.False(ui.computer_Panel.GameObject.ActiveSelf);
        Assert.False(ui.Pointer.ActiveSelf);
        // Elapsed time is now two legs less 0.08 s, so the arrival sound must not have played. The
        // next step of 0.12 s brings it to two legs plus 0.04 s.
        g.Advance(GameManager.PathLegTime - 0.1f);
        Assert.DoesNotContain(g.Audio.Played, p => p.ClipName == SoundLibrary.ProductPlaced.Name);
        g.Advance(0.12f);
        Assert.InRange(Vector3.Distance(game.SnackEndPosition.Position, model.Position), 0f, 0.05f);
        Assert.Contains(g.Audio.Played, p => p.ClipName == SoundLibrary.ProductPlaced.Name);
        Assert.False(vending.VendingRack.ActiveSelf);

        g.Advance(GameManager.GateTurnTime + 0.05f);
        Assert.Equal(0f, MathX.QuaternionAngle(rest, gate.Rotation), 1);
        Assert.True(vending.VendingRack.ActiveSelf);
        // The variable still refers to the model, so Exists is what tells that the engine object
        // is gone.
        Assert.False(model.Exists());
        Assert.Empty(game.SnacksHolder.Children);
        Assert.False(camera.ActiveSelf);
        Assert.True(ui.computer_Panel.GameObject.ActiveSelf);
        Assert.True(shop.GameObject.ActiveInHierarchy);
        Assert.True(computerHit.Enabled);
        // One request as the scene ends, one as the menu opens its page again.
        Assert.Equal(ads + 2, g.LogCount(AdLine));
        Assert.Equal("5", shop.beverageItems[2].SelectedText.Value);
        Assert.Equal(1000 - 5 * drink.buyPrice, g.Pref(ConstantManager.totalCash));
    }

    /// <summary>
    /// Both rows run the same scene and differ only in the tutorial pref: with 1 the computer's
    /// collider is enabled again at the end, with 0 it stays disabled.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_scene_of_a_shake_ends_with_the_computer_tappable_only_after_the_tutorial(int tutorial, bool tappable)
    {
        using var g = ComputerDriver.Club(tutorial);
        ShopDriver.OwnVendingMachine(g);
        var game = GameManager.Instance;
        var hit = UIManager.Instance.ComputerRef.GetComponent<BoxCollider>()!;
        // Enabled by hand so that the scene has something to switch off. Otherwise the false
        // expected in the tutorial row could be just the starting state.
        hit.Enabled = true;

        // setCutScene takes no arguments and works from these two fields, so they are set first.
        // Category 1 with number 3 leads to SnackNames[3].
        game.whichCategoryNo = 1;
        game.snackNo = 3;
        game.setCutScene();
        var model = Assert.Single(game.SnacksHolder.Children);
        Assert.EndsWith("/" + model.GameObject.Name, game.SnackNames[3]);
        Assert.False(hit.Enabled);
        Assert.True(game.CutSceneCameraForMachines.ActiveSelf);

        g.Advance(2 * GameManager.PathLegTime + GameManager.GateTurnTime + 0.1f);
        Assert.False(model.Exists());
        Assert.False(game.CutSceneCameraForMachines.ActiveSelf);
        Assert.True(UIManager.Instance.computer_Panel.GameObject.ActiveSelf);
        Assert.Equal(tappable, hit.Enabled);
    }

    [Fact]
    public void A_line_other_than_drinks_and_shakes_plays_no_scene()
    {
        using var g = ComputerDriver.Club();
        ShopDriver.OwnVendingMachine(g);
        var game = GameManager.Instance;
        var vending = g.Find<ComputerHandler>().Accessories[0];
        var rest = vending.Gate!.Transform.Rotation;

        // Categories 0 and 1 are the drinks and shakes; 2 is the first value beyond them. The half
        // second gives a wrongly started scene time to show itself.
        game.setVendingCutScene(2, 0);
        g.Advance(0.5f);
        Assert.Empty(game.SnacksHolder.Children);
        Assert.False(game.CutSceneCameraForMachines.ActiveSelf);
        Assert.True(vending.VendingRack!.ActiveSelf);
        Assert.Equal(rest, vending.Gate.Transform.Rotation);
        Assert.True(UIManager.Instance.ComputerRef.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void Stock_bought_in_the_shop_is_what_a_member_buys_at_the_machine()
    {
        using var g = TrainingDriver.Club(level: 1, set: 5f, vending: true);
        g.Engine.Prefs.SetInt(ConstantManager.totalCash, 1000);
        // The loading cover lifts first.
        g.Advance(0.6f);
        var catalogue = g.Find<ComputerHandler>();
        // The member is in before the club's door lets others to the desk; it waits on its way while the player shops.
        var npc = TrainingDriver.Member(g, NPC_Category.Basic, snack: true, snackNo: 1);
        npc._NPCAgent.IsStopped = true;

        var shop = ShopDriver.Open(g);
        // The member's pick between a drink and a shake is its own: both lines get product 1.
        foreach (var tab in new[] { 0, 1 })
        {
            ComputerDriver.Press(g, ShopDriver.Tab(shop, tab));
            ComputerDriver.Press(g, ShopDriver.Tile(tab == 0 ? shop.beverageItems : shop.snacksItems, 1));
            for (var i = 0; i < 3; i++) ComputerDriver.Press(g, shop.Increment_Btn);
            ComputerDriver.Press(g, shop.buyButton);
            // The purchase hides the computer panel for its scene, so the next tab can be pressed
            // only once the panel is back.
            Assert.True(g.Host.AdvanceUntil(() => UIManager.Instance.computer_Panel.GameObject.ActiveSelf, 4f));
        }
        ComputerDriver.Press(g, UIManager.Instance.computer_Panel.backBtns[0]);
        Assert.Equal(3, catalogue.beverages[1].productsWeCanUse);
        Assert.Equal(3, catalogue.snacks[1].productsWeCanUse);

        npc._NPCAgent.IsStopped = false;
        TrainingDriver.StepOn(g, npc);
        g.Advance(5f + NPCBehaviour.RoutingDelay + 0.05f);
        Assert.True(NPCManager.Instance._VendingQueue[0].isOccupied);
        Assert.True(g.Host.AdvanceUntil(() => npc.WorkoutCanvas.ActiveSelf, 30f));
        Assert.Same(UIManager.Instance.snacksAvailableSprite, npc.SnacksBG.Sprite);
        // Three of each were bought and one is sold: 3 + 3 - 1 = 5, whichever kind the member
        // picks.
        Assert.Equal(5, catalogue.beverages[1].productsWeCanUse + catalogue.snacks[1].productsWeCanUse);
        // The text between the two matched ends names the kind, so this accepts either kind but
        // only one sale.
        Assert.Single(g.Log.Messages(), m => m.StartsWith("Snack 1") && m.EndsWith("Type Bought"));
    }
}
