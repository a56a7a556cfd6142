namespace Deeplight.Game.Scripts.Lens;

/// <summary>
/// What the optics and the enemies read from the lens outline: its centre in the lens object's
/// local space and the radius of its rotation handle.
/// </summary>
public interface ILensShapeData
{
    Vector2 physicsCenter { get; }
    float rotationHandleRadius { get; }
}
