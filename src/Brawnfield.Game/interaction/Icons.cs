using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The desk's state pictures: a row's machine bought or not, and whether the own machine can take the customer now.</summary>
public class Icons
{
    public Sprite MachineAvailableIcon = null!;
    public Sprite MachineNotAvailableIcon = null!;
    public Sprite MachineNotOccupied = null!;
    public Sprite MachineOccupied = null!;
    public Sprite MachineWaitingOccupied = null!;
}
