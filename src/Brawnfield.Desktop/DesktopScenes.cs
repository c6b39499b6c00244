using System.Reflection;
using Brawnfield.Engine;

namespace Brawnfield.Desktop;

/// <summary>The one place that decides the build order the window runs: the game's scenes, then the engine test scene.</summary>
public static class DesktopScenes
{
    public static SceneDefinition[] BuildOrder()
    {
        var scenes = new List<SceneDefinition>(GameScenes());
        scenes.Add(new SceneDefinition(EngineTestScene.Name, EngineTestScene.Build));
        return scenes.ToArray();
    }

    // The game's scene builders land in Brawnfield.Game as GameScenes.BuildOrder(); until then the window
    // opens the engine test scene. Looked up by name so this file needs no change on the day they arrive.
    private static IEnumerable<SceneDefinition> GameScenes()
    {
        var type = Type.GetType("Brawnfield.Game.GameScenes, Brawnfield.Game", throwOnError: false);
        var method = type?.GetMethod("BuildOrder", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes);
        if (method?.Invoke(null, null) is IEnumerable<SceneDefinition> found) return found;
        return [];
    }
}
