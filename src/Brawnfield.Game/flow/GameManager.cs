using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The vending cut scene and two flags shared across the club.</summary>
public class GameManager : Singleton<GameManager>
{
    /// <summary>Set while the customer instruction holds the banner, so the trash reminders leave it alone.</summary>
    public bool showCustomerInstruction;
}
