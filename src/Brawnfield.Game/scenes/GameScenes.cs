using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The build order: the main menu first, the club after it.</summary>
public static class GameScenes
{
    public static SceneDefinition[] BuildOrder() =>
    [
        new SceneDefinition(MainMenuScene.Name, MainMenuScene.Build),
        new SceneDefinition(ClubScene.Name, ClubScene.Build),
    ];
}
