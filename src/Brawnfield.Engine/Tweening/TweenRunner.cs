namespace Brawnfield.Engine;

// Placeholder filled in by the tweening work.
public sealed class TweenRunner
{
    private readonly Engine engine;
    internal TweenRunner(Engine engine) => this.engine = engine;
    internal void Step() { }
}
