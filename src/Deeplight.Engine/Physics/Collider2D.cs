using Deeplight.Engine.Core;

namespace Deeplight.Engine.Physics;

/// <summary>Base of the 2D colliders. Disabled colliders are never hit.</summary>
public abstract class Collider2D : Component
{
    public bool isTrigger;
}
