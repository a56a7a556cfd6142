using Deeplight.Engine.Physics;

namespace Deeplight.Game.Scripts.Light;

/// <summary>
/// The component of type T on the collider a ray met last. Trace after trace a ray meets the same
/// ones, so the look-up is made again only for another collider or once the component is gone; a
/// component added later comes after the one found, so it would not be the answer anyway.
/// </summary>
internal struct LastMet<T> where T : Component
{
    private Collider2D? collider;
    private T? component;

    public T? On(Collider2D met)
    {
        if (!ReferenceEquals(met, collider) || !component) (collider, component) = (met, met.GetComponent<T>());
        return component;
    }
}
