using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The club's physics and camera layers.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int UI = 5;
    public const int Player = 8;
    public const int NPC = 9;
    public const int Interactable = 10;
    public const int Trash = 11;
    public const int Walls = 12;
    public const int Props = 13;
    public const int Barrier = 14;
    /// <summary>Solids only the player's body meets: the machines' footprints. The view ray and bubbles see through them.</summary>
    public const int Furniture = 15;

    /// <summary>What the player's view ray can meet (walls stop it too).</summary>
    public static int ViewRayMask => (1 << NPC) | (1 << Interactable) | (1 << Trash) | (1 << Walls) | (1 << Props);

    /// <summary>Solid things that hide a bubble or a floor picture behind them.</summary>
    public static int Occluders => (1 << Default) | (1 << Walls) | (1 << Props);

    /// <summary>Everything the main camera draws.</summary>
    public static int Everything => ~0;

    /// <summary>The main camera during the desk close-up: the player's own rig is left out.</summary>
    public static int WithoutPlayer => ~(1 << Player);

    public static void Define()
    {
        LayerMask.Define(Player, "Player");
        LayerMask.Define(NPC, "NPC");
        LayerMask.Define(Interactable, "Interactable");
        LayerMask.Define(Trash, "Trash");
        LayerMask.Define(Walls, "Walls");
        LayerMask.Define(Props, "Props");
        LayerMask.Define(Barrier, "Barrier");
        LayerMask.Define(Furniture, "Furniture");
    }
}
