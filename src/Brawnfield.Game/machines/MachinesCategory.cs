namespace Brawnfield.Game;

/// <summary>The three membership categories, which are also the three kinds of machine.</summary>
public enum MachinesCategory { Basic = 0, Standard = 1, Premium = 2 }
