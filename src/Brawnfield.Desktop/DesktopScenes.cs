using Brawnfield.Engine;

namespace Brawnfield.Desktop;

/// <summary>The one place that decides the build order the window runs: the game's scenes, then the engine's test scenes.</summary>
public static class DesktopScenes
{
    public static SceneDefinition[] BuildOrder() =>
        [.. Brawnfield.Game.GameScenes.BuildOrder(), new SceneDefinition(EngineTestScene.Name, EngineTestScene.Build),
            new SceneDefinition(EnginePeopleScene.Name, EnginePeopleScene.Build)];
}
