using Deeplight.Engine.UI;
using Deeplight.Game.Scripts.UI;

namespace Deeplight.Game.Content.UI;

/// <summary>
/// The score submission form on the game-over card: a name field with the submit, close and
/// leaderboard buttons in one row, and the message line under them. The form takes over the
/// card's title, score and time lines; the card's summary keeps only the best score.
/// </summary>
public static class ScoreSubmitPanel
{
    private const float RowHeight = 76f;
    private const float FieldWidth = 365f;
    private const float Gap = 15f;

    public static ScoreSubmitUI Create(InGameUi ui)
    {
        var result = ui.GameOverContent.Transform;
        var card = result.Parent!;
        var summary = card.GameObject.GetComponent<GameOverSummary>();
        if (summary)
        {
            summary!.scoreText = null;
            summary.timeText = null;
        }
        var score = LabelOn(card, "ScoreText");
        // The score's face colour says whether the result counts; the palette must not paint over it when the card shows.
        var scorePaint = score.GameObject.GetComponent<PaletteColor>();
        if (scorePaint) scorePaint!.Enabled = false;

        var panel = UiKit.Node(result, "SubmitPanel", r => r.TopRow(RowHeight));
        var field = NameField(panel.Transform);
        var size = new Vector2(170f, RowHeight);
        var submit = UiKit.Button(panel.Transform, "SubmitButton", "SUBMIT", size, Vector2.Zero, static () => { }, UiStyle.SmallSize);
        var close = UiKit.Button(panel.Transform, "CancelButton", "CLOSE", size, Vector2.Zero, static () => { }, UiStyle.SmallSize);
        var board = UiKit.Button(panel.Transform, "LeaderboardButton", "SCORES", size, Vector2.Zero, static () => { }, UiStyle.SmallSize);
        float x = FieldWidth + Gap;
        foreach (var button in new[] { submit, close, board })
        {
            button.GetComponent<RectTransform>()!.Place(Vector2.Zero, size, new Vector2(x, 0f));
            x += size.X + Gap;
        }
        var message = UiKit.Label(result, "MessageText", "", UiStyle.SmallSize, r => r.TopRow(56f, RowHeight + 8f));

        // On the canvas, not on the hidden card: the form must wake and start with the scene to hear the game end.
        var owner = UiKit.Node(ui.Manager.Transform, "ScoreSubmitUI");
        return owner.AddComponent<ScoreSubmitUI>(s =>
        {
            s.submitPanel = panel;
            s.nameInputField = field;
            s.submitButton = submit;
            s.cancelButton = close;
            s.leaderboardButton = board;
            s.titleText = LabelOn(card, "Title");
            s.timeText = LabelOn(card, "TimeText");
            s.scoreText = score;
            s.messageText = message;
        });
    }

    private static InputField NameField(Transform panel)
    {
        var go = UiKit.Node(panel, "NameInputField", r => r.Place(Vector2.Zero, new Vector2(FieldWidth, RowHeight)));
        go.AddComponent<Image>(i => { i.CornerRadius = UiStyle.ButtonRadius; i.OutlineWidth = UiStyle.OutlineWidth; });
        go.AddComponent<PaletteColor>(p => { p.pick = c => c.UIBackgroundMainColor; p.outline = c => c.buttonHoverColor; });
        var text = UiKit.Label(go.Transform, "Text", "", 36f, r => r.Stretch(22f, 0f, 22f, 0f), c => c.defaultTextColor, TextAlign.Left);
        var hint = UiKit.Label(go.Transform, "Placeholder", "YOUR NAME", 36f, r => r.Stretch(22f, 0f, 22f, 0f), c => c.leaderbboard2PlaceColor.WithAlpha(0.5f), TextAlign.Left);
        var field = go.AddComponent<InputField>(f => { f.TextComponent = text; f.Placeholder = hint; });
        go.AddComponent<SubmissionNameFocus>();
        return field;
    }

    private static Text LabelOn(Transform card, string name) => card.Find(name)!.GameObject.GetComponent<Text>()!;
}
