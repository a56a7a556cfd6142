using System.Globalization;
using Deeplight.Engine.UI;

namespace Deeplight.Game.Scripts.UI;

/// <summary>
/// The label of the timer phase: counts the phase down in scaled time, turns to the end colour
/// for the last 3 seconds, and at zero shows "SUB TIME" and raises <c>OnTimerEnd</c>. Each boss
/// end starts a phase 5 seconds longer than the one before.
/// </summary>
public sealed class GameTimer : Component
{
    internal Text? timerText;
    internal Color endTimerColor = Color.Red;

    private float currentTime;
    private bool isRunning;
    private bool colorChanged;

    public float CurrentTime => currentTime;

    protected override void Start()
    {
        EventBus.OnGameStart += HandleGameStart;
        EventBus.OnGameOver += HandleGameOver;
        EventBus.OnBossEnd += HandleGameStart;
        endTimerColor = ColorPaletteManager.Instance!.CurrentPalette!.errorTextColor;
    }

    protected override void OnDestroy()
    {
        EventBus.OnGameStart -= HandleGameStart;
        EventBus.OnGameOver -= HandleGameOver;
        EventBus.OnBossEnd -= HandleGameStart;
    }

    public void StartTimer(float time)
    {
        currentTime = time;
        PrepareLabels();
        isRunning = true;
        UpdateTimeDisplay();
    }

    private void HandleGameStart()
    {
        isRunning = true;
        var game = GameManager.Instance!;
        currentTime = game.config!.start_time + 5f * game.GetIteration();
        PrepareLabels();
        UpdateTimeDisplay();
    }

    private void HandleGameOver() => isRunning = false;

    protected override void Update()
    {
        if (!isRunning) return;
        float dt = Time.DeltaTime;
        currentTime -= dt;
        if (MathF.Floor(currentTime) != MathF.Floor(currentTime + dt)) UpdateTimeDisplay();
        if (currentTime <= 0f)
        {
            currentTime = 0f;
            isRunning = false;
            UpdateTimeDisplay();
            EventBus.TriggerTimerEnd();
        }
    }

    private void UpdateTimeDisplay()
    {
        timerText!.Content = LabelOf(currentTime);
        if (currentTime <= 3f && !colorChanged)
        {
            colorChanged = true;
            timerText.Color = endTimerColor;
        }
        else if (currentTime > 3f && colorChanged)
        {
            colorChanged = false;
            timerText.Color = new Color(1f, 1f, 1f, 1f);
        }
        if (currentTime <= 0f && !isRunning) timerText.Content = "SUB TIME";
    }

    // The labels of a phase's whole seconds are made when it starts, so counting down makes no garbage.
    private const int MaxLabels = 3600;
    private readonly List<string> labels = [];

    private void PrepareLabels()
    {
        int needed = (int)MathF.Min(MaxLabels, MathF.Max(0f, MathF.Floor(currentTime)) + 1f);
        for (int s = labels.Count; s < needed; s++) labels.Add(FormatTime(s));
    }

    private string LabelOf(float time)
    {
        if (time >= 0f && time < labels.Count) return labels[(int)MathF.Floor(time)];
        return FormatTime(time);
    }

    internal static string FormatTime(float timeInSeconds)
    {
        float minutes = MathF.Floor(timeInSeconds / 60f);
        float seconds = MathF.Floor(timeInSeconds % 60f);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", minutes, seconds);
    }
}
