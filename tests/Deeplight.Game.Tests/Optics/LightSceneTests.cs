/*
 * Loads the real game and tutorial scenes and checks that their light fan passes through the lens
 * and bends towards the axis. The first test looks at the fan straight after loading, the second
 * after two more frames, when the draw list can be checked too. Both read ray paths as points:
 * start, entry into the glass, exit, then the end.
 */
using System.Numerics;
using Deeplight.Engine.Core;
using Deeplight.Game.Content.Light;
using Deeplight.Game.Content.Scenes;
using Deeplight.Game.Scripts.Lens;
using Deeplight.Game.Scripts.Light;
using Deeplight.Game.Scripts.Managers.ColorSetter;

namespace Deeplight.Game.Tests.Optics;

public class LightSceneTests
{
    [Theory]
    [InlineData(GameScene.Name)]
    [InlineData(TutorialScene.Name)]
    public void TheFirstFanOfAScene_AlreadyRefractsThroughTheLens(string scene)
    {
        using var host = OpticsFixture.Host();
        host.LoadScene(scene); // the frame that builds the scene traces the first fan
        var source = EngineObject.FindFirstObjectByType<LightSource>()!;
        Assert.Equal(100, source.ActiveRays.Count);
        // An even number of rays spread around a centre has none exactly on it, so the ray with
        // the smallest vertical direction stands in for the axial one.
        var axial = source.ActiveRays.OrderBy(r => MathF.Abs(r.Direction.Y)).First();
        Assert.True(axial.Path.Count >= 4, "the ray along the axis enters and leaves the glass");
        // Compares the vertical sign of the last leg with that of the first: a ray that rises into
        // the lens must fall after it. The 0.01 threshold drops rays that end at nearly their
        // starting height.
        Assert.Contains(source.ActiveRays, r => r.Path.Count >= 4 && MathF.Abs(r.Path[^1].Y - r.Path[0].Y) > 0.01f
            && MathF.Sign(r.Path[^1].Y - r.Path[^2].Y) != MathF.Sign(r.Path[1].Y - r.Path[0].Y)); // bent back towards the axis
    }

    [Theory]
    [InlineData(GameScene.Name)]
    [InlineData(TutorialScene.Name)]
    public void TheGameScenesShineAFanFromLeftOfTheLens_WithAPoolOfAHundredRays(string scene)
    {
        using var host = OpticsFixture.Host();
        host.LoadScene(scene);
        host.Step(2);
        var source = EngineObject.FindFirstObjectByType<LightSource>()!;
        Assert.Equal(LightContent.SourcePosition, source.Transform.Position);
        Assert.True(source.Transform.Position.X < 0f);
        Assert.Equal(100, GameObject.Find("LightRays")!.Transform.ChildCount);
        Assert.Equal(100, source.ActiveRays.Count);   // the designer's tuning: 100 rays
        Assert.NotNull(LensDamageSystem.Instance);

        var colour = ColorPaletteManager.Instance!.CurrentPalette!.lightRayColor;
        var ray = source.ActiveRays[0];
        // The draw list holds the whole scene, so commands are narrowed to those owned by this
        // ray's object.
        var lines = host.DrawList.Commands.ToArray().Where(c => c.Owner == ray.GameObject).ToArray();
        Assert.NotEmpty(lines);
        // Alpha is left out because the glow and the bright line share a colour but differ in
        // opacity.
        Assert.All(lines, l => Assert.Equal((colour.R, colour.G, colour.B), (l.Color.R, l.Color.G, l.Color.B)));
        Assert.Contains(lines, l => l.Color.A < colour.A);   // the faint glow under the bright line

        // The lens of the scene refracts: the ray along the axis crosses it, the outer rays of the
        // fan that meet it bend towards the axis.
        var lens = EngineObject.FindFirstObjectByType<LensPhysics>()!;
        Assert.Equal(lens.LensCollider!.PointCount, lens.SmoothedNormals.Length);
        Assert.Equal(Deeplight.Game.Content.Configs.GameConfigs.GameData.lensRefractionIndex, lens.refractionIndex);
        // Keeps rays that met a surface at negative X within 0.5 of the axis and have at least the
        // four points the legs below index.
        var crossing = source.ActiveRays.Where(r => r.Path.Count >= 4 && r.Path[1].X < 0f && MathF.Abs(r.Path[1].Y) < 0.5f).ToList();
        Assert.NotEmpty(crossing);
        foreach (var r in crossing)
        {
            var inDir = Vector2.Normalize(r.Path[1] - r.Path[0]);
            var outDir = Vector2.Normalize(r.Path[3] - r.Path[2]);
            // With an incoming Y of 0.10, an outgoing -0.05 passes by sign and 0.04 by size, while
            // 0.20 fails. Nearly level rays are skipped, as their sign says nothing about bending.
            if (MathF.Abs(inDir.Y) > 1e-3f) Assert.True(MathF.Sign(outDir.Y) != MathF.Sign(inDir.Y) || MathF.Abs(outDir.Y) < MathF.Abs(inDir.Y));
        }
    }
}
