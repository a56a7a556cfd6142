/*
 * Checks what a LineRenderer puts into the draw list: one Line command per segment when the colour
 * varies, or a strip of triangles when it does not. Draw builds a scene with a camera and one
 * line, loads it, and returns that line's commands of the requested kind. For triangles it also
 * leaves the corner positions in the static Vertices field, which must be read before the next
 * such call replaces them. Expected values are in pixels, with the world origin at (640,360), 72
 * pixels per unit and y running down.
 */
using System.Numerics;
using Deeplight.Engine.Core;
using Deeplight.Engine.Hosting;
using Deeplight.Engine.Rendering;

namespace Deeplight.Engine.Tests.Rendering;

public class LineRendererTests
{
    /// <summary>
    /// Filled by Draw only when it is asked for triangles, with one inner array per returned
    /// command in the same order.
    /// </summary>
    private static Vector2[][] Vertices = [];

    /// <summary>A gradient keeps the line drawn segment by segment.</summary>
    private static void Gradient(LineRenderer l) => l.EndColor = new Color(1, 1, 1, 0.5f);

    private static DrawCommand[] Draw(Action<LineRenderer> setup, Vector2? objectPosition = null, DrawKind kind = DrawKind.Line)
    {
        // Assigned inside the scene callback, so it is null until LoadScene has run; the owner
        // filter below depends on that order.
        GameObject? line = null;
        using var host = new TestHost(rt => rt.RegisterScene("S", () =>
        {
            new GameObject("Camera").AddComponent<Camera>();
            line = new GameObject("Line");
            line.Transform.LocalPosition = objectPosition ?? Vector2.Zero;
            line.AddComponent(setup);
        }));
        host.LoadScene("S");
        // Copied into arrays because the host is disposed when this method returns, and the tests
        // look at the commands after that.
        var commands = host.DrawList.Commands.ToArray().Where(c => c.Owner == line && c.Kind == kind).ToArray();
        if (kind == DrawKind.Triangles) Vertices = commands.Select(c => host.DrawList.VerticesOf(c).ToArray()).ToArray();
        return commands;
    }

    /// <summary>
    /// The numbers are x, y pairs. In the fourth row five points make four segments, two of them of
    /// zero length, which leaves 2 lines. In the last row the closing segment from (2,1) to (0,0)
    /// brings 2 up to 3.
    /// </summary>
    [Theory]
    [InlineData(new float[] { }, false, 0)]
    [InlineData(new float[] { 1, 1 }, false, 0)]                    // one point
    [InlineData(new float[] { 1, 1, 1, 1, 1, 1 }, true, 0)]         // one point, repeated
    [InlineData(new float[] { 0, 0, 0, 0, 2, 0, 2, 0, 2, 1 }, false, 2)]   // repeated points skip their empty segments
    [InlineData(new float[] { 0, 0, 2, 0, 2, 1 }, true, 3)]         // a loop closes back to the start
    public void DrawsOneLinePerNonEmptySegment(float[] xy, bool loop, int expectedLines)
    {
        var points = Enumerable.Range(0, xy.Length / 2).Select(i => new Vector2(xy[i * 2], xy[i * 2 + 1])).ToArray();
        var lines = Draw(l => { Gradient(l); l.Loop = loop; l.SetPositions(points); });
        Assert.Equal(expectedLines, lines.Length);

        // In one colour the same line is one strip of two triangles a segment.
        var strip = Draw(l => { l.Loop = loop; l.SetPositions(points); }, kind: DrawKind.Triangles);
        // Two triangles with three corners each give 6 vertices a segment, so the closed triangle
        // expects 18.
        Assert.Equal(expectedLines == 0 ? 0 : expectedLines * 6, strip.Sum(c => c.VertexCount));
    }

    [Fact]
    public void WidthAndColourRunFromStartToEndAlongTheLength()
    {
        var lines = Draw(l =>
        {
            l.SetPositions([new(0, 0), new(1, 0), new(3, 0)]);
            l.StartWidth = 0.3f;
            l.EndWidth = 0f;
            l.StartColor = new Color(1, 0, 0, 1);
            l.EndColor = new Color(0, 0, 1, 0);
            l.MaterialColor = new Color(1, 1, 1, 0.5f);
        });
        Assert.Equal(2, lines.Length);
        // A view 2 × 5 units high over 720 pixels gives 72 pixels per unit.
        float ppu = 720f / (2f * 5f);
        // Each segment has one thickness, taken at its middle. The line is 3 long, so the first
        // middle lies at 0.5 / 3 = 1/6 and gives 0.3 × 5/6 = 0.25; the second lies at 2/3 and
        // gives 0.1.
        Assert.Equal(0.25f * ppu, lines[0].Thickness, 3);                 // width at a sixth of the length
        Assert.Equal(0.1f * ppu, lines[1].Thickness, 3);                  // width at two thirds
        Assert.Equal(new Color(1, 0, 0, 0.5f), lines[0].Color);
        // The joint is a third of the way along: red has fallen to 2/3, and alpha is 2/3 × 0.5 =
        // 1/3. The next segment must start with the same colour, or a step would show.
        var third = lines[0].Color2;
        Assert.Equal(2f / 3f, third.R, 4);
        Assert.Equal(1f / 3f, third.A, 4);                                // the material halves the alpha
        Assert.Equal(third, lines[1].Color);
    }

    [Fact]
    public void LocalSpaceFollowsTheObject_AndHugeSegmentsAreCutToTheView()
    {
        var local = Draw(l => { Gradient(l); l.UseWorldSpace = false; l.SetPositions([new(0, 0), new(1, 0)]); }, new Vector2(2, 1));
        // Local (0,0) lands on the object at (2,1), which is 144 pixels right of the centre and 72
        // above it; up means a smaller y on screen.
        Assert.Equal(new Vector2(640 + 2 * 72, 360 - 72), local[0].A);

        var huge = Draw(l => l.SetPositions([new(0, 0), new(1e30f, 1e30f), new(float.PositiveInfinity, 0)]));   // even in one colour
        // Only the segment to 1e30 survives, and as a Line command; the one that ends at infinity
        // yields nothing.
        var cut = Assert.Single(huge);
        Assert.True(float.IsFinite(cut.B.X) && float.IsFinite(cut.B.Y));
        Assert.InRange(cut.B.X, 640, 1280 + 200);
        Assert.Equal(cut.B.X - 640, 360 - cut.B.Y, 1);                    // still on the diagonal
    }

    [Fact]
    public void OneColourRing_IsASeamlessMitredBand()
    {
        // The 33rd point, at 360 degrees, falls on the first, so the loop's closing segment is
        // empty and 32 segments remain.
        var ring = Enumerable.Range(0, 33).Select(i => MathUtil.FromAngle(i * 360f / 32f) * 2.25f).ToArray();
        var strip = Draw(l => { l.SetPositions(ring); l.Loop = true; l.StartWidth = l.EndWidth = 0.35f; }, kind: DrawKind.Triangles);
        var command = Assert.Single(strip);
        Assert.Equal(32 * 6, command.VertexCount);

        // Every corner lies on the inner or the outer edge of the band, pushed out by the miter only.
        float ppu = 72f, miter = 1f / MathF.Cos(MathF.PI / 32f);
        var center = new Vector2(640, 360);
        foreach (var v in Vertices[0])
        {
            float r = Vector2.Distance(v, center) / ppu;
            Assert.True(MathF.Abs(r - (2.25f + 0.175f * miter)) < 1e-3f || MathF.Abs(r - (2.25f - 0.175f * miter)) < 1e-3f, $"corner at radius {r}");
        }
    }
}
