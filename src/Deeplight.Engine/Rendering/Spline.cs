using System.Numerics;
using Deeplight.Engine.Core;

namespace Deeplight.Engine.Rendering;

/// <summary>How a spline point joins its two segments.</summary>
public enum ShapeTangentMode
{
    /// <summary>A corner: both segments leave the point straight, its tangents are ignored.</summary>
    Linear,
    /// <summary>A smooth point: the left tangent shapes the segment from the previous point, the right one the segment to the next.</summary>
    Continuous,
}

/// <summary>One point of a spline, in its object's local space. Tangents are offsets from the position.</summary>
public struct SplinePoint
{
    public Vector2 Position;
    public ShapeTangentMode Mode;
    public Vector2 LeftTangent;
    public Vector2 RightTangent;
}

/// <summary>
/// A closed spline of points joined by cubic Bézier segments. A position closer than
/// <see cref="MinNeighbourDistance"/> to a neighbouring point is refused (the call returns false and
/// logs a warning) rather than thrown, so an edit in the middle of a drag never takes the game down.
/// A run of refusals, as a drag held against a neighbour gives every frame, is logged once.
/// </summary>
public sealed class Spline
{
    public const float MinNeighbourDistance = 0.01f;

    private SplinePoint[] points = new SplinePoint[8];
    private bool refusing;

    public int Count { get; private set; }

    /// <summary>Bumped on every change, so a renderer knows when to rebuild.</summary>
    public int Version { get; private set; }

    public int GetPointCount() => Count;

    public ref readonly SplinePoint this[int index] => ref points[CheckIndex(index)];

    public void Clear()
    {
        Count = 0;
        Version++;
    }

    /// <summary>Inserts a linear point at index (0 to Count). Refused when it lies too close to a neighbour.</summary>
    public bool InsertPointAt(int index, Vector2 position)
    {
        if (index < 0 || index > Count)
        {
            Log.Error($"Spline point index {index} is out of range 0..{Count}.");
            return false;
        }
        if (Count > 0)
        {
            int before = (index - 1 + Count) % Count;
            int after = index % Count;
            if (TooClose(position, points[before].Position) || TooClose(position, points[after].Position))
            {
                Refuse(index, position);
                return false;
            }
        }
        if (Count == points.Length) Array.Resize(ref points, points.Length * 2);
        Array.Copy(points, index, points, index + 1, Count - index);
        points[index] = new SplinePoint { Position = position, Mode = ShapeTangentMode.Linear };
        refusing = false;
        Count++;
        Version++;
        return true;
    }

    public Vector2 GetPosition(int index) => points[CheckIndex(index)].Position;

    /// <summary>Moves a point; refused (false, logged) when it would come too close to a neighbour.</summary>
    public bool SetPosition(int index, Vector2 position)
    {
        CheckIndex(index);
        if (Count > 1)
        {
            int before = (index - 1 + Count) % Count;
            int after = (index + 1) % Count;
            if ((before != index && TooClose(position, points[before].Position)) ||
                (after != index && TooClose(position, points[after].Position)))
            {
                Refuse(index, position);
                return false;
            }
        }
        refusing = false;
        if (points[index].Position == position) return true;
        points[index].Position = position;
        Version++;
        return true;
    }

    public ShapeTangentMode GetTangentMode(int index) => points[CheckIndex(index)].Mode;

    public void SetTangentMode(int index, ShapeTangentMode mode)
    {
        if (points[CheckIndex(index)].Mode == mode) return;
        points[index].Mode = mode;
        Version++;
    }

    public Vector2 GetLeftTangent(int index) => points[CheckIndex(index)].LeftTangent;

    public Vector2 GetRightTangent(int index) => points[CheckIndex(index)].RightTangent;

    public void SetLeftTangent(int index, Vector2 tangent)
    {
        if (points[CheckIndex(index)].LeftTangent == tangent) return;
        points[index].LeftTangent = tangent;
        Version++;
    }

    public void SetRightTangent(int index, Vector2 tangent)
    {
        if (points[CheckIndex(index)].RightTangent == tangent) return;
        points[index].RightTangent = tangent;
        Version++;
    }

    /// <summary>How many positions have been refused.</summary>
    public int RefusedCount { get; private set; }

    /// <summary>The four Bézier control points of the segment from point i to the next one (closing the loop).</summary>
    public void GetSegment(int i, out Vector2 p0, out Vector2 p1, out Vector2 p2, out Vector2 p3)
    {
        ref readonly var a = ref points[CheckIndex(i)];
        ref readonly var b = ref points[(i + 1) % Count];
        p0 = a.Position;
        p3 = b.Position;
        p1 = a.Mode == ShapeTangentMode.Continuous ? a.Position + a.RightTangent : a.Position;
        p2 = b.Mode == ShapeTangentMode.Continuous ? b.Position + b.LeftTangent : b.Position;
    }

    private static bool TooClose(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < MinNeighbourDistance * MinNeighbourDistance;

    private void Refuse(int index, Vector2 position)
    {
        RefusedCount++;
        if (refusing) return;
        refusing = true;
        Log.Warning(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Spline point {index} refused at ({position.X}, {position.Y}): too close to a neighbouring point."));
    }

    private int CheckIndex(int index)
    {
        if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index), $"Spline point index {index} is out of range 0..{Count - 1}.");
        return index;
    }
}
