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
        UiKit.Node(board.transform, "Entries", r => r.Stretch(40f, 40f, 40f, 40f));
        UiKit.Button(canvas.transform, "MenuButton", "MENU", UiStyle.ButtonSize, new Vector2(0f, 450f),
            () => GameSceneManagerWrapper.Instance!.OpenMenu());
        return canvas;
    }
}
