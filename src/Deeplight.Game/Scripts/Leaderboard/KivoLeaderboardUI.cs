/*
 * Shows the online board as a list of rows, one load at a time. RefreshLeaderboard submits the
 * best score, clears the old rows and asks KivoLeaderboardService for a read; the answer comes
 * back through EventBus.OnLeaderboardLoaded, where the rows are built or a message is shown. The
 * first enabling, the delayed routine and the refresh button all lead to that one method.
 * isLoading joins the two halves: the request sets it and the answer clears it, so the screen must
 * be subscribed while a read is under way.
 */
using System.Collections;
using System.Globalization;
using Deeplight.Engine.UI;

namespace Deeplight.Game.Scripts.Leaderboard;

/// <summary>
/// The leaderboard scene's screen: asks the leaderboard client for the top of the board and makes
/// one row per entry from the row template, with place colours for the first three, a star tier
/// by score and a highlight on the current player's rows. It reloads once by itself a real second
/// after the scene starts (also while time stands still, as it does when opened from the menu), and
/// tells a failed read apart from an empty board.
/// </summary>
public sealed class KivoLeaderboardUI : Component
{
    // UI References
    public Transform? entriesContainer;
    public Template? entryTemplate;

    // UI Buttons
    public Button? refreshButton;
    public Button? playButton;
    public Button? menuButton;
    public Text? infoText;

    // Display Settings
    public int maxEntriesToShow = 100;

    /// <summary>
    /// These five colours stay in use when SetColors finds no palette.
    /// </summary>
    private Color firstPlaceColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    private Color secondPlaceColor = new(0.5f, 0.5f, 0.5f, 1f);
    private Color thirdPlaceColor = new(0.8f, 0.45f, 0.2f, 1f);
    private Color currentPlaceColor = new(0f, 0f, 0f, 1f);
    private Color normalColor = new(1f, 1f, 1f, 1f);

    private readonly List<GameObject> currentEntries = [];
    private bool isLoading;
    /// <summary>
    /// Keeps a later enabling from asking again; only the subscription is renewed then.
    /// </summary>
    private bool requestedOnce;

    public const string ReadFailedMessage = "Could not load the leaderboard. Try again later.";

    /// <summary>The rows made since the last clear.</summary>
    internal IReadOnlyList<GameObject> CurrentEntries => currentEntries;

    protected override void Awake()
    {
        refreshButton!.OnClick.AddListener(RefreshLeaderboard);
        playButton!.OnClick.AddListener(PLayGame);
        menuButton!.OnClick.AddListener(ExitMenu);
        playButton.GameObject.SetActive(GameSceneManagerWrapper.Instance!.GetPreviousSceneName() != "Menu");
        SetColors();
    }

    protected override void OnEnable()
    {
        // Subscribed before the request below, so its answer finds the handler in place.
        EventBus.OnLeaderboardLoaded += OnLeaderboardLoaded;
        if (requestedOnce) return;
        requestedOnce = true;
        ShowLeaderboard();
    }

    protected override void Start() => StartRoutine(RefreshAfterOneSecond());

    private IEnumerator RefreshAfterOneSecond()
    {
        yield return new WaitUnscaledSeconds(1.0f);
        // Does nothing if the first read is still under way, because isLoading turns it back.
        RefreshLeaderboard();
    }

    protected override void OnDisable() => EventBus.OnLeaderboardLoaded -= OnLeaderboardLoaded;

    public void ShowLeaderboard()
    {
        if (KivoLeaderboardService.Instance == null)
        {
            ReportMissingClient();
            return;
        }
        RefreshLeaderboard();
    }

    public void PLayGame() => GameSceneManagerWrapper.Instance!.StartGame();

    public void ExitMenu() => GameSceneManagerWrapper.Instance!.OpenMenu();

    private void RefreshLeaderboard()
    {
        if (isLoading) return;
        // Runs ahead of the read, and only when no load is under way, so repeated clicks during a
        // load submit nothing.
        ScorePersistence.SubmitBestScore();
        var client = KivoLeaderboardService.Instance;
        if (client == null)
        {
            ReportMissingClient();
            return;
        }
        // Flag and button change before the request because the handler of its answer resets both.
        isLoading = true;
        refreshButton!.Interactable = false;
        infoText!.Content = "Loading...";
        ClearEntries();
        client!.GetLeaderboard();
    }

    private void ReportMissingClient()
    {
        Log.Error("KivoLeaderboardService instance is null!");
        infoText!.Content = "Leaderboard system not ready";
    }

    private void OnLeaderboardLoaded(List<LeaderboardEntry>? entries)
    {
        isLoading = false;
        refreshButton!.Interactable = true;
        var client = KivoLeaderboardService.Instance;
        // A failed read also delivers an empty list, so this test must come before the count or
        // the failure would read as "No scores available".
        if (client != null && client!.LastReadFailed)
        {
            infoText!.Content = ReadFailedMessage;
            return;
        }
        if (entries is null || entries.Count == 0)
        {
            infoText!.Content = "No scores available";
            return;
        }
        infoText!.Content = "Here is your best score";
        DisplayEntries(entries);
    }

