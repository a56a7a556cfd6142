/*
 * Collects a frame's draw commands and the vertices their triangles refer to, in two arrays that
 * grow as needed and are kept across Clear. Commands store vertex positions as start and count, so
 * they stay valid when the vertex array is replaced, whereas spans obtained earlier keep pointing
 * at the old one.
 */
using System.Numerics;
using Deeplight.Engine.Core;

namespace Deeplight.Engine.Rendering;

/// <summary>What one frame draws, in order: the world by sorting order, then the canvas.</summary>
public sealed class DrawList
{
    private DrawCommand[] commands = new DrawCommand[256];
    private Vector2[] vertices = new Vector2[1024];

    public int Count { get; private set; }
    public int VertexCount { get; private set; }
    public Color Background { get; set; } = Color.Black;

    public ref readonly DrawCommand this[int index] => ref commands[index];

    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, Count);

    public ReadOnlySpan<Vector2> Vertices => vertices.AsSpan(0, VertexCount);

    public ReadOnlySpan<Vector2> VerticesOf(in DrawCommand c) => vertices.AsSpan(c.VertexStart, c.VertexCount);

    public void Clear()
    {
        // Wiping the used entries releases the objects and strings they reference. Vertices hold
        // no references, so resetting their count is enough.
        Array.Clear(commands, 0, Count);
        Count = 0;
        VertexCount = 0;
    }

    public void Add(in DrawCommand command)
    {
        if (Count == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        commands[Count++] = command;
    }

    /// <summary>Reserves room for vertices and returns where they start.</summary>
    public int AddVertices(ReadOnlySpan<Vector2> source)
    {
        int start = ReserveVertices(source.Length);
        source.CopyTo(vertices.AsSpan(start));
        return start;
    }

    /// <summary>
    /// The reserved range may still hold vertices from before a Clear, so the caller has to write
    /// all of it.
    /// </summary>
    public int ReserveVertices(int count)
    {
        if (VertexCount + count > vertices.Length)
            Array.Resize(ref vertices, Math.Max(vertices.Length * 2, VertexCount + count));
        int start = VertexCount;
        VertexCount += count;
        return start;
    }

    public Span<Vector2> VertexSpan(int start, int count) => vertices.AsSpan(start, count);

    /// <summary>Texts drawn this frame, for tests.</summary>
    public IEnumerable<DrawCommand> TextCommands()
    {
        for (int i = 0; i < Count; i++)
            if (commands[i].Kind == DrawKind.Text) yield return commands[i];
    }

    public bool ContainsText(string text) => TextCommands().Any(c => c.Text == text);
}
