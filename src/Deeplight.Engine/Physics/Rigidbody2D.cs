using System.Numerics;
using Deeplight.Engine.Core;

namespace Deeplight.Engine.Physics;

/// <summary>
/// A kinematic 2D body: each fixed step moves its object by its linear velocity. There is no
/// collision response; the colliders on it and its children report trigger contacts.
/// </summary>
public sealed class Rigidbody2D : Component
{
    public Vector2 LinearVelocity;

    /// <summary>When false the body neither moves nor makes contacts.</summary>
    public bool Simulated = true;

    public Vector2 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    internal bool Moves => Simulated && IsActiveAndEnabled && !destroyed;

    protected internal override void Awake() => GameObject.runtime.Physics.Register(this);

    protected internal override void OnDestroy() => GameObject.runtime.Physics.Unregister(this);
}
