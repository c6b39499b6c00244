using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The customer's tap target: only the front customer whose patience runs can be served.</summary>
public class NPCHit : Behaviour
{
    public bool _NPC_On_The_Priority;
}
