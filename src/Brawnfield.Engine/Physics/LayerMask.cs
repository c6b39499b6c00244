namespace Brawnfield.Engine;

/// <summary>
/// The 32 named layers shared by every engine in the process. A handful are named by the engine;
/// the game names the rest once at start-up with <see cref="Define"/>.
/// </summary>
public static class LayerMask
{
    private static readonly string[] Names = CreateDefaults();
    private static readonly object Gate = new();

    private static string[] CreateDefaults()
    {
        var names = new string[32];
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }

    /// <summary>Names a layer. Renaming is allowed; one name cannot belong to two layers.</summary>
    public static void Define(int layer, string name)
    {
        CheckLayer(layer);
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate)
        {
            if (name.Length > 0)
                for (var i = 0; i < Names.Length; i++)
                    if (i != layer && Names[i] == name)
                        throw new ArgumentException($"Layer name '{name}' already belongs to layer {i}.", nameof(name));
            Names[layer] = name;
        }
    }

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        lock (Gate)
        {
            for (var i = 0; i < Names.Length; i++)
                if (Names[i] == name) return i;
        }
        return -1;
    }

    /// <summary>The name of a layer ("" when unnamed).</summary>
    public static string LayerToName(int layer)
    {
        CheckLayer(layer);
        lock (Gate) return Names[layer];
    }

    /// <summary>A bit mask of the named layers. An unknown name is a mistake in the caller's code, so it throws.</summary>
    public static int GetMask(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer < 0) throw new ArgumentException($"No layer is named '{name}'.", nameof(names));
            mask |= 1 << layer;
        }
        return mask;
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
    }
}
