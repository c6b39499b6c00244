namespace Brawnfield.Engine;

// Placeholder filled in by the animation work.
public sealed class AnimationSystem
{
    private readonly Engine engine;
    internal AnimationSystem(Engine engine) => this.engine = engine;
    internal void Step() { }
    internal void RunIKPass() { }
}
