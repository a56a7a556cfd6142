/*
 * Checks the rules that keep the lens's four control points in a valid shape: axis, order,
 * distance, area and symmetry. Most of the work is in a table of cases, each of which sets
 * switches, moves points and runs one ApplyConstraints pass for one point; the separate tests
 * cover interplay between rules, convergence over frames, the drag filter and the source of the
 * target area. Scenes come from LensScene, which turns the area rule off before a test's own
 * configuration runs. Points are indexed in the order TOP, RIGHT, BOTTOM, LEFT.
 */
using System.Numerics;
using Deeplight.Game.Content.Configs;
using Deeplight.Game.Scripts.Lens;
using Deeplight.Game.Scripts.Managers;

namespace Deeplight.Game.Tests.Lens;

public class LensConstraintsTests
{
    /// <summary>
    /// The default control points, each one unit from the centre. Width 2 times height 2 gives the
    /// area 4 that the area cases start from.
    /// </summary>
    private static readonly Vector2 Top = new(0, 1), Right = new(1, 0), Bottom = new(0, -1), Left = new(-1, 0);

    /// <summary>
    /// Switches must be safe to run twice, as the test applies it during scene setup and again
    /// after the start step. Constrain is the index handed to ApplyConstraints; another point
    /// changes in that pass only through the area or symmetry rule.
    /// </summary>
    public record Case(string Name, Action<LensConstraints> Switches, (int index, Vector2 at)[] Moves, int Constrain, Vector2[] Expected)
    {
        public override string ToString() => Name;
    }

    private static Action<LensConstraints> Defaults => _ => { };

