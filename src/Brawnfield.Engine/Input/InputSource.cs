namespace Brawnfield.Engine;

// Placeholder filled in by the input work.
public sealed class InputSource
{
    internal void EndFrame() { }
}
