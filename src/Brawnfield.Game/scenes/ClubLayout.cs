using System.Numerics;

namespace Brawnfield.Game;

/// <summary>
/// Where everything in the club stands, in metres. North is -Z (the machine floor), the street is +Z.
/// One place for the floor plan so the builder, the tutorial route and the tests agree.
/// </summary>
public static class ClubLayout
{
    public const float MinX = -15f, MaxX = 15f, MinZ = -24f, MaxZ = 0f;
    public const float WallHeight = 4f, WallThickness = 0.3f;
    public const float DoorHalfWidth = 1.4f;
    public const float EyeHeight = 1.6f;

    // Street and the way in and out.
    public static readonly Vector3 SpawnPoint = new(0f, 0f, 7f);
    public static readonly Vector3 ExitPoint = new(7.5f, 0f, 8f);
    public static readonly Vector3 EntranceDoor = new(0f, 0f, 0f);

    // Front desk: the queue stands south of the counter, front slot first, everyone facing north, a body's width
    // of floor between one customer and the next.
    public static readonly Vector3 DeskCenter = new(-6f, 0f, -6f);
    public static readonly Vector3[] DeskQueue = { new(-6f, 0f, -4.9f), new(-6f, 0f, -3.7f), new(-6f, 0f, -2.5f), new(-6f, 0f, -1.3f) };
    /// <summary>Centre to centre, two customers standing to wait are at least this far apart: a body's width between them.</summary>
    public const float WaitingSpacing = 1.2f;
    public static readonly Vector3 PlayerAtDesk = new(-6f, 0f, -7.4f);
    public static readonly Vector3 DeskCamera = new(-6f, 1.72f, -7.05f);
    public const float DeskCameraPitch = 8f;
    public static readonly Vector3 CashPile = new(-7.3f, 1.1f, -6f);

    // The player's first steps: straight ahead into the tutorial trigger, then the computer on the left.
    public static readonly Vector3 PlayerStart = new(-11f, 0f, -10.5f);
    public const float PlayerStartYaw = 180f;
    public static readonly Vector3 TutorialTrigger = new(-11f, 1f, -7f);
    public static readonly Vector3 OfficeDesk = new(-14.1f, 0f, -6.8f);
    public static readonly Vector3 Computer = new(-14.2f, 1.05f, -6.8f);

    // Changing rooms along the east wall: three cubicles and two waiting spots each.
    public static readonly float[] MenCubicleZ = { -10.2f, -8.6f, -7.0f };
    public static readonly float[] WomenCubicleZ = { -4.8f, -3.2f, -1.6f };
    public static readonly float[] MenWaitingZ = { -9.6f, -7.6f };
    public static readonly float[] WomenWaitingZ = { -4.2f, -2.2f };
    public const float CubicleFrontX = 13.3f, CubicleStandX = 14.2f, WaitingX = 11.0f;
    public const float CubicleWidth = 1.5f;

    // Machine floor: one row per category, each machine with its waiting line to its east.
    public static readonly float[] BasicX = { -9f, -4f, 1f, 6f };
    public static readonly float[] StandardX = { -9f, -4f, 1f, 6f };
    public static readonly float[] PremiumX = { -11.5f, -7f, -2.5f, 2f, 6.5f, 11f };
    public const float BasicZ = -13.6f, StandardZ = -18f, PremiumZ = -22f;
    public const int BasicLineLength = 3, StandardLineLength = 3, PremiumLineLength = 2;
    public const float LineSpacing = WaitingSpacing, LineOffsetX = 1.5f;

    // Vending corner on the west wall, two buying spots facing it.
    public static readonly Vector3 VendingMachine = new(-14.35f, 0f, -14.5f);
    public static readonly Vector3[] VendingSpots = { new(-13.1f, 0f, -15.1f), new(-13.1f, 0f, -13.9f) };

    public static readonly Vector3[] TrashSpots =
    {
        new(-2.5f, 0f, -3.2f), new(3.2f, 0f, -5.5f), new(7.4f, 0f, -9.5f), new(-3.2f, 0f, -9.8f),
        new(3.6f, 0f, -11.6f), new(-11.8f, 0f, -12.6f), new(9.2f, 0f, -16f), new(-6.8f, 0f, -20.2f),
        new(12.2f, 0f, -19.6f), new(-0.6f, 0f, -16f),
    };

    public static float[] RowX(int category) => category switch { 0 => BasicX, 1 => StandardX, _ => PremiumX };
    public static float RowZ(int category) => category switch { 0 => BasicZ, 1 => StandardZ, _ => PremiumZ };
    public static int LineLength(int category) => category switch { 0 => BasicLineLength, 1 => StandardLineLength, _ => PremiumLineLength };

    /// <summary>Where a customer stands to use machine <paramref name="index"/> of a category: just south of it, facing it.</summary>
    public static Vector3 MachineSpot(int category, int index) => new(RowX(category)[index], 0f, RowZ(category) + 1.1f);

    public static Vector3 LineSpot(int category, int index, int k) =>
        new(RowX(category)[index] + LineOffsetX + k * LineSpacing, 0f, RowZ(category) + 1.6f);
}
