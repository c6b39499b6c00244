using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The exit volume on the street: every customer that walks into it has finished its visit.</summary>
public class NPCDestinationEnd : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        var customer = other.GameObject;
        if (!customer.CompareTag("NPC")) return;
        foreach (var entry in NPCManager.Instance._Machine_Properties)
        {
            if (entry.NPCOnTheMachine != customer) continue;
            entry.isOccupied = false;
            GameObject.Destroy(entry.NPCOnTheMachine);
            break;
        }
        GameObject.Destroy(customer);
    }
}
