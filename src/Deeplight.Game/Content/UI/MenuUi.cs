using Deeplight.Engine.UI;

namespace Deeplight.Game.Content.UI;

/// <summary>The title screen's buttons, each bound to the scene switcher.</summary>
public static class MenuUi
{
    private static readonly Vector2 MenuButtonSize = new(540f, 92f);

    public static GameObject Create()
    {
        var canvas = UiKit.Canvas("MenuCanvas");
        var column = UiKit.Node(canvas.transform, "Buttons", r => r.Center(new Vector2(600f, 460f), new Vector2(0f, 230f)));
        (string name, string caption, Action onClick)[] buttons =
        [
            ("PlayButton", "PLAY", () => GameSceneManagerWrapper.Instance!.StartGame()),
            ("TutorialButton", "TUTORIAL", () => GameSceneManagerWrapper.Instance!.StartTutorial()),
            ("LeaderboardButton", "LEADERBOARD", () => GameSceneManagerWrapper.Instance!.OpenLeaderboard()),
            ("ExitButton", "EXIT", Application.Quit),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, caption, onClick) = buttons[i];
            UiKit.Button(column.transform, name, caption, MenuButtonSize, new Vector2(0f, -171f + i * 114f), onClick);
        }
        return canvas;
    }
}
