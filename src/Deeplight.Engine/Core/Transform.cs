using System.Numerics;

namespace Deeplight.Engine.Core;

/// <summary>
/// Position, z angle (degrees, counter-clockwise) and scale relative to the parent, with the
/// ordered children. The world is a plane: x right, y up.
/// </summary>
public sealed class Transform : Component
{
    internal Transform? parent;
    internal readonly List<Transform> children = [];

    private Vector2 ownPosition;
    private float ownRotation;
    private Vector2 ownScale = Vector2.One;

    /// <summary>
    /// Counts every change of any transform's pose or parent, so caches of world poses (the
    /// colliders') can tell in one comparison whether anything may have moved.
    /// </summary>
    internal static int changeCount;

    public Vector2 localPosition
    {
        get => ownPosition;
        set { if (value != ownPosition) { ownPosition = value; changeCount++; } }
    }

    /// <summary>The z angle in degrees relative to the parent.</summary>
    public float localRotation
    {
        get => ownRotation;
        set { if (value != ownRotation) { ownRotation = value; changeCount++; } }
    }

    public Vector2 localScale
    {
        get => ownScale;
        set { if (value != ownScale) { ownScale = value; changeCount++; } }
    }

    public Transform? Parent => parent;

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public Vector2 position
    {
        get => parent is null ? localPosition : parent.TransformPoint(localPosition);
        set => localPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    /// <summary>The world z angle in degrees.</summary>
    public float rotation
    {
        get => parent is null ? localRotation : parent.rotation + localRotation;
        set => localRotation = parent is null ? value : value - parent.rotation;
    }

    public Vector2 lossyScale => parent is null ? localScale : parent.lossyScale * localScale;

    public Vector2 right => MathUtil.FromAngle(rotation);

    public Vector2 up => MathUtil.FromAngle(rotation + 90f);

    public Vector2 TransformPoint(Vector2 local)
    {
        var p = MathUtil.Rotate(local * localScale, localRotation) + localPosition;
        return parent is null ? p : parent.TransformPoint(p);
    }

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        var p = parent is null ? world : parent.InverseTransformPoint(world);
        p = MathUtil.Rotate(p - localPosition, -localRotation);
        return new Vector2(localScale.X == 0 ? 0 : p.X / localScale.X, localScale.Y == 0 ? 0 : p.Y / localScale.Y);
    }

    /// <summary>Rotates a direction from local to world space (no scale).</summary>
    public Vector2 TransformDirection(Vector2 local) => MathUtil.Rotate(local, rotation);

    public Vector2 InverseTransformDirection(Vector2 world) => MathUtil.Rotate(world, -rotation);

    /// <summary>Rotates and scales a vector from local to world space.</summary>
    public Vector2 TransformVector(Vector2 local)
    {
        var v = MathUtil.Rotate(local * localScale, localRotation);
        return parent is null ? v : parent.TransformVector(v);
    }

    public Vector2 InverseTransformVector(Vector2 world)
    {
        var v = parent is null ? world : parent.InverseTransformVector(world);
        v = MathUtil.Rotate(v, -localRotation);
        return new Vector2(localScale.X == 0 ? 0 : v.X / localScale.X, localScale.Y == 0 ? 0 : v.Y / localScale.Y);
    }

    public void Rotate(float degrees) => localRotation += degrees;

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        gameObject.runtime.Reparent(gameObject, newParent, worldPositionStays);
    }

    public Transform? Find(string childName)
    {
        foreach (var child in children)
            if (child.gameObject.Name == childName) return child;
        return null;
    }

    public int GetSiblingIndex() => parent is null ? 0 : parent.children.IndexOf(this);

    public void SetAsLastSibling()
    {
        if (parent is null) return;
        parent.children.Remove(this);
        parent.children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (parent is null) return;
        parent.children.Remove(this);
        parent.children.Insert(0, this);
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }
}
