/*
 * Checks a closed spline's rules for placing points and the control points it gives for its
 * segments. The cases start from the same unit square; a placement too near a neighbour in loop
 * order is refused with false and leaves the spline as it was. Tests that read the log create a
 * TestHost first, because its LogCapture holds the warnings.
 */
using System.Numerics;
using Deeplight.Engine.Core;
using Deeplight.Engine.Hosting;
using Deeplight.Engine.Rendering;

namespace Deeplight.Engine.Tests.Rendering;

public class SplineTests
{
    /// <summary>
    /// Corners run (0, 0), (1, 0), (1, 1), (0, 1), so points 0 and 3 are neighbours through the
    /// closing segment. The sides are 1 long, far above the refusal distance.
    /// </summary>
    private static Spline Square()
    {
        var s = new Spline();
        s.InsertPointAt(0, new Vector2(0, 0));
        s.InsertPointAt(1, new Vector2(1, 0));
        s.InsertPointAt(2, new Vector2(1, 1));
        s.InsertPointAt(3, new Vector2(0, 1));
        return s;
    }

    [Theory]
    [InlineData(0, 0.995f, 0f, false)]     // 0.005 from its next neighbour (1, 0)
    [InlineData(0, 0f, 0.992f, false)]     // 0.008 from its previous neighbour (0, 1), across the loop's closing
    [InlineData(0, 0.98f, 0f, true)]       // 0.02 away
    [InlineData(1, 1.005f, 0f, true)]      // moving a point a little near its own old place
    [InlineData(0, 0.995f, 0.995f, true)]  // on the opposite corner's doorstep: not a neighbour
    public void SetPosition_RefusesAPointTooCloseToANeighbour_WithoutThrowing(int index, float x, float y, bool accepted)
    {
        using var host = new TestHost();
        var s = Square();
        var before = s.GetPosition(index);
        int version = s.Version;

        bool result = s.SetPosition(index, new Vector2(x, y));

        Assert.Equal(accepted, result);
        Assert.Equal(accepted ? new Vector2(x, y) : before, s.GetPosition(index));
        // Version moves with an accepted change and stands still on a refusal, so comparing
        // versions tells whether the spline changed.
        Assert.Equal(accepted, s.Version != version);
        Assert.Equal(!accepted, host.LogCapture.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains("too close")));
    }

    [Fact]
    public void InsertPointAt_RefusesAPointOnTopOfANeighbour()
    {
        using var host = new TestHost();
        var s = Square();
        Assert.False(s.InsertPointAt(4, new Vector2(0.001f, 0.999f)));   // next to point 3 (0, 1)
        Assert.False(s.InsertPointAt(4, new Vector2(0, 0.005f)));        // next to point 0, the loop's closing neighbour
        Assert.Equal(4, s.Count);
        Assert.True(s.InsertPointAt(4, new Vector2(-0.5f, 0.5f)));
        Assert.Equal(5, s.Count);
    }

    [Fact]
    public void ARunOfRefusals_IsLoggedOnce_UntilAPositionIsAccepted()
    {
        using var host = new TestHost();
        var s = Square();
        // Five refusals in a row give one warning; the accepted move ends the run, so the sixth
        // refusal warns again. RefusedCount still counts all six.
        for (int i = 0; i < 5; i++) Assert.False(s.SetPosition(0, new Vector2(0.995f, 0)));
        Assert.True(s.SetPosition(0, new Vector2(0.5f, -0.5f)));
        Assert.False(s.SetPosition(0, new Vector2(0.995f, 0)));
        Assert.Equal(6, s.RefusedCount);
        Assert.Equal(2, host.LogCapture.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void Segments_UseTangentsOnlyOfContinuousPoints()
    {
        var s = Square();
        s.SetLeftTangent(1, new Vector2(0, -3));
        s.SetRightTangent(1, new Vector2(0, 0.5f));
        s.SetRightTangent(0, new Vector2(7, 7));   // point 0 stays linear: ignored

        s.GetSegment(0, out var p0, out var p1, out var p2, out var p3);
        // With linear ends the control points fall on the end points, so the segment is straight
        // despite the tangents set above.
        Assert.Equal((new Vector2(0, 0), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 0)), (p0, p1, p2, p3));

        // The stored tangents count once the mode changes: the incoming control point is (1, 0) +
        // (0, -3) = (1, -3), the outgoing one (1, 0) + (0, 0.5) = (1, 0.5).
        s.SetTangentMode(1, ShapeTangentMode.Continuous);
        s.GetSegment(0, out _, out _, out p2, out _);
        s.GetSegment(1, out _, out var q1, out _, out _);
        Assert.Equal(new Vector2(1, -3), p2);
        Assert.Equal(new Vector2(1, 0.5f), q1);
    }
}
