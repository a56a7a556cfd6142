/*
 * Turns one finished game into a stored and, when possible, sent score. An EventBus result fills
 * the card; a button or the name field's submit leads to SubmitScore, which checks the name, saves
 * the score through ScorePersistence and only then hands it to the leaderboard service. The form
 * stays locked until EventBus.OnScoreAdded brings the outcome, which unlocks it and may close the
 * card. hasResult, resultHandled and closeWhenSent carry the state between these steps, so a path
 * that leaves the card can tell whether the result still has to be kept.
 */
using System.Collections;
using System.Globalization;
using Deeplight.Engine.UI;
using Deeplight.Game.Scripts.Leaderboard;

namespace Deeplight.Game.Scripts.UI;

/// <summary>
/// The game-over form: shows the result, takes a player name, keeps the score on the device when
/// it beats the stored best and sends it to the online leaderboard while the device is online.
/// Every step is reported in one message line in the palette's success, warning and error colours.
/// A result is never dropped: leaving the card without a name that passes keeps it in the
/// best-score store under the last accepted name (or the default one), and CLOSE and SCORES send
/// only a result that has not gone out yet.
/// </summary>
public sealed class ScoreSubmitUI : Component
{
    /// <summary>
    /// Holds the name as last typed and trimmed, written before the checks, so a refused name is
    /// offered again on the next card.
    /// </summary>
    public const string PLAYER_NAME_KEY = "LastPlayerName";

    // UI References
    public GameObject? submitPanel;
    public InputField? nameInputField;
    public Button? submitButton;
    public Button? cancelButton;
    public Button? leaderboardButton;

    // UI TMPs
    public Text? titleText;
    public Text? timeText;
    public Text? scoreText;
    /// <summary>
    /// Optional, like timeText: ShowMessage and ClearMessage do nothing when it is not assigned.
    /// </summary>
    public Text? messageText;

    private Color successColor;
    private Color warningColor;
    private Color errorColor;
    /// <summary>
    /// Stays 0 when no leaderboard service exists at Start, and the length check in SubmitScore
    /// then passes any name.
    /// </summary>
    private int minCharacterLimit;
    private int currentScore;
    private int currentStars;
    /// <summary>
    /// True from the hand-over to the service until OnScoreAdded; meanwhile SubmitScore returns at
    /// once.
    /// </summary>
    private bool isSubmitting;

    private bool hasResult;      // a result is on the card
    private bool resultHandled;  // the result was stored and, online, sent
    private bool closeWhenSent;  // CLOSE was pressed while the result was being sent
    /// <summary>
    /// Null until a name first passes every check. A new result does not reset it, so a later
    /// result can still be kept under it.
    /// </summary>
    private string? lastValidName;

    /// <summary>
    /// The events are subscribed here rather than in Start, so a result raised before Start runs is
    /// still received. Without a palette the three colours keep their default value.
    /// </summary>
    protected override void Awake()
    {
        if (ColorPaletteManager.Instance != null && ColorPaletteManager.Instance!.CurrentPalette is { } palette)
        {
            successColor = palette.successTextColor;
            warningColor = palette.warningTextColor;
            errorColor = palette.errorTextColor;
        }
        SubscribeDependencies();
    }

    protected override void Start()
    {
        submitButton!.OnClick.AddListener(SubmitScore);
        cancelButton!.OnClick.AddListener(CancelSubmit);
        leaderboardButton!.OnClick.AddListener(ShowLeaderboard);
        // The field's length limit and the minimum both come from the service, so typing is held
        // to the same maximum the service declares.
        var client = KivoLeaderboardService.Instance;
        if (client != null)
        {
            nameInputField!.CharacterLimit = client!.maxNameLength;
            minCharacterLimit = client.minNameLength;
        }
        scoreText!.Color = successColor;
    }

    /// <summary>
    /// Keeping the result comes first because this is the last chance to store one that was never
    /// submitted, for example when the scene is left with the card open.
    /// </summary>
    protected override void OnDestroy()
    {
        KeepResultIfNotHandled();
        UnsubscribeDependencies();
        submitButton!.OnClick.RemoveAllListeners();
        cancelButton!.OnClick.RemoveAllListeners();
        leaderboardButton!.OnClick.RemoveAllListeners();
    }

    private void SubscribeDependencies()
    {
        EventBus.OnScoreAdded += OnScoreAdded;
        EventBus.OnSubmitResult += ShowSubmitPanel;
        EventBus.OnGameOver += HandleGameOver;
        nameInputField!.OnSubmit.AddListener(OnNameInputSubmit);
    }

    /// <summary>
    /// Must mirror SubscribeDependencies entry by entry: the EventBus events are reached through
    /// the type, not an instance, and would go on calling this component after its destruction.
    /// </summary>
    private void UnsubscribeDependencies()
    {
        EventBus.OnScoreAdded -= OnScoreAdded;
        EventBus.OnSubmitResult -= ShowSubmitPanel;
        EventBus.OnGameOver -= HandleGameOver;
        nameInputField!.OnSubmit.RemoveListener(OnNameInputSubmit);
    }

