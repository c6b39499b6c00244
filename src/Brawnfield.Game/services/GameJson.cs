using System.Text.Json.Serialization;

namespace Brawnfield.Game;

/// <summary>
/// Readers and writers for the game's own JSON files, generated at build time: the settings are read while the
/// program starts, and reflection-based JSON would spend tens of milliseconds getting ready for them.
/// Names are matched without regard to case, as players edit these files by hand; files are written indented.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, PropertyNameCaseInsensitive = true, WriteIndented = true, MaxDepth = 64)]
[JsonSerializable(typeof(GameSettings))]
[JsonSerializable(typeof(DesktopSettings.Stored))]
internal sealed partial class GameJson : JsonSerializerContext;
