namespace Deeplight.Game.Content.UI;

/// <summary>Sizes of the game's screens, in reference units of the 1920x1080 canvas.</summary>
public static class UiStyle
{
    public const float TitleSize = 112f;
    public const float HeadingSize = 72f;
    public const float BodySize = 40f;
    public const float SmallSize = 30f;
    public const float ButtonTextSize = 44f;
    public const float HudSize = 52f;

    public const float CornerRadius = 28f;
    public const float ButtonRadius = 20f;
    public const float OutlineWidth = 3f;

    public static readonly Vector2 ButtonSize = new(460f, 104f);
    public static readonly Vector2 SmallButtonSize = new(96f, 96f);

    /// <summary>Canvas sorting: the in-game panels over the world, menus likewise.</summary>
    public const int ScreenCanvasOrder = 0;
}
