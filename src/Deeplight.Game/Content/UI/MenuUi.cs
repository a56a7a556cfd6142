using Deeplight.Engine.UI;

namespace Deeplight.Game.Content.UI;

/// <summary>
/// The title screen: the main menu panel (open from the start, so the menu music plays) with its
/// buttons bound to the menu, and the settings panel that its SETTINGS button shows.
/// </summary>
public static class MenuUi
{
    private static readonly Vector2 MenuButtonSize = new(540f, 92f);
    private static readonly Vector2 SettingsButtonSize = new(300f, 84f);

    public static GameObject Create()
    {
        var canvas = UiKit.Canvas("MenuCanvas");
        var panel = UiKit.Node(canvas.Transform, "MainMenuPanel");
        var menu = canvas.AddComponent<MenuManager>(m => { m.activeOnStart = true; m.mainMenuPanel = panel; });

        var column = UiKit.Node(panel.Transform, "Buttons", r => r.Center(new Vector2(600f, 460f), new Vector2(0f, 230f)));
        (string name, string caption, Action onClick)[] buttons =
        [
            ("PlayButton", "PLAY", menu.PlayGame),
            ("TutorialButton", "TUTORIAL", menu.PlayTutorial),
            ("LeaderboardButton", "LEADERBOARD", menu.ShowLeaderboard),
            ("ExitButton", "EXIT", menu.Exit),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, caption, onClick) = buttons[i];
            UiKit.Button(column.Transform, name, caption, MenuButtonSize, new Vector2(0f, -171f + i * 114f), onClick);
        }

        var settings = SettingsUi.Create(panel.Transform);
        var open = UiKit.Button(panel.Transform, "SettingsButton", "SETTINGS", SettingsButtonSize, Vector2.Zero,
            () => settings.GameObject.SetActive(true), UiStyle.SmallSize);
        open.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0f), SettingsButtonSize, new Vector2(-40f, 36f));
        // The settings panel draws over the button that opens it.
        settings.Transform.SetAsLastSibling();
        return canvas;
    }
}
