/*
 * Checks on real frames that texts can be read, that the top band hides creatures and that the
 * view fits the window. The tests bring a scene into the wanted state, step it, and then read the
 * draw list, whose order is the order of painting. The contrast tests go through
 * AssertEveryTextReads, which works out the colour behind a widget with Background and compares it
 * with each text by Contrast. The window tests share OpenGameAt.
 */
using Deeplight.Engine.Core;
using Deeplight.Engine.Rendering;
using Deeplight.Engine.UI;
using Deeplight.Game.Content.Audio;
using Deeplight.Game.Scripts.Managers;
using Deeplight.Game.Scripts.UI;
using Deeplight.Game.Tests.Flow;

namespace Deeplight.Game.Tests.UI;

public class ReadabilityTests
{
    /// <summary>The contrast ratio of two colours by their relative luminance, 1 to 21.</summary>
    internal static float Contrast(Color a, Color b)
    {
        // Turns a gamma-encoded channel into linear light, with a straight line near black. A
        // channel of 0.5 becomes about 0.214, so averaging the raw values would give a wrong
        // ratio.
        static float Channel(float c) => c <= 0.03928f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        // The weights add up to 1, so black has luminance 0 and white 1.
        static float Luminance(Color c) => 0.2126f * Channel(c.R) + 0.7152f * Channel(c.G) + 0.0722f * Channel(c.B);
        float la = Luminance(a), lb = Luminance(b);
        // The lighter colour goes on top, so the order of the arguments does not matter. White on
        // black gives 1.05 / 0.05 = 21, and equal colours give 1.
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>What an object drew in its own rectangle, laid over what was drawn before it there.</summary>
    private static Color Background(DrawList list, GameObject owner)
    {
        var commands = list.Commands.ToArray();
        // The owner's first rectangle counts as its background; anything painted after it is left
        // out of the mix.
        int at = Array.FindIndex(commands, c => c.Owner == owner && c.Kind == DrawKind.Rect);
        Assert.True(at >= 0, $"'{owner.Name}' drew no rectangle");
        var rect = commands[at].Rect;
        var colour = Color.Black;
        for (int i = 0; i <= at; i++)
        {
            var c = commands[i];
            // Only UI rectangles that cover the widget's centre are mixed in. The result is the
            // colour at that one point, and other kinds of drawing are not seen.
            if (c.Kind != DrawKind.Rect || !c.IsUi || !c.Rect.Contains(rect.Center)) continue;
            // Each layer is weighted by its own alpha: white at 0.25 over black gives a quarter
            // grey, and an opaque layer replaces all that came before.
            colour = Color.Lerp(colour, c.Color.WithAlpha(1f), c.Color.A);
        }
        return colour;
    }

    /// <summary>Every text drawn on the widget stands at 4.5:1 or more against what lies behind the widget.</summary>
    private static void AssertEveryTextReads(DrawList list, GameObject widget)
    {
        var behind = Background(list, widget);
        var texts = list.TextCommands().Where(c => c.Owner != null && c.Owner.Transform.IsChildOf(widget.Transform)).ToList();
        // Assert.All passes on an empty list, so a widget without texts has to fail here.
        Assert.NotEmpty(texts);
        Assert.All(texts, t => Assert.True(Contrast(t.Color, behind) >= 4.5f, $"'{t.Text}': {Contrast(t.Color, behind):0.00}:1"));
    }

    [Fact]
    public void TheSelectedUpgradeRow_ReadsAtFourAndAHalfToOne()
    {
        using var flow = new GameFlow();
        AudioContent.CreateAudioService();
        flow.StartGame();
        // Raising the end of the boss brings up the upgrade panel without playing the fight.
        EventBus.TriggerBossEnd();
        flow.Host.RunUntil(() => flow.Drew("ApplyButton"), 100);
        var panel = GameFlow.Find<UpgradePanel>();
        var row = panel.CurrentToggles[0];
        flow.Step();
        Assert.Equal(SelectionState.Selected, row.CurrentSelectionState);

        AssertEveryTextReads(flow.Host.DrawList, row.GameObject);
    }

    [Fact]
    public void TheHoveredHintsToggle_ReadsAtFourAndAHalfToOne()
    {
        using var flow = new GameFlow("Tutorial");
        AudioContent.CreateAudioService();
        flow.StartGame();
        var toggle = GameObject.Find("HintsToggle")!;
        // The place to hover is taken from what was drawn, so the pointer lands where the player
        // sees the toggle.
        var rect = flow.Host.DrawList.Commands.ToArray().First(c => c.Owner == toggle && c.Kind == DrawKind.Rect).Rect;
        flow.Host.PointerMove(rect.Center);
        flow.Step(2);
        Assert.Equal(SelectionState.Highlighted, toggle.GetComponent<Toggle>()!.CurrentSelectionState);

        AssertEveryTextReads(flow.Host.DrawList, toggle);
    }

    /// <summary>
    /// The band is opaque and holds the timer, the score and the lens health, and it is drawn
    /// after every creature: nothing that swims up shows over what the band carries.
    /// </summary>
    [Theory]
    [InlineData("Timer")]
    [InlineData("Score")]
    [InlineData("HealthBar")]
    public void TheHeadsUpBand_IsOpaque_HoldsWhatItShows_AndCoversEveryCreature(string shown)
    {
        using var flow = new GameFlow();
        AudioContent.CreateAudioService();
        flow.StartGame();
        flow.Host.StepSeconds(8f); // walkers and jellyfish on their way
        var commands = flow.Host.DrawList.Commands.ToArray();
        int bandAt = Array.FindIndex(commands, c => c.Owner?.Name == "TopBand" && c.Kind == DrawKind.Rect);
        Assert.True(bandAt >= 0);
        var band = commands[bandAt];
        Assert.Equal(1f, band.Color.A);
        var item = commands.First(c => c.Owner?.Name == shown);
        var r = item.Rect;
        // Only the vertical extent is compared, with half a unit of slack at both edges.
        Assert.True(r.Y >= band.Rect.Y - 0.5f && r.YMax <= band.Rect.YMax + 0.5f, $"{shown} {r} outside the band {band.Rect}");

        var container = GameObject.Find(Deeplight.Game.Content.Enemies.EnemyContent.ContainerName)!.Transform;
        int lastCreature = Array.FindLastIndex(commands, c => c.Owner != null && c.Owner.Transform.IsChildOf(container));
        // FindLastIndex gives -1 when no creature was drawn, which would pass the order check
        // below without proving anything.
        Assert.True(lastCreature >= 0, "creatures are out");
        Assert.True(lastCreature < bandAt);
    }

    /// <summary>
    /// The shapes run from 0.9:1 through 16:9 to 5:1, so both a tall and a very wide view have to
    /// be filled.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 700)]
    [InlineData(900, 1000)]
    [InlineData(3000, 600)]
    public void TheBackdrop_CoversTheWholeView_AtAnySizeAndShape(int width, int height)
    {
        using var host = OpenGameAt(width, height);
        var camera = Camera.Main!;
        var view = camera.HalfExtents;
        var centre = camera.Transform.Position;
        // The bounds start inside out, so if no backdrop triangle is drawn the checks fail instead
        // of passing by default.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var c in host.DrawList.Commands)
        {
            if (c.Owner?.Name != "Backdrop" || c.Kind != DrawKind.Triangles) continue;
            foreach (var v in host.DrawList.VerticesOf(c))
            {
                minX = MathF.Min(minX, v.X); maxX = MathF.Max(maxX, v.X);
                minY = MathF.Min(minY, v.Y); maxY = MathF.Max(maxY, v.Y);
            }
        }
        Assert.True(minX <= centre.X - view.X && maxX >= centre.X + view.X, $"x {minX}..{maxX} for a view of ±{view.X}");
        Assert.True(minY <= centre.Y - view.Y && maxY >= centre.Y + view.Y, $"y {minY}..{maxY} for a view of ±{view.Y}");
    }

    /// <summary>
    /// HalfExtents reaches from the centre to the edge. The two limits belong to a 16:9 field: 7 x
    /// 16 / 9 is about 12.44, just above the 12.4 asked for.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 700)]
    [InlineData(900, 1000)]
    [InlineData(600, 1200)]
    public void TheLampAndTheBossFight_StayInView_InATallWindow(int width, int height)
    {
        using var host = OpenGameAt(width, height);
        var view = Camera.Main!.HalfExtents;
        // The lamp sits at the left edge of the designed 16:9 field and the boss fights near its right.
        Assert.True(view.X >= 12.4f, $"the view is only ±{view.X} wide");
        Assert.True(view.Y >= 7f, $"the view is only ±{view.Y} high");
        float lampX = EngineObject.FindFirstObjectByType<Deeplight.Game.Scripts.Light.LightSource>()!.Transform.Position.X;
        Assert.InRange(lampX, -view.X, view.X);
    }

    private static Deeplight.Engine.Hosting.TestHost OpenGameAt(int width, int height)
    {
        var host = new Deeplight.Engine.Hosting.TestHost(Deeplight.Game.Content.GameContent.Register, 0.1f, width, height);
        host.LoadScene("Game");
        // One step is run so that the draw list holds a frame of the scene. The caller owns the
        // host and has to dispose it.
        host.Step();
        return host;
    }
}
