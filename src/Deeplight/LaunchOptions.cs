using System.Globalization;

namespace Deeplight;

/// <summary>Command-line options, for tests and scripted runs; a player starts the game with none.</summary>
public sealed record LaunchOptions
{
    public const string Usage = "Usage: Deeplight [--data-dir <dir>] [--screenshot <file.png>] [--seconds <s>] [--frames <n>] [--frame-report <file>] [--scene <name>] [--enemies <n>] [--rays <n>]";

    /// <summary>Where preferences and the log go instead of the user's configuration folder.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Saves a screenshot when the run ends.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Ends the run after this much real time.</summary>
    public float? Seconds { get; init; }

    /// <summary>Ends the run after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Writes frame counts per second and frame-time percentiles (logic, paint, present) here when the run ends.</summary>
    public string? FrameReportPath { get; init; }

    /// <summary>The scene the run opens with instead of the menu.</summary>
    public string? Scene { get; init; }

    /// <summary>Keeps this many walkers on the field of a game scene, for measuring a busy frame.</summary>
    public int? Enemies { get; init; }

    /// <summary>With <see cref="Enemies"/>, the light's ray count.</summary>
    public int? Rays { get; init; }

    /// <summary>A screenshot with no limit given is taken after this long.</summary>
    public const float DefaultScreenshotSeconds = 3f;

    public static bool TryParse(string[] args, out LaunchOptions options, out string error)
    {
        options = new LaunchOptions();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            if (i + 1 >= args.Length)
            {
                error = $"'{name}' needs a value.";
                return false;
            }
            string value = args[++i];
            switch (name)
            {
                case "--data-dir":
                    options = options with { DataDirectory = value };
                    break;
                case "--screenshot":
                    options = options with { ScreenshotPath = value };
                    break;
                case "--seconds" when float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s >= 0f && float.IsFinite(s):
                    options = options with { Seconds = s };
                    break;
                case "--frames" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0:
                    options = options with { Frames = n };
                    break;
                case "--frame-report":
                    options = options with { FrameReportPath = value };
                    break;
                case "--scene":
                    options = options with { Scene = value };
                    break;
                case "--enemies" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int e) && e >= 0:
                    options = options with { Enemies = e };
                    break;
                case "--rays" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int r) && r > 0:
                    options = options with { Rays = r };
                    break;
                case "--seconds" or "--frames" or "--enemies" or "--rays":
                    error = $"'{value}' is not a valid value for {name}.";
                    return false;
                default:
                    error = $"Unknown option '{name}'.";
                    return false;
            }
        }
        if (options.ScreenshotPath is not null && options.Seconds is null && options.Frames is null)
            options = options with { Seconds = DefaultScreenshotSeconds };
        return true;
    }
}