    private void SetColors()
    {
        if (ColorPaletteManager.Instance == null || ColorPaletteManager.Instance!.CurrentPalette is not { } palette) return;
        firstPlaceColor = palette.leaderbboard1PlaceColor;
        secondPlaceColor = palette.leaderbboard2PlaceColor;
        thirdPlaceColor = palette.leaderbboard3PlaceColor;
        currentPlaceColor = palette.leaderbboardCurrentColor;
        normalColor = palette.leaderbboardDefaultColor;
    }

    private void ClearEntries()
    {
        // Rows that no longer test as live are skipped, and the list is then emptied so that it
        // holds only rows of the next load.
        foreach (var row in currentEntries)
            if (row) Destroy(row);
        currentEntries.Clear();
    }

    private void DisplayEntries(List<LeaderboardEntry> entries)
    {
        if (entryTemplate is null || entriesContainer == null)
        {
            Log.Error("UI components not assigned!");
            return;
        }
        int shown = Math.Min(entries.Count, maxEntriesToShow);
        for (int i = 0; i < shown; i++)
        {
            var entry = entries[i];
            // A skipped entry still uses up its position: in a list of A, null, B, the row for B
            // gets displayRank 3.
            if (entry is null) continue;
            var row = Instantiate(entryTemplate, entriesContainer);
            currentEntries.Add(row);
            SetupEntryUI(row, entry, i + 1);
        }
    }

    /// <summary>
    /// Two ranks are in play: entry.rank, from the board, gives the number and the text colour,
    /// while displayRank, the position in the list, decides which rows are tinted.
    /// </summary>
    private void SetupEntryUI(GameObject entryObj, LeaderboardEntry entry, int displayRank)
    {
        var rankText = LabelOf(entryObj, "RankText");
        var nameText = LabelOf(entryObj, "NameText");
        var scoreText = LabelOf(entryObj, "ScoreText");
        var bossText = LabelOf(entryObj, "BossText");
        var stars = entryObj.Transform.Find("StarsContainer");
        if (!rankText || !nameText || !scoreText)
        {
            Log.Error("UI text components not found!");
            return;
        }

        rankText!.Content = string.Format(CultureInfo.InvariantCulture, "{0}.", entry.rank);
        nameText!.Content = DisplayName(entry.playerName ?? "");
        scoreText!.Content = entry.score.ToString(CultureInfo.InvariantCulture);
        bossText!.Content = entry.iteration.ToString(CultureInfo.InvariantCulture);

        // The star container is optional; a row without one simply shows no tier.
        if (stars)
        {
            int tier = StarTier(entry.score);
            // Leaves one child active, picked by index: a score of 750 is tier 2, so the third
            // child shows. With too few children for the tier, none does.
            for (int k = 0; k < stars!.ChildCount; k++) stars.GetChild(k).GameObject.SetActive(k == tier);
        }

        var placeColor = PlaceColor(entry.rank);
        rankText.Color = placeColor;
        nameText.Color = placeColor;
        scoreText.Color = placeColor;

        if (displayRank <= 3)
        {
            // The tint is the place colour at 10% opacity. It goes to images on the row's direct,
            // active children, not to the row's own image.
            var tint = placeColor.WithAlpha(0.1f);
            for (int k = 0; k < entryObj.Transform.ChildCount; k++)
            {
                var child = entryObj.Transform.GetChild(k).GameObject;
                var image = child.GetComponent<Image>();
                if (child.ActiveInHierarchy && image) image!.Color = tint;
            }
        }

        // Colours the row's own background, which the tint above leaves alone, so a current player
        // in the top three gets both.
        if (entry.isCurrentPlayer) HighlightCurrentPlayerEntry(entryObj);
    }

    private void HighlightCurrentPlayerEntry(GameObject entryObj)
    {
        var background = entryObj.GetComponent<Image>();
        if (background) background!.Color = currentPlaceColor;
    }

    /// <summary>
    /// Ranks count from 1, as the service adds one to the board's rank; a rank outside 1 to 3 takes
    /// normalColor.
    /// </summary>
    private Color PlaceColor(int rank) => rank switch
    {
        1 => firstPlaceColor,
        2 => secondPlaceColor,
        3 => thirdPlaceColor,
        _ => normalColor,
    };

    /// <summary>
    /// Gives null both for a missing child and for a child without a Text, so the caller has to
    /// test the result.
    /// </summary>
    private static Text? LabelOf(GameObject row, string childName)
    {
        var child = row.Transform.Find(childName);
        return child ? child!.GameObject.GetComponent<Text>() : null;
    }

    /// <summary>
    /// Board names carry a six-character tag after "#" ("Ann#4F2K9Q"); the screen drops the last
    /// six characters and then a trailing "#", so a name of exactly six characters shows empty.
    /// </summary>
    internal static string DisplayName(string name)
    {
        // "Ann#4F2K9Q" has ten characters: cutting six leaves "Ann#", and the next line drops the
        // "#" to give "Ann". A name under six characters, such as "Bob", is not cut.
        string shown = name.Length >= 6 ? name[..^6] : name;
        return shown.EndsWith('#') ? shown[..^1] : shown;
    }

    /// <summary>0 to 4 by score: from 300, 500, 1000 and 3000 up.</summary>
    internal static int StarTier(int score) => score switch
    {
        >= 3000 => 4,
        >= 1000 => 3,
        >= 500 => 2,
        >= 300 => 1,
        _ => 0,
    };
}
