/*
 * Runs the countdown from StartAnim, which only sets a flag, to EventBus.TriggerGameStart. Update
 * does the work each frame: it subtracts the frame time, rewrites the label and, once the time
 * drops below zero, stops, hides the object and raises the event.
 */
using System.Globalization;
using Deeplight.Engine.UI;

namespace Deeplight.Game.Scripts.UI;

/// <summary>
/// The overlay that counts 4 seconds down when a game scene opens ("3...", "2...", "1...",
/// then "SURVIVE!"), then hides itself and starts the game.
/// </summary>
public sealed class StartPanel : Component
{
    internal Text? timerText;
    internal GameObject? controlsParent;

    /// <summary>
    /// Numbers are floored, so 3.7 shows "3..." and 1.2 shows "1..."; the last second shows the
    /// word instead of "0...".
    /// </summary>
    private readonly float timer = 4f;
    private float currentTime;
    private bool isRunning;

    public void StartAnim() => isRunning = true;

    protected override void Start()
    {
        currentTime = timer;
        timerText!.FontSize = 72;
        var color = ColorPaletteManager.Instance!.CurrentPalette!.leaderbboard2PlaceColor;
        foreach (var image in controlsParent!.GetComponentsInChildren<Image>()) image.Color = color;
    }

    protected override void Update()
    {
        if (!isRunning) return;
        currentTime -= Time.DeltaTime;
        if (currentTime < 0f)
        {
            // Cleared before the event goes out, so the start is triggered once per countdown.
            isRunning = false;
            currentTime = timer;
            GameObject.SetActive(false);
            EventBus.TriggerGameStart();
        }
        if (currentTime < 1f)
        {
            timerText!.FontSize = 24;
            timerText.Content = "SURVIVE!";
        }
        else timerText!.Content = FormatTime(currentTime) + "...";
    }

    public string FormatTime(float timeInSeconds)
        => string.Format(CultureInfo.InvariantCulture, "{0:0}", MathF.Floor(timeInSeconds % 60f));
}
