using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>Who the customer is, as the desk shows it.</summary>
public class NPCNameAndWeight : Behaviour
{
    public string NPC_Name = "";
    public string NPC_Weight = "";
}
