namespace Brawnfield.Engine;

// Placeholder filled in by the physics work.
public sealed class PhysicsWorld
{
    private readonly Engine engine;
    internal PhysicsWorld(Engine engine) => this.engine = engine;
    internal void Step() { }
}

public abstract class Collider : Component { }

public sealed class Collision
{
    public Collider? Collider { get; init; }
    public GameObject? GameObject => Collider?.GameObject;
}