    /// <summary>
    /// Several expected values depend on rule order. TOP at (3, 3) goes to the axis first and stays
    /// at (0, 3); capping first would shorten it to about (2.83, 2.83) and end at 2.83. In the
    /// narrow lens, the order rule puts RIGHT at -0.2 + 0.5 = 0.3, and as the width is still under
    /// 1 it moves on to 0.5. The area rule scales the other pair by sqrt(target / area): sqrt(1 /
    /// 4) = 0.5 for TOP, sqrt(16 / 4) = 2 for RIGHT.
    /// </summary>
    public static TheoryData<Case> Cases() =>
    [
        new("default lens: nothing moves", Defaults, [], 0, [Top, Right, Bottom, Left]),
        new("default lens, side point: nothing moves", Defaults, [], 1, [Top, Right, Bottom, Left]),
        new("TOP far off axis: onto the axis, then capped at 4", Defaults, [(0, new(0.3f, 5))], 0, [new(0, 4), Right, Bottom, Left]),
        new("axis rule before distance rule", Defaults, [(0, new(3, 3))], 0, [new(0, 3), Right, Bottom, Left]),
        new("TOP below BOTTOM: order rule", Defaults, [(0, new(0, -0.8f))], 0, [new(0, -0.5f), Right, Bottom, Left]),
        new("TOP near the centre: distance rule", Defaults, [(0, new(0, 0.3f))], 0, [new(0, 0.5f), Right, Bottom, Left]),
        new("BOTTOM above TOP: order rule", Defaults, [(2, new(0, 2))], 2, [Top, Right, new(0, 0.5f), Left]),
        new("narrow lens: order then half the least width", Defaults, [(1, new(0.2f, 0)), (3, new(-0.2f, 0))], 1, [Top, new(0.5f, 0), Bottom, new(-0.2f, 0)]),
        new("width exactly 1: RIGHT stays on the centre", Defaults, [(1, new(0, 0))], 1, [Top, new(0, 0), Bottom, Left]),
        new("side point off the horizontal axis stays without the horizontal rule", Defaults, [(1, new(1, 0.3f))], 1, [Top, new(1, 0.3f), Bottom, Left]),
        new("horizontal rule", c => c.horizontalAxis = true, [(1, new(1, 0.3f))], 1, [Top, Right, Bottom, Left]),
        new("area rule for TOP moves the side pair", c => { c.areaConstraint = true; c.targetArea = 1; }, [], 0, [Top, new(0.5f, 0), Bottom, new(-0.5f, 0)]),
        new("area rule for RIGHT moves the vertical pair", c => { c.areaConstraint = true; c.targetArea = 16; }, [], 1, [new(0, 2), Right, new(0, -2), Left]),
        new("area rule at target: nothing moves", c => { c.areaConstraint = true; c.targetArea = 4; }, [], 0, [Top, Right, Bottom, Left]),
        new("zero area: the area rule does nothing", c => { c.areaConstraint = true; c.targetArea = 4; }, [(1, new(0, 0)), (3, new(0, 0))], 0, [Top, new(0, 0), Bottom, new(0, 0)]),
        new("symmetry without the axis rule", c => { c.verticalSymmetry = true; c.verticalAxis = false; }, [(0, new(0.2f, 1.5f))], 0, [new(0.2f, 1.5f), Right, new(0.2f, -1.5f), Left]),
        new("symmetry with the axis rule", c => c.verticalSymmetry = true, [(0, new(0.2f, 1.5f))], 0, [new(0, 1.5f), Right, new(0, -1.5f), Left]),
        new("symmetry comes after the distance rule", c => c.verticalSymmetry = true, [(0, new(0, 5))], 0, [new(0, 4), Right, new(0, -4), Left]),
        new("symmetry leaves side points alone", c => c.verticalSymmetry = true, [(1, new(2, 0))], 1, [Top, new(2, 0), Bottom, Left]),
        new("distance rule off", c => c.DistanceConstraint = false, [(0, new(0, 6))], 0, [new(0, 6), Right, Bottom, Left]),
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void ApplyConstraints_AppliesTheEnabledRulesInOrder(Case c)
    {
        using var scene = LensScene.Open(lens => c.Switches(lens.GetComponent<LensConstraints>()!));
        c.Switches(scene.Constraints);   // again: the start step took the target area from the configuration
        // No frame is stepped between these moves and the call below, so the result is that of a
        // single pass for one point.
        foreach (var (index, at) in c.Moves) scene.Shape.SetPoint(index, at);

        scene.Constraints.ApplyConstraints(c.Constrain);

        for (int i = 0; i < 4; i++)
            Assert.True(Vector2.Distance(c.Expected[i], scene.Points[i]) < 1e-5f, $"point {i}: expected {c.Expected[i]}, got {scene.Points[i]}");
    }

    [Fact]
    public void APointPastItsOppositePoint_WaitsForTheOrderRuleBeforeTheAreaRuleScalesTheOtherPair()
    {
        // LEFT dragged to just short of RIGHT: the width is 0.2, and scaling the height by
        // sqrt(4 / 0.4) would throw TOP and BOTTOM out to ±3.2.
        using var scene = LensScene.Open(lens => lens.GetComponent<LensConstraints>()!.areaConstraint = true);
        scene.Shape.SetPoint(LensShape.LEFT, new Vector2(0.8f, 0));
        scene.Constraints.ApplyConstraints(LensShape.LEFT);
        // LEFT goes to 1 - 0.5 = 0.5 by the order rule, then to -0.5 because the width is still
        // under 1. TOP and BOTTOM stay put although the area is now 1.5 × 2 = 3, so the area rule
        // sat out this pass.
        Assert.Equal([Top, Right, Bottom, new(-0.5f, 0)], scene.Points);
    }

    [Fact]
    public void NarrowLens_KeepsEachSidePointOnItsOwnSide_WhateverTheFramesPhysicsCentre()
    {
        using var scene = LensScene.Open();
        scene.Shape.SetPoint(LensShape.RIGHT, new Vector2(0.2f, 0));
        scene.Shape.SetPoint(LensShape.LEFT, new Vector2(-0.2f, 0));
        // The order rule leaves RIGHT at 0.3, which is left of this centre. Choosing the side by
        // the physics centre would send RIGHT to -0.5, beyond LEFT.
        scene.Shape.physicsCenter = new Vector2(0.8f, 0);   // left from a drag earlier in the frame
        scene.Constraints.ApplyConstraints(LensShape.RIGHT);
        Assert.Equal(new Vector2(0.5f, 0), scene.Points[LensShape.RIGHT]);
    }

    [Fact]
    public void AreaRule_HalvesTheLogDistanceToTheTarget_AndThePassesReachItWithinAFewFrames()
    {
        using var scene = LensScene.Open(lens => lens.GetComponent<LensConstraints>()!.areaConstraint = true);
        scene.Constraints.targetArea = 2f;
        scene.Constraints.ApplyConstraints(LensShape.TOP);
        // One pass takes the area from 4 to the geometric mean of 4 and 2, about 2.83, by scaling
        // the side pair by sqrt(2 / 4), about 0.71.
        Assert.Equal(MathF.Sqrt(4f * 2f), scene.Constraints.CalculateCurrentArea(), 4);

        scene.Host.Step(10);
        Assert.Equal(2f, scene.Constraints.CalculateCurrentArea(), 3);
        Assert.Equal(scene.Points[LensShape.RIGHT].X, -scene.Points[LensShape.LEFT].X, 4);
    }

    [Fact]
    public void GetConstrainedPosition_FiltersTheProposalByDistanceThenOrder_AndLeavesTheAxisRuleForTheNextPass()
    {
        using var scene = LensScene.Open();
        var c = scene.Constraints;
        Assert.Equal(new Vector2(4, 0), c.GetConstrainedPosition(LensShape.RIGHT, new Vector2(6, 0)));
        Assert.Equal(new Vector2(-0.5f, 0), c.GetConstrainedPosition(LensShape.RIGHT, new Vector2(-2, 0)));
        // The proposal is about 5.01 long, so it shrinks to roughly (0.24, 3.99). X stays above
        // 0.2, which shows that the filter shortens along the direction and does not snap to the
        // axis.
        var top = c.GetConstrainedPosition(LensShape.TOP, new Vector2(0.3f, 5));
        Assert.Equal(4f, top.Length(), 4);
        Assert.True(top.X > 0.2f);
    }

    [Fact]
    public void TargetArea_ComesFromTheRunTimeConfiguration_AndFollowsUpgrades()
    {
        using var scene = LensScene.Open();
        Assert.Equal(GameConfigs.GameData.lensSize, scene.Constraints.targetArea);
        // Changing the configuration is not enough by itself here: the event that follows makes
        // the constraints take up the new size, so it must come second.
        GameManager.Instance!.config!.lensSize = 6f;
        EventBus.TriggerProgressSelected();
        Assert.Equal(6f, scene.Constraints.targetArea);
    }
}
