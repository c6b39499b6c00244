/*
 * Checks how GameVersion.Parse splits a build stamp and how the main menu shows the resulting
 * number.
 */
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

public class GameVersionTests
{
    /// <summary>
    /// Text after the plus counts as a commit only if it looks like one: forty hex digits shorten
    /// to seven, while "build.7" or nothing gives null. A pre-release suffix stays in the number,
    /// and outer spaces go.
    /// </summary>
    [Theory]
    [InlineData("1.2.0+0123456789abcdef0123456789abcdef01234567", "1.2.0", "0123456")]
    [InlineData("0.1.0-dev+49813e1", "0.1.0-dev", "49813e1")]
    [InlineData("1.2.0-rc.1", "1.2.0-rc.1", null)]
    [InlineData("1.2.0+", "1.2.0", null)]
    [InlineData("1.2.0+build.7", "1.2.0", null)]
    [InlineData(" 2.0.0 ", "2.0.0", null)]
    [InlineData("", "unknown", null)]
    [InlineData(null, "unknown", null)]
    public void The_stamp_splits_into_the_number_and_a_short_commit(string? stamp, string number, string? commit)
    {
        Assert.Equal((number, commit), GameVersion.Parse(stamp));
    }

    [Fact]
    public void The_menu_shows_the_version_small_and_hides_it_with_the_menu()
    {
        using var g = new GameHost();
        g.LoadMenu();
        g.Step();
        var label = g.Engine.FindObjectsOfType<Text>().Single(t => t.GameObject.Name == "Version");
        Assert.Equal("v" + GameVersion.Number, label.Value);
        Assert.Matches(@"^v\d+\.\d+\.\d+", label.Value);
        Assert.True(label.FontSize < 30f);

        // The label is kept from before the click, because the check is that this same object
        // becomes inactive.
        g.Click(g.Find<MainMenuHandler>()._PlayBtn);
        g.Step();
        Assert.False(label.GameObject.ActiveInHierarchy);
    }
}
