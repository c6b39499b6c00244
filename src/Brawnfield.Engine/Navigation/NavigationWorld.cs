namespace Brawnfield.Engine;

// Placeholder filled in by the navigation work.
public sealed class NavigationWorld
{
    private readonly Engine engine;
    internal NavigationWorld(Engine engine) => this.engine = engine;
    internal void Step() { }
}