    private void HandleGameOver()
    {
        titleText!.Content = "GAME OVER";
        if (timeText) timeText!.GameObject.SetActive(true);
    }

    /// <summary>
    /// Starts a new result: the flags are reset together with the numbers, so the previous result's
    /// handled state cannot make the close path skip this one.
    /// </summary>
    private void ShowSubmitPanel(int score, int timeSeconds, int stars)
    {
        currentScore = score;
        currentStars = stars;
        hasResult = true;
        resultHandled = false;
        closeWhenSent = false;
        SetTextColor();
        scoreText!.Content = string.Format(CultureInfo.InvariantCulture, "{0}", currentScore);
        // Shows at least one second: 0 is written as "1s", while 12 stays "12s".
        if (timeText) timeText!.Content = string.Format(CultureInfo.InvariantCulture, "Time remained: {0}s", Math.Max(1, timeSeconds));

        string storedName = Preferences.GetString(PLAYER_NAME_KEY, "");
        nameInputField!.Text = storedName;
        submitPanel!.SetActive(true);
        submitButton!.Interactable = true;
        nameInputField.Interactable = true;
        // On mobile the field is hidden but still holds the stored name, which SubmitScore reads
        // from it as usual.
        if (Application.IsMobilePlatform) nameInputField.GameObject.SetActive(false);
        else
        {
            nameInputField.GameObject.SetActive(true);
            nameInputField.ActivateInputField();
        }
        // Puts the caret behind the prefilled name, so typing extends it instead of inserting at
        // the front.
        nameInputField.CaretPosition = storedName.Length;

        // Being offline takes precedence over the pending count; online with nothing pending, the
        // message line is left as it is.
        if (!InternetManager.IsOnline) ShowMessage("No internet. Score will be saved locally.", warningColor);
        else if (ScorePersistence.GetPendingCount() > 0)
            ShowMessage(string.Format(CultureInfo.InvariantCulture, "You have {0} pending scores to submit.", ScorePersistence.GetPendingCount()), warningColor);
    }

    /// <summary>
    /// A score of 4 gets the error colour, 5 the success colour.
    /// </summary>
    private void SetTextColor() => scoreText!.Color = Quantized(currentScore >= 5 ? successColor : errorColor);

    private void OnNameInputSubmit(string value) => SubmitScore();

    /// <summary>
    /// Reached from the button, the name field and both leaving paths. It either returns with
    /// resultHandled unchanged, because a send is running or the name was refused, or stores the
    /// score and marks it handled. Callers rely on that difference to decide whether the result
    /// still needs keeping.
    /// </summary>
    private void SubmitScore()
    {
        if (isSubmitting) return;
        string name = nameInputField!.Text.Trim();
        Preferences.SetString(PLAYER_NAME_KEY, name);
        Preferences.Save();

        var client = KivoLeaderboardService.Instance;
        if (client != null)
        {
            var result = client!.CheckNameValidity(name);
            if (!result.IsValid)
            {
                ShowMessage(result.ErrorMessage, errorColor);
                return;
            }
        }
        // Replaces an empty name only after the service's check has let it through, or when there
        // is no service to ask. The minimum length below applies to the replacement too.
        if (name.Length == 0) name = client != null ? client!.defaultPlayerName : "Player";
        if (name.Length < minCharacterLimit)
        {
            ShowMessage(string.Format(CultureInfo.InvariantCulture, "Name must be at least {0} characters!", minCharacterLimit), errorColor);
            return;
        }

        lastValidName = name;
        resultHandled = true;
        // Saved before the online check and the send, so a failed or interrupted send still leaves
        // the score in the store.
        ScorePersistence.SaveScore(name, currentScore, currentStars);

        if (InternetManager.IsOnline)
        {
            SetSubmitting(true);
            ShowMessage("Submitting score...", warningColor);
            if (client != null)
            {
                // Returns with the form still locked; OnScoreAdded unlocks it when the outcome
                // arrives.
                client!.AddScore(name, currentScore, currentStars);
                return;
            }
            ShowMessage("Leaderboard service unavailable!", errorColor);
            SetSubmitting(false);
            return;
        }

        ShowMessage("No internet connection. Score saved locally and will be sent later.", successColor);
        // The count replaces the general message just shown, so that one remains only when the
        // store reports nothing pending.
        int pending = ScorePersistence.GetPendingCount();
        if (pending > 0)
            ShowMessage(string.Format(CultureInfo.InvariantCulture, "Score saved. {0} score(s) waiting for internet connection.", pending), successColor);
    }

