using Deeplight.Engine.Core;

namespace Deeplight.Engine.Physics;

/// <summary>The 2D physics of one runtime: bodies move in fixed steps; ray casts and point tests.</summary>
public sealed class PhysicsWorld
{
    private readonly Runtime runtime;

    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    internal void FixedStep(float dt)
    {
        _ = runtime;
        _ = dt;
    }
}
