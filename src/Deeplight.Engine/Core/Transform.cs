using System.Numerics;

namespace Deeplight.Engine.Core;

/// <summary>
/// Position, z angle (degrees, counter-clockwise) and scale relative to the parent, with the
/// ordered children. The world is a plane: x right, y up.
/// </summary>
public sealed class Transform : Component
{
    internal Transform? parentTransform;
    internal readonly List<Transform> childList = [];

    private Vector2 ownPosition;
    private float ownRotation;
    private Vector2 ownScale = Vector2.One;

    /// <summary>
    /// Counts every change of any transform's pose or parent, so caches of world poses (the
    /// colliders') can tell in one comparison whether anything may have moved.
    /// </summary>
    internal static int changeCount;

    public Vector2 LocalPosition
    {
        get => ownPosition;
        set { if (value != ownPosition) { ownPosition = value; changeCount++; } }
    }

    /// <summary>The z angle in degrees relative to the parent.</summary>
    public float LocalRotation
    {
        get => ownRotation;
        set { if (value != ownRotation) { ownRotation = value; changeCount++; } }
    }

    public Vector2 LocalScale
    {
        get => ownScale;
        set { if (value != ownScale) { ownScale = value; changeCount++; } }
    }

    public Transform? Parent => parentTransform;

    public int ChildCount => childList.Count;

    public Transform GetChild(int index) => childList[index];

    public IReadOnlyList<Transform> Children => childList;

    public Vector2 Position
    {
        get => parentTransform is null ? LocalPosition : parentTransform.TransformPoint(LocalPosition);
        set => LocalPosition = parentTransform is null ? value : parentTransform.InverseTransformPoint(value);
    }

    /// <summary>The world z angle in degrees.</summary>
    public float Rotation
    {
        get => parentTransform is null ? LocalRotation : parentTransform.Rotation + LocalRotation;
        set => LocalRotation = parentTransform is null ? value : value - parentTransform.Rotation;
    }

    public Vector2 LossyScale => parentTransform is null ? LocalScale : parentTransform.LossyScale * LocalScale;

    public Vector2 Right => MathUtil.FromAngle(Rotation);

    public Vector2 Up => MathUtil.FromAngle(Rotation + 90f);

    public Vector2 TransformPoint(Vector2 local)
    {
        var p = MathUtil.Rotate(local * LocalScale, LocalRotation) + LocalPosition;
        return parentTransform is null ? p : parentTransform.TransformPoint(p);
    }

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        var p = parentTransform is null ? world : parentTransform.InverseTransformPoint(world);
        p = MathUtil.Rotate(p - LocalPosition, -LocalRotation);
        return new Vector2(LocalScale.X == 0 ? 0 : p.X / LocalScale.X, LocalScale.Y == 0 ? 0 : p.Y / LocalScale.Y);
    }

    /// <summary>Rotates a direction from local to world space (no scale).</summary>
    public Vector2 TransformDirection(Vector2 local) => MathUtil.Rotate(local, Rotation);

    public Vector2 InverseTransformDirection(Vector2 world) => MathUtil.Rotate(world, -Rotation);

    /// <summary>Rotates and scales a vector from local to world space.</summary>
    public Vector2 TransformVector(Vector2 local)
    {
        var v = MathUtil.Rotate(local * LocalScale, LocalRotation);
        return parentTransform is null ? v : parentTransform.TransformVector(v);
    }

    public Vector2 InverseTransformVector(Vector2 world)
    {
        var v = parentTransform is null ? world : parentTransform.InverseTransformVector(world);
        v = MathUtil.Rotate(v, -LocalRotation);
        return new Vector2(LocalScale.X == 0 ? 0 : v.X / LocalScale.X, LocalScale.Y == 0 ? 0 : v.Y / LocalScale.Y);
    }

    public void Rotate(float degrees) => LocalRotation += degrees;

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        GameObject.runtime.Reparent(GameObject, newParent, worldPositionStays);
    }

    public Transform? Find(string childName)
    {
        foreach (var child in childList)
            if (child.GameObject.Name == childName) return child;
        return null;
    }

    public int GetSiblingIndex() => parentTransform is null ? 0 : parentTransform.childList.IndexOf(this);

    public void SetAsLastSibling()
    {
        if (parentTransform is null) return;
        parentTransform.childList.Remove(this);
        parentTransform.childList.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (parentTransform is null) return;
        parentTransform.childList.Remove(this);
        parentTransform.childList.Insert(0, this);
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentTransform)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }
}