    /// <summary>
    /// Runs for success and failure alike. Unlocking comes first, so a failed send can be tried
    /// again from the form, and a close requested during the send is carried out whatever the
    /// outcome.
    /// </summary>
    private void OnScoreAdded(bool success)
    {
        SetSubmitting(false);
        if (closeWhenSent)
        {
            closeWhenSent = false;
            HideSubmitPanel();
        }
        if (success)
        {
            ShowMessage("Score submitted successfully!", successColor);
            var client = KivoLeaderboardService.Instance;
            // Passes on the score the service confirmed, not currentScore, so the store is cleared
            // by what was really accepted.
            if (client != null && client!.LastConfirmedScore is { } confirmed) ScorePersistence.ClearBestScoreConfirmedBy(confirmed);
            // The panel may have just been hidden by the delayed close above; the follow-up
            // message is only worth starting while the card is visible.
            if (submitPanel!.ActiveInHierarchy) StartRoutine(CheckPendingScoresAfterDelay());
            return;
        }
        ShowMessage(InternetManager.IsOnline
            ? "Failed to submit. Score saved locally and will be retried."
            : "No internet connection. Score saved locally. You will need to restart the app", errorColor);
        int pending = ScorePersistence.GetPendingCount();
        if (pending > 0) Log.Info(string.Format(CultureInfo.InvariantCulture, "Failed submission. {0} scores pending.", pending));
    }

    /// <summary>
    /// Waits a second so the success message can be read, then replaces it only if scores are still
    /// pending at that moment.
    /// </summary>
    private IEnumerator CheckPendingScoresAfterDelay()
    {
        yield return new WaitSeconds(1f);
        int pending = ScorePersistence.GetPendingCount();
        if (pending > 0)
            ShowMessage(string.Format(CultureInfo.InvariantCulture, "Score submitted! {0} more score(s) pending.", pending), successColor);
    }

    /// <summary>
    /// Three cases follow from the attempt: a refused name leaves the result to
    /// KeepResultIfNotHandled, a running send delays the close, and otherwise the card closes at
    /// once.
    /// </summary>
    private void CancelSubmit()
    {
        if (!resultHandled) SubmitScore();
        KeepResultIfNotHandled();
        if (isSubmitting)
        {
            // Closes as soon as the send's outcome arrives.
            closeWhenSent = true;
            ShowMessage("Submission in progress. Please wait.", warningColor);
        }
        else HideSubmitPanel();
    }

    /// <summary>
    /// The result is submitted or kept before the connection is tested, so refusing to open the
    /// leaderboard offline does not cost the player the score.
    /// </summary>
    private void ShowLeaderboard()
    {
        if (!resultHandled) SubmitScore();
        KeepResultIfNotHandled();
        if (!InternetManager.IsOnline)
        {
            ShowMessage("Cannot open leaderboard without internet connection!", errorColor);
            return;
        }
        if (ScorePersistence.GetPendingCount() > 0)
        {
            ShowMessage("Submitting pending scores before opening leaderboard...", warningColor);
            ScorePersistence.SubmitBestScore();
        }
        if (GameSceneManagerWrapper.Instance != null) GameSceneManagerWrapper.Instance!.OpenLeaderboard();
    }

    /// <summary>For scene controls: sends what the store still holds, or says why there is nothing to send.</summary>
    public void RetryPendingSubmissions()
    {
        if (!InternetManager.IsOnline)
        {
            ShowMessage("No internet connection. Cannot retry.", errorColor);
            return;
        }
        int pending = ScorePersistence.GetPendingCount();
        if (pending == 0)
        {
            ShowMessage("No pending scores to submit.", successColor);
            return;
        }
        ShowMessage(string.Format(CultureInfo.InvariantCulture, "Retrying submission of {0} pending scores...", pending), warningColor);
        // Leaves isSubmitting alone, so the form stays usable during a retry, unlike during
        // SubmitScore.
        ScorePersistence.SubmitBestScore();
    }

    /// <summary>
    /// The card is left with a name that did not pass: the result goes to the best-score store under
    /// the last accepted name, or the default one, and out with the store's next send.
    /// </summary>
    private void KeepResultIfNotHandled()
    {
        // Makes repeated calls harmless: after CLOSE has kept the result, the call from OnDestroy
        // finds it handled and does not save it again.
        if (!hasResult || resultHandled) return;
        resultHandled = true;
        var client = KivoLeaderboardService.Instance;
        string name = lastValidName ?? (client != null ? client!.defaultPlayerName : "Player");
        ScorePersistence.SaveScore(name, currentScore, currentStars);
    }

    /// <summary>
    /// The flag and the two controls change together: the controls show the lock, the flag enforces
    /// it. The close and leaderboard buttons stay enabled, which is why CancelSubmit has to cope
    /// with a running send.
    /// </summary>
    private void SetSubmitting(bool submitting)
    {
        isSubmitting = submitting;
        submitButton!.Interactable = !submitting;
        nameInputField!.Interactable = !submitting;
    }

    private void ShowMessage(string? message, Color color)
    {
        if (!messageText) return;
        messageText!.Content = message ?? "";
        messageText.Color = color;
    }

    private void ClearMessage()
    {
        if (messageText) messageText!.Content = "";
    }

    private void HideSubmitPanel()
    {
        submitPanel!.SetActive(false);
        ClearMessage();
    }

    /// <summary>The face colour holds 8 bits a channel.</summary>
    private static Color Quantized(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>
    /// Clamps to 0..1, then snaps to the nearest 1/255 step: 0.5 gives 127.5, rounds to 128 and
    /// returns about 0.502.
    /// </summary>
    private static float Byte(float channel) => MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f) / 255f;
}
