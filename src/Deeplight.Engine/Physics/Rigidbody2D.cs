using System.Numerics;
using Deeplight.Engine.Core;

namespace Deeplight.Engine.Physics;

/// <summary>
/// A kinematic 2D body: each fixed step moves its object by its linear velocity. There is no
/// collision response; the colliders on it and its children report trigger contacts.
/// </summary>
public sealed class Rigidbody2D : Component
{
    public Vector2 linearVelocity;

    /// <summary>When false the body neither moves nor makes contacts.</summary>
    public bool simulated = true;

    public Vector2 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    internal bool Moves => simulated && IsActiveAndEnabled && !destroyed;

    protected internal override void Awake() => gameObject.runtime.Physics.Register(this);

    protected internal override void OnDestroy() => gameObject.runtime.Physics.Unregister(this);
}
