namespace Brawnfield.Engine;

// Placeholder filled in by the widget work.
public sealed class UISystem
{
    private readonly Engine engine;
    internal UISystem(Engine engine) => this.engine = engine;
    internal void ProcessInput() { }
}
