using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The desk's machine rows: a picture and an availability icon per row, and the own machine's slot icon.</summary>
public class MachineAvailability
{
    public List<Image> MachineAvailable = new();
    public List<Image> AvailableSlots = new();
    public List<Image> MachineImg = new();
}
