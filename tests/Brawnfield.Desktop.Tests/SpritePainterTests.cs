using System.Reflection;
using Brawnfield.Desktop;
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Desktop.Tests;

public class SpritePainterTests
{
    // A style without a drawing shows up as a tile with a stray letter, so every picture the game can show must have one.
    [Fact]
    public void Every_picture_the_game_shows_has_its_own_drawing()
    {
        var styles = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var prop in typeof(Pictures).GetProperties(BindingFlags.Public | BindingFlags.Static))
            if (prop.PropertyType == typeof(Sprite) && prop.GetValue(null) is Sprite { Style: { } s }) styles.Add(s);

        var dataDir = Path.Combine(Path.GetTempPath(), "bf-desktop-tests", Guid.NewGuid().ToString("N"));
        using (var host = new HeadlessHost(new EngineOptions { DataDir = dataDir, LogToFile = false, InternetReachable = false, Seed = 1 }))
        {
            host.SetBuildOrder(GameScenes.BuildOrder());
            foreach (var scene in new[] { MainMenuScene.Name, ClubScene.Name })
            {
                host.LoadScene(scene);
                host.Step();
                foreach (var image in host.Engine.FindObjectsOfType<Image>(includeInactive: true))
                    if (image.Sprite?.Style is { } s) styles.Add(s);
            }
            var shop = host.Engine.FindObjectOfType<ComputerHandler>();
            Assert.NotNull(shop);
            // Pictures the customers carry until they need them: the reactions over a leaving member, the wanted machine.
            var customers = host.Engine.FindObjectOfType<NPCManager>();
            Assert.NotNull(customers);
            foreach (var reaction in customers.npcReactions) if (reaction.Style is { } r) styles.Add(r);
            foreach (var list in new[] { customers.basicMachinesProperties, customers.standardMachinesProperties, customers.premiumMachinesProperties })
                foreach (var slot in list)
                    if (slot.TextImage?.Style is { } wanted) styles.Add(wanted);
            foreach (var list in new[] { shop.basicMachines, shop.standardMachines, shop.premiumMachines })
                foreach (var m in list)
                    if (m.Machine_Img?.Style is { } s) styles.Add(s);
            foreach (var list in new[] { shop.beverages, shop.snacks })
                foreach (var p in list)
                {
                    if (p.product_Img?.Style is { } big) styles.Add(big);
                    if (p.productSmallImage?.Style is { } small) styles.Add(small);
                }
        }
        try { Directory.Delete(dataDir, true); } catch (IOException) { }

        Assert.Contains("machine:bench", styles);
        Assert.Contains("reaction:tired", styles);
        Assert.Contains("product:drink", styles);
        var missing = styles.Where(s => !SpritePainter.Draws(s)).ToList();
        Assert.True(missing.Count == 0, "no drawing for: " + string.Join(", ", missing));
    }

    // Kept pictures are painted premultiplied and drawn with plain blending: colour must come back undivided,
    // and clear pixels next to the picture take its colour so filtering at the edge does not darken it.
    [Fact]
    public void Kept_pictures_get_plain_colour_and_edges_that_do_not_go_dark()
    {
        var clear = new Raylib_cs.Color(0, 0, 0, 0);
        var halfRed = new Raylib_cs.Color(128, 0, 0, 128);
        var opaque = new Raylib_cs.Color(10, 200, 30, 255);
        // 4 x 2: [half red, clear, clear, clear] over [opaque, clear, clear, quarter white].
        var pixels = new[]
        {
            halfRed, clear, clear, clear,
            opaque, clear, clear, new Raylib_cs.Color(64, 64, 64, 64),
        };
        SpritePainter.StraightenAlpha(pixels, 4, 2);

        Assert.Equal(new Raylib_cs.Color(255, 0, 0, 128), pixels[0]);
        Assert.Equal(opaque, pixels[4]);
        Assert.Equal(new Raylib_cs.Color(255, 255, 255, 64), pixels[7]);
        // Clear pixels beside painted ones take their colour and stay clear; one with no painted neighbour stays black.
        Assert.Equal(new Raylib_cs.Color(255, 0, 0, 0), pixels[1]);
        Assert.Equal(new Raylib_cs.Color(10, 200, 30, 0), pixels[5]);
        Assert.Equal(new Raylib_cs.Color(255, 255, 255, 0), pixels[6]);
        Assert.Equal(new Raylib_cs.Color(255, 255, 255, 0), pixels[3]);
        Assert.Equal(clear, pixels[2]);
    }
}
