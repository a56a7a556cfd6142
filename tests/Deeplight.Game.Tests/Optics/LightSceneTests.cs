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
    public void TheGameScenesShineAFanFromLeftOfTheLens_WithAPoolOfAHundredRays(string scene)
    {
        using var host = OpticsFixture.Host();
        host.LoadScene(scene);
        host.Step(2);
        var source = EngineObject.FindFirstObjectByType<LightSource>()!;
        Assert.Equal(LightContent.SourcePosition, source.transform.position);
        Assert.True(source.transform.position.X < 0f);
        Assert.Equal(100, GameObject.Find("LightRays")!.transform.childCount);
        Assert.Equal(100, source.ActiveRays.Count);   // the designer's tuning: 100 rays
        Assert.NotNull(LensDamageSystem.Instance);

        var colour = ColorPaletteManager.Instance!.CurrentPalette!.lightRayColor;
        var ray = source.ActiveRays[0];
        var lines = host.DrawList.Commands.ToArray().Where(c => c.Owner == ray.gameObject).ToArray();
        Assert.NotEmpty(lines);
        Assert.All(lines, l => Assert.Equal((colour.r, colour.g, colour.b), (l.Color.r, l.Color.g, l.Color.b)));
        Assert.Contains(lines, l => l.Color.a < colour.a);   // the faint glow under the bright line
    }
}
