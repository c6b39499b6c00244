namespace Brawnfield.Game;

/// <summary>Membership category; the same numbers as the machines' categories.</summary>
public enum NPC_Category
{
    Basic = 0,
    Standard = 1,
    Premium = 2,
}
