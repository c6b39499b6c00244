using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

public class ComputerMenuTests
{
    [Fact]
    public void Tapping_the_computer_connects_for_one_point_six_seconds_then_opens_page_zero_reporting_nothing()
    {
        using var g = ComputerDriver.Club();
        var ui = UIManager.Instance;
        var computer = ui.ComputerRef;
        DeskDriver.Look(g, computer.Transform.Position + new System.Numerics.Vector3(1.8f, -computer.Transform.Position.Y, 0f), yaw: 90f, pitch: -10f);
        var adsBefore = g.LogCount("Interstitial ad is not ready yet.");
        DeskDriver.PressAction(g);

        var text = ui._ConnectingPanel.Connecting_Text;
        Assert.True(ui._ConnectingPanel.GameObject.ActiveSelf);
        Assert.Equal("CONNECTING", text.Value);
        Assert.Equal(1, g.LogCount("Event Computer_Login"));
        Assert.Equal(adsBefore + 1, g.LogCount("Interstitial ad is not ready yet."));
        foreach (var caption in new[] { "CONNECTING.", "CONNECTING..", "CONNECTING..." })
        {
            g.Advance(ConnectingPanel.DotTime);
            Assert.Equal(caption, text.Value);
        }
        Assert.False(ui.computer_Panel.GameObject.ActiveSelf);
        g.Advance(ConnectingPanel.DotTime);
        Assert.False(ui._ConnectingPanel.GameObject.ActiveSelf);
        Assert.True(ui.computer_Panel.GameObject.ActiveSelf);

        var panel = ui.computer_Panel;
        Assert.True(panel.sideBars[0].Panel.ActiveSelf);
        Assert.True(panel.sideBars[0].HighlighterObject.ActiveSelf);
        Assert.Same(panel.sideBars[0].WithHighlighter, panel.sideBars[0].Logo.Sprite);
        Assert.All(panel.sideBars.Skip(1), s => Assert.False(s.Panel.ActiveSelf));
        Assert.DoesNotContain(g.Log.Lines, l => l.Message.StartsWith("Event Open_", StringComparison.Ordinal));
        // One interstitial asked for by the login, one by the page.
        Assert.Equal(adsBefore + 2, g.LogCount("Interstitial ad is not ready yet."));
    }
}
