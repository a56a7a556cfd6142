using System.Numerics;
using Deeplight.Engine.Core;
using Deeplight.Engine.Physics;
using Deeplight.Engine.Rendering.Geometry;

namespace Deeplight.Engine.Rendering;

/// <summary>
/// Draws a closed spline as a filled shape with an optional outline stroke. When the spline
/// changed, the outline, the fill and the object's <see cref="EdgeCollider2D"/> (a closed polyline in
/// local space, the very outline that is drawn) are rebuilt once, after the late steps and before
/// drawing, whatever the time scale.
/// </summary>
public sealed class SplineShapeRenderer : Renderer, IRebuildBeforeDraw
{
    public const int SamplesPerSegment = 16;

    public Color Color = Color.White;
    public Color OutlineColor = Color.White;
    /// <summary>Width of the outline stroke in world units; 0 draws no stroke.</summary>
    public float OutlineWidth;
    /// <summary>When set, the object's edge collider follows the outline.</summary>
    public bool UpdatesCollider = true;

    private readonly EarClipper clipper = new();
    private Vector2[] outline = new Vector2[64];
    private Vector2[] colliderPoints = new Vector2[65];
    private Vector2[] worldScratch = new Vector2[192];
    private int outlineLength;
    private int builtVersion = -1;

    public Spline Spline { get; } = new();

    /// <summary>The sampled outline in local space, as last rebuilt.</summary>
    public ReadOnlySpan<Vector2> Outline => outline.AsSpan(0, outlineLength);

    /// <summary>Corners of the fill in local space: the outline, then any points where it crosses itself.</summary>
    public ReadOnlySpan<Vector2> FillVertices => clipper.Vertices;

    /// <summary>The fill, three indices into <see cref="FillVertices"/> a triangle, as last rebuilt.</summary>
    public ReadOnlySpan<int> FillTriangles => clipper.Triangles;

    /// <summary>How many times the shape has been rebuilt.</summary>
    public int RebuildCount { get; private set; }

    public bool IsDirty => builtVersion != Spline.Version;

    public void RebuildIfDirty()
    {
        if (IsDirty) Rebuild();
    }

    private void Rebuild()
    {
        builtVersion = Spline.Version;
        RebuildCount++;
        int length = SplineTessellator.OutlineLength(Spline.Count, SamplesPerSegment);
        if (outline.Length < length) outline = new Vector2[length];
        outlineLength = SplineTessellator.Sample(Spline, SamplesPerSegment, outline);
        clipper.Triangulate(Outline);
        if (UpdatesCollider && outlineLength >= 2) UpdateCollider();
    }

    private void UpdateCollider()
    {
        var collider = GetComponent<EdgeCollider2D>();
        if (collider is null) return;
        int n = outlineLength + 1;
        if (colliderPoints.Length < n) colliderPoints = new Vector2[n];
        Outline.CopyTo(colliderPoints);
        colliderPoints[outlineLength] = outline[0];
        collider.SetPoints(colliderPoints.AsSpan(0, n));
    }

    protected internal override void Draw(DrawContext context)
    {
        RebuildIfDirty();
        var t = Transform;
        var triangles = clipper.Triangles;
        var corners = clipper.Vertices;
        if (triangles.Length > 0)
        {
            if (worldScratch.Length < triangles.Length) worldScratch = new Vector2[triangles.Length];
            for (int i = 0; i < triangles.Length; i++) worldScratch[i] = t.TransformPoint(corners[triangles[i]]);
            context.Triangles(worldScratch.AsSpan(0, triangles.Length), Color);
        }
        if (OutlineWidth > 0f && outlineLength >= 2)
        {
            var previous = t.TransformPoint(outline[outlineLength - 1]);
            for (int i = 0; i < outlineLength; i++)
            {
                var current = t.TransformPoint(outline[i]);
                context.Line(previous, current, OutlineWidth, OutlineColor);
                previous = current;
            }
        }
    }
}
