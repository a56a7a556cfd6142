using System.Runtime.InteropServices;
using Deeplight.Engine.Core;
using Raylib_cs;

namespace Deeplight.Engine.Raylib;

/// <summary>
/// Hands a frame's coloured triangles to the GPU in one upload and draws runs of them, each in
/// one draw call, with a shader that only passes the vertex colour on. raylib's own shapes
/// switch between triangle and quad draws and sample a texture for every pixel; a software
/// renderer pays for each draw call and each texture read. Where the shader cannot be built,
/// the triangles go through raylib's immediate mode instead.
/// </summary>
internal sealed unsafe class TriangleRenderer : IDisposable
{
    private const string VertexShader = """
        #version 330
        in vec2 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 0.0, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly uint shader;
    private readonly int mvpLocation;
    private readonly uint positionLocation;
    private readonly uint colorLocation;
    private uint vertexArray;
    private uint vertexBuffer;
    private int capacity;
    private VertexBatch? uploaded;

    public TriangleRenderer()
    {
        shader = Compile();
        if (shader == 0)
        {
            Log.Warning("The triangle shader could not be built: shapes are drawn through raylib's immediate mode.");
            return;
        }
        mvpLocation = Location(shader, "mvp", uniform: true);
        positionLocation = (uint)Location(shader, "vertexPosition", uniform: false);
        colorLocation = (uint)Location(shader, "vertexColor", uniform: false);
    }

    /// <summary>Whether the triangles go through the shader (false: raylib's immediate mode).</summary>
    public bool UsesShader => shader != 0;

    private static uint Compile()
    {
        var vs = Marshal.StringToCoTaskMemUTF8(VertexShader);
        var fs = Marshal.StringToCoTaskMemUTF8(FragmentShader);
        try
        {
            uint id = Rlgl.LoadShaderCode((sbyte*)vs, (sbyte*)fs);
            // raylib answers a failed build with its default shader.
            return id == Rlgl.GetShaderIdDefault() ? 0 : id;
        }
        finally
        {
            Marshal.FreeCoTaskMem(vs);
            Marshal.FreeCoTaskMem(fs);
        }
    }

    private static int Location(uint program, string name, bool uniform)
    {
        var text = Marshal.StringToCoTaskMemUTF8(name);
        try
        {
            return uniform ? Rlgl.GetLocationUniform(program, (sbyte*)text) : Rlgl.GetLocationAttrib(program, (sbyte*)text);
        }
        finally
        {
            Marshal.FreeCoTaskMem(text);
        }
    }

    /// <summary>The frame's triangles; <see cref="Draw"/> then draws ranges of them.</summary>
    public void Upload(VertexBatch batch)
    {
        uploaded = batch;
        var vertices = batch.Vertices;
        if (!UsesShader || vertices.Length == 0) return;
        if (vertices.Length > capacity) Grow(vertices.Length);
        fixed (ColoredVertex* p = vertices)
            Rlgl.UpdateVertexBuffer(vertexBuffer, p, vertices.Length * sizeof(ColoredVertex), 0);
    }

    private void Grow(int vertices)
    {
        DeleteBuffers();
        capacity = Math.Max(vertices, Math.Max(16384, capacity * 2));
        vertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vertexArray);
        vertexBuffer = Rlgl.LoadVertexBuffer(null, capacity * sizeof(ColoredVertex), true);
        Rlgl.SetVertexAttribute(positionLocation, 2, Rlgl.FLOAT, false, sizeof(ColoredVertex), 0);
        Rlgl.EnableVertexAttribute(positionLocation);
        Rlgl.SetVertexAttribute(colorLocation, 4, Rlgl.UNSIGNED_BYTE, true, sizeof(ColoredVertex), sizeof(float) * 2);
        Rlgl.EnableVertexAttribute(colorLocation);
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Draws count uploaded vertices from start, over whatever raylib has drawn so far; without
    /// blending they replace the pixels beneath, as opaque shapes would anyway.
    /// </summary>
    public void Draw(int start, int count, bool blend)
    {
        if (count <= 0) return;
        // Text and anything else raylib holds in its own batch goes first, to keep the order.
        Rlgl.DrawRenderBatchActive();
        if (!blend) Rlgl.DisableColorBlend();
        DrawRange(start, count);
        if (!blend) Rlgl.EnableColorBlend();
    }

    private void DrawRange(int start, int count)
    {
        if (!UsesShader)
        {
            if (uploaded is not null) DrawImmediate(uploaded.Vertices.Slice(start, count));
            return;
        }
        Rlgl.EnableShader(shader);
        Rlgl.SetUniformMatrix(mvpLocation, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        Rlgl.EnableVertexArray(vertexArray);
        Rlgl.DrawVertexArray(start, count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    private static void DrawImmediate(ReadOnlySpan<ColoredVertex> vertices)
    {
        for (int i = 0; i + 2 < vertices.Length; i += 3)
        {
            Rlgl.CheckRenderBatchLimit(3);
            Rlgl.Begin(DrawMode.Triangles);
            for (int k = i; k < i + 3; k++)
            {
                var v = vertices[k];
                Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                Rlgl.Vertex2f(v.Position.X, v.Position.Y);
            }
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
    }

    private void DeleteBuffers()
    {
        if (vertexBuffer != 0) Rlgl.UnloadVertexBuffer(vertexBuffer);
        if (vertexArray != 0) Rlgl.UnloadVertexArray(vertexArray);
        vertexBuffer = vertexArray = 0;
    }

    public void Dispose()
    {
        DeleteBuffers();
        if (shader != 0) Rlgl.UnloadShaderProgram(shader);
    }
}
