namespace Deeplight.Game.Content.UI;

/// <summary>The leaderboard screen's frame: the heading, the board (filled by the leaderboard screen) and the way back.</summary>
public static class LeaderboardUi
{
    public static GameObject Create()
    {
        var canvas = UiKit.Canvas("LeaderboardCanvas");
        UiKit.Label(canvas.transform, "Title", "LEADERBOARD", UiStyle.TitleSize,
            r => r.Place(new Vector2(0.5f, 0f), new Vector2(1400f, 160f), new Vector2(0f, 40f)), c => c.leaderbboard1PlaceColor);
        var board = UiKit.Card(canvas.transform, "Board", new Vector2(1280f, 680f), new Vector2(0f, 10f));
        var header = UiKit.Node(board.transform, "Header", r => r.TopRow(80f, 24f));
        (string caption, float x, float width, TextAlign align)[] columns =
        [
            ("RANK", 60f, 160f, TextAlign.Left), ("DIVER", 240f, 600f, TextAlign.Left), ("SCORE", 860f, 360f, TextAlign.Right),
        ];
        foreach (var (caption, x, width, align) in columns)
            UiKit.Label(header.transform, caption, caption, UiStyle.SmallSize,
                r => r.Place(Vector2.Zero, new Vector2(width, 80f), new Vector2(x, 0f)), c => c.leaderbboard2PlaceColor, align);
        UiKit.Rule(board.transform, "Rule", 110f);
        UiKit.Node(board.transform, "Entries", r => r.Stretch(40f, 130f, 40f, 30f));
        UiKit.Button(canvas.transform, "MenuButton", "MENU", UiStyle.ButtonSize, new Vector2(0f, 450f),
            () => GameSceneManagerWrapper.Instance!.OpenMenu());
        return canvas;
    }
}
