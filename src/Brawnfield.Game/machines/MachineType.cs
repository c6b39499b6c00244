namespace Brawnfield.Game;

/// <summary>What a machine is, which decides how a customer uses it.</summary>
public enum MachineType
{
    None = 0,
    Chest = 1,
    Dumbell = 2,
    Squat = 3,
    Biceps = 4,
    Pull = 5,
    STBall = 6,
    LegExtension = 7,
    IncBenchPress = 8,
    ShoulderPress = 9,
    Elliptical = 10,
    LegPress = 11,
    SeatedButterfly = 12,
    YogaMat = 13,
}

/// <summary>The world axis along which a newly placed machine shakes.</summary>
public enum AxisCheck { x = 0, z = 1 }
