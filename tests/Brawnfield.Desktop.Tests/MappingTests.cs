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

public class ShapeDetailTests
{
    // Standing at the origin looking down +Z at 1280x720 with a 60° field of view: about 620 pixels a metre at 1 m.
    private static readonly ViewProjection View = ViewProjection.Of(System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitZ,
        System.Numerics.Vector3.UnitY, 60f, new System.Numerics.Vector2(1280, 720), 60f);

    [Theory]
    [InlineData(0f, 0f, 3f, 1f, "Full")]        // a machine's frame close up
    [InlineData(0f, 0f, 3f, 0.1f, "Middle")]    // a handle at arm's length
    [InlineData(0f, 0f, 25f, 0.1f, "Far")]      // a plate across the hall
    [InlineData(0f, 0f, -3f, 1f, "OutOfSight")] // behind the player
    [InlineData(40f, 0f, 3f, 1f, "OutOfSight")] // far off to the side
    [InlineData(0f, 0f, 80f, 1f, "OutOfSight")] // beyond the far plane
    [InlineData(0f, 0f, -0.3f, 1f, "Full")]     // straddling the eye: parts of it are still on the screen
    public void Shapes_are_drawn_finer_the_bigger_they_look_and_not_at_all_out_of_sight(float x, float y, float z, float size, string expected)
    {
        var world = System.Numerics.Matrix4x4.CreateScale(size) * System.Numerics.Matrix4x4.CreateTranslation(x, y, z);
        Assert.Equal(expected, SceneRenderer.DetailFor(View, world).ToString());
    }

    [Fact]
    public void A_long_thin_bar_counts_by_its_length()
    {
        // A barbell seen side on: 2 m long, 3 cm thick, 4 m away; it must not drop to the coarsest circles.
        var bar = System.Numerics.Matrix4x4.CreateScale(2f, 0.03f, 0.03f) * System.Numerics.Matrix4x4.CreateTranslation(0, 0, 4f);
        Assert.Equal(SceneRenderer.ShapeDetail.Full, SceneRenderer.DetailFor(View, bar));
    }
}
