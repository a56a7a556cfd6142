using Deeplight.Engine.UI;
using Deeplight.Game.Scripts.Leaderboard;

namespace Deeplight.Game.Content.UI;

/// <summary>
/// The leaderboard scene's screen: the heading, the board card with its column captions, a
/// scrolling list that the leaderboard screen fills from the row template, the status line, and
/// the refresh, play and menu buttons.
/// </summary>
public static class LeaderboardUi
{
    public static GameObject Create()
    {
        var canvas = UiKit.Canvas("LeaderboardCanvas");
        UiKit.Label(canvas.Transform, "Title", "LEADERBOARD", UiStyle.TitleSize,
            r => r.Place(new Vector2(0.5f, 0f), new Vector2(1400f, 160f), new Vector2(0f, 40f)), c => c.leaderbboard1PlaceColor);
        var board = UiKit.Card(canvas.Transform, "Board", new Vector2(1280f, 700f), new Vector2(0f, 10f));
        var header = UiKit.Node(board.Transform, "Header", r => r.TopRow(80f, 24f));
        foreach (var column in LeaderboardRow.Columns)
            UiKit.Label(header.Transform, column.Caption, column.Caption, UiStyle.SmallSize,
                r => r.Place(Vector2.Zero, new Vector2(column.Width, 80f), new Vector2(LeaderboardRow.Inset + column.X, 0f)),
                c => c.leaderbboard2PlaceColor, column.Align);
        UiKit.Rule(board.Transform, "Rule", 110f);
        var entries = EntryList(board.Transform);
        var info = UiKit.Label(board.Transform, "InfoText", "", UiStyle.SmallSize,
            r => r.Place(new Vector2(0.5f, 1f), new Vector2(1200f, 60f), new Vector2(0f, -14f)), c => c.leaderbboard2PlaceColor);

        // The screen binds the three buttons itself; the scene adds nothing to their clicks.
        var size = new Vector2(400f, UiStyle.ButtonSize.Y);
        var refresh = UiKit.Button(canvas.Transform, "RefreshButton", "REFRESH", size, new Vector2(-450f, 450f), static () => { });
        var play = UiKit.Button(canvas.Transform, "PlayButton", "PLAY", size, new Vector2(0f, 450f), static () => { });
        var menu = UiKit.Button(canvas.Transform, "MenuButton", "MENU", size, new Vector2(450f, 450f), static () => { });

        canvas.AddComponent<KivoLeaderboardUI>(s =>
        {
            s.entriesContainer = entries;
            s.entryTemplate = LeaderboardRow.Template;
            s.refreshButton = refresh;
            s.playButton = play;
            s.menuButton = menu;
            s.infoText = info;
            s.maxEntriesToShow = 100;
        });
        return canvas;
    }

    /// <summary>The scroll view under the captions; its content stacks the rows and grows with them.</summary>
    private static Transform EntryList(Transform board)
    {
        var view = UiKit.Node(board, "Entries", r => r.Stretch(LeaderboardRow.Inset, 130f, LeaderboardRow.Inset, 90f));
        view.AddComponent<Image>(i => i.Color = Color.Clear);
        var scroll = view.AddComponent<ScrollRect>();
        var content = new GameObject("Content", view.Transform);
        var rect = content.AddComponent<RectTransform>(r => r.TopRow(0f));
        content.AddComponent<VerticalLayoutGroup>(g => { g.Spacing = 6f; g.FitHeightToContent = true; });
        scroll.Content = rect;
        return content.Transform;
    }
}
