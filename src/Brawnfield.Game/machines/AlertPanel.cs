using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>A message box: the general alert and the out-of-cash alert.</summary>
public class AlertPanel : Behaviour
{
}
