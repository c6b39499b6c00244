using Brawnfield.Desktop;
using Brawnfield.Engine;

namespace Brawnfield.Desktop.Tests;

public class MappingTests
{
    [Fact]
    public void Every_engine_key_comes_from_its_own_raylib_key()
    {
        var map = InputFeeder.BuildKeyMap();
        Assert.Equal(Enum.GetValues<Key>().Length - 1, map.Length);
        Assert.Equal(map.Length, map.Select(m => m.Item2).Distinct().Count());
        Assert.Equal(Raylib_cs.KeyboardKey.W, InputFeeder.ToRaylib(Key.W));
        Assert.Equal(Raylib_cs.KeyboardKey.Seven, InputFeeder.ToRaylib(Key.D7));
        Assert.Equal(Raylib_cs.KeyboardKey.F12, InputFeeder.ToRaylib(Key.F12));
    }

    [Theory]
    [InlineData("pictures/logo.png", "pictures/logo.png")]
    [InlineData("assets/pictures/logo.png", "pictures/logo.png")]
    [InlineData("pictures\\logo.png", "pictures/logo.png")]
    [InlineData("../secret.txt", null)]
    [InlineData("pictures/../../secret.txt", null)]
    [InlineData("/etc/passwd", null)]
    public void Asset_paths_stay_inside_the_assets_folder(string assetPath, string? expected)
    {
        var root = Path.Combine(Path.GetTempPath(), "bf-assets");
        var resolved = WidgetRenderer.ResolveAssetPath(root, assetPath);
        Assert.Equal(expected == null ? null : Path.Combine(Path.GetFullPath(root), expected), resolved);
    }
}
