/*
 * Hands out materials by name from a cache that is filled on first use. The named properties and
 * Category all go through Get, directly or by way of Glow, so asking twice on one thread yields
 * the same object. Because that object is shared, changing it changes every surface that uses it.
 */
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The club's shared materials, one object per surface so the window can batch by material.</summary>
public static class Palette
{
    /// <summary>
    /// Each thread has its own dictionary, so materials are shared within a thread and not across
    /// threads. A field initializer would run for one thread only, which is why Get creates the
    /// dictionary on demand.
    /// </summary>
    [ThreadStatic] private static Dictionary<string, Material>? materials;

    /// <summary>
    /// The name alone is the key. If it is already cached, hex is ignored: Get("Wall", "#000000")
    /// after Wall has been read still returns the #ece7df material.
    /// </summary>
    public static Material Get(string name, string hex)
    {
        materials ??= new Dictionary<string, Material>();
        if (!materials.TryGetValue(name, out var m))
            materials[name] = m = new Material(name, Color.Hex(hex));
        return m;
    }

    /// <summary>
    /// The emission is written again on each call, even to a cached material, so reusing a plain
    /// material's name here would make that one glow as well.
    /// </summary>
    public static Material Glow(string name, string hex, string emissionHex)
    {
        var m = Get(name, hex);
        m.Emission = Color.Hex(emissionHex);
        return m;
    }

    public static Material Floor => Get("Floor", "#3a3f47");
    public static Material FloorTiles => Get("FloorTiles", "#c9c2b5");
    public static Material Wall => Get("Wall", "#ece7df");
    public static Material WallAccent => Get("WallAccent", "#e2572b");
    public static Material Skirting => Get("Skirting", "#2b2e33");
    public static Material Ceiling => Get("Ceiling", "#f4f4f2");
    public static Material Wood => Get("Wood", "#a0703f");
    public static Material DarkWood => Get("DarkWood", "#6b4528");
    public static Material Metal => Get("Metal", "#9aa3ad");
    public static Material DarkMetal => Get("DarkMetal", "#3b4048");
    public static Material Black => Get("Black", "#1d1f23");
    public static Material Rubber => Get("Rubber", "#24272c");
    public static Material Glass => Glow("Glass", "#9fd3f0", "#1e3e52");
    public static Material Lamp => Glow("Lamp", "#fffbe6", "#fff3c4");
    public static Material Screen => Glow("Screen", "#1b3b5a", "#2f79c2");
    public static Material Plant => Get("Plant", "#3f8f4a");
    public static Material Pot => Get("Pot", "#b8643a");
    public static Material Street => Get("Street", "#6d7178");
    public static Material Grass => Get("Grass", "#6aa84f");
    public static Material Barrier => Get("Barrier", "#f2c230");
    public static Material MenBlue => Get("MenBlue", "#2f6fd6");
    public static Material WomenPink => Get("WomenPink", "#d6457f");
    public static Material Cubicle => Get("Cubicle", "#d9dde3");
    public static Material Door => Get("Door", "#8a5a35");
    public static Material Vending => Get("Vending", "#c62828");
    public static Material Marking => Get("Marking", "#f5f5f5");

    /// <summary>The colour that marks a machine category on the floor, on its machines and in the screens.</summary>
    public static Material Category(int category) => category switch
    {
        0 => Get("Basic", "#3fae5a"),
        1 => Get("Standard", "#2e86de"),
        _ => Get("Premium", "#9b51e0"),
    };

    /// <summary>
    /// These values must match the ones in Category, or pictures and machines would differ in
    /// colour. Any number other than 0 or 1, negatives included, counts as premium.
    /// </summary>
    public static string CategoryHex(int category) => category switch
    {
        0 => "#3fae5a",
        1 => "#2e86de",
        _ => "#9b51e0",
    };
}
