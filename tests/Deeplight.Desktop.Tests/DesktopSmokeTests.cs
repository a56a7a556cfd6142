/*
 * Runs the built game as a child process and judges it from outside, by its exit code, captured
 * output, log file and screenshot. Every test goes through GameProcess.Run; the menu test then
 * decodes the picture with PngImage and measures it with ScreenshotLook. xUnit creates a new
 * instance of the class for each test, so each has its own work folder, which Dispose removes
 * afterwards.
 */
namespace Deeplight.Desktop.Tests;

/// <summary>The real game on the desktop backend, in a virtual X display.</summary>
public sealed class DesktopSmokeTests : IDisposable
{
    private readonly string work = Path.Combine(Path.GetTempPath(), "deeplight-desktop-" + Guid.NewGuid().ToString("N"));

    public DesktopSmokeTests() => Directory.CreateDirectory(work);

    public void Dispose()
    {
        // A file still held open raises IOException, which must not fail a test that has already
        // passed its checks.
        try { Directory.Delete(work, recursive: true); }
        catch (IOException) { }
    }

    private static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>The game and its scene on screen: the dark sea fills the picture and the title shines in its upper half.</summary>
    [SkippableFact]
    public void The_game_shows_the_menu_scene_in_a_window()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The desktop smoke test runs under Xvfb, on Linux.");
        var xvfbRun = GameProcess.FindOnPath("xvfb-run");
        // This has to come before the skip below: in CI a missing xvfb-run fails the run instead
        // of letting the test drop out quietly.
        if (xvfbRun is null && InCi) Assert.Fail("xvfb-run is missing: CI must install Xvfb (.ci/run does).");
        Skip.If(xvfbRun is null, "Xvfb is not installed (no xvfb-run on PATH); install the xvfb and xauth packages to run this test.");

        var shot = Path.Combine(work, "menu.png");
        var data = Path.Combine(work, "data");
        // RunLimit waits for both limits, so the picture is taken after at least 3 seconds and at
        // least 10 frames, even where drawing is slow.
        var result = GameProcess.Run(
            ["--screenshot", shot, "--seconds", "3", "--frames", "10", "--data-dir", data],
            wrapper: [xvfbRun!, "-a", "-s", "-screen 0 1280x720x24"],
            environment: env =>
            {
                // With this variable left in, the game could open on the developer's own Wayland
                // session instead of the virtual X display.
                env.Remove("WAYLAND_DISPLAY");
                env["XDG_CONFIG_HOME"] = Path.Combine(work, "config");
            });

        Assert.True(result.ExitCode == 0, $"The game exited with {result.ExitCode}.\n{result.Output}\n{result.Error}");
        Assert.True(File.Exists(shot), "No screenshot was written.");
        Assert.Contains("Screenshot saved", File.ReadAllText(Path.Combine(data, "deeplight.log")));
        Assert.False(Directory.Exists(Path.Combine(work, "config", "Deeplight")), "The run wrote to the user's configuration folder.");

        var image = PngImage.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var look = ScreenshotLook.Of(image);
        // The picture has 921,600 pixels, so the limits below ask for more than 552,960 dark ones
        // and between about 1,843 and 276,480 bright ones.
        Assert.True(look.BackgroundShare > 0.6, $"The dark background covers only {look.BackgroundShare:P1} of the picture.");
        Assert.True(look.BackgroundIsBlue, "The background is not the blue of the sea.");
        Assert.True(look.TitleShare > 0.002, $"Too few title pixels: {look.TitleShare:P2}.");
        Assert.True(look.TitleShare < 0.3, $"Too much of the picture is bright: {look.TitleShare:P1}.");
        Assert.True(look.TitleShareInUpperHalf > 0.6, $"The title is not in the upper half: {look.TitleShareInUpperHalf:P0} of it is.");
    }

    [SkippableFact]
    public void Without_a_desktop_session_the_game_exits_with_a_message()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Only Linux needs DISPLAY or WAYLAND_DISPLAY.");
        var result = GameProcess.Run(["--data-dir", Path.Combine(work, "data")], environment: env =>
        {
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
        });

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("Deeplight needs a desktop session: neither DISPLAY nor WAYLAND_DISPLAY is set.", result.Error);
        // Program.Main creates the data folder only after its display check, so a missing folder
        // shows that the check came first.
        Assert.False(Directory.Exists(Path.Combine(work, "data")), "The game started before it checked for a display.");
    }

    [Fact]
    public void Unknown_options_are_refused()
    {
        // The value matters: options are read in pairs, and without the 1 the error would be about
        // a missing value. Parsing comes before the display check, so this test needs no display.
        var result = GameProcess.Run(["--frobnicate", "1"]);
        Assert.NotEqual(0, result.ExitCode);
        Assert.Contains("Unknown option '--frobnicate'", result.Error);
    }
}
