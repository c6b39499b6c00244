namespace Brawnfield.Game;

/// <summary>One customer template: where its model is found in the resource store.</summary>
public class NpcProperties
{
    public string _NPC_Path = "";
}
