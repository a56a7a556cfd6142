using Deeplight.Engine.UI;

namespace Deeplight.Game.Content.UI;

/// <summary>
/// The row template of the leaderboard: place, name, star tier, boss count and score in columns
/// that line up with the board's captions. The row's own image is the current player's highlight
/// (clear until the screen colours it, drawn at a quarter strength); the "Glow" child is the
/// wash that the first three places take. "StarsContainer" holds the tiers 0 to 4 as rows of pearls.
/// </summary>
public static class LeaderboardRow
{
    public readonly record struct Column(string Caption, string Child, float X, float Width, TextAlign Align);

    /// <summary>Left and right inset of the list inside the board card.</summary>
    public const float Inset = 40f;

    public const float Height = 56f;

    /// <summary>Columns in the list's own coordinates (1200 units wide).</summary>
    public static readonly Column[] Columns =
    [
        new("RANK", "RankText", 20f, 120f, TextAlign.Left),
        new("DIVER", "NameText", 150f, 470f, TextAlign.Left),
        new("STARS", "StarsContainer", 630f, 200f, TextAlign.Center),
        new("BOSS", "BossText", 840f, 120f, TextAlign.Center),
        new("SCORE", "ScoreText", 970f, 210f, TextAlign.Right),
    ];

    private const int StarTiers = 5;
    private const float PearlSize = 22f;
    private const float PearlGap = 14f;

    public static readonly Template Template = new("LeaderboardEntry", Build);

    private static GameObject Build()
    {
        var row = new GameObject("LeaderboardEntry");
        row.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(0f, Height));
        Image highlight = null!;
        highlight = row.AddComponent<Image>(i =>
        {
            i.Color = Color.Clear;
            i.RaycastTarget = false;
            i.Shape = ImageShape.Custom;
            i.Drawing = (context, rect, color) => DrawHighlight(context, highlight, rect, color);
        });

        var glow = UiKit.Node(row.Transform, "Glow");
        glow.AddComponent<Image>(i => { i.Color = Color.Clear; i.CornerRadius = 12f; i.RaycastTarget = false; });

        // The screen colours the place, name and score; only the boss count keeps a colour of its own.
        foreach (var column in Columns)
        {
            if (column.Child == "StarsContainer") Stars(row.Transform, column);
            else
                UiKit.Label(row.Transform, column.Child, "", 36f,
                    r => r.Place(Vector2.Zero, new Vector2(column.Width, Height), new Vector2(column.X, 0f)),
                    column.Child == "BossText" ? c => c.leaderbboard2PlaceColor : null, column.Align);
        }
        return row;
    }

    /// <summary>
    /// The current player's highlight: a soft wash of the colour with a solid bar at the left,
    /// kept inside the list's scroll view like the rest of the row.
    /// </summary>
    private static void DrawHighlight(DrawContext context, Image image, Rect rect, Color color)
    {
        if (color.A <= 0f) return;
        var shown = rect;
        for (var t = image.Transform.Parent; t; t = t!.Parent)
        {
            var view = t!.GameObject.GetComponent<ScrollRect>();
            if (!view) continue;
            var clip = view!.ScreenRect;
            float top = MathF.Max(rect.Y, clip.Y), bottom = MathF.Min(rect.YMax, clip.YMax);
            shown = new Rect(rect.X, top, rect.Width, bottom - top);
            break;
        }
        if (shown.Height <= 0f) return;
        float px = image.PixelScale.Y;
        context.ScreenRect(shown, color.WithAlpha(color.A * 0.22f), MathF.Min(12f * px, shown.Height / 2f));
        context.ScreenRect(new Rect(shown.X, shown.Y, 8f * px, shown.Height), color);
    }

    /// <summary>Five tiers, the k-th with k pearls; the screen shows the one its score earns.</summary>
    private static void Stars(Transform row, Column column)
    {
        var container = UiKit.Node(row, "StarsContainer", r => r.Place(Vector2.Zero, new Vector2(column.Width, Height), new Vector2(column.X, 0f)));
        for (int tier = 0; tier < StarTiers; tier++)
        {
            var group = UiKit.Node(container.Transform, "Tier" + tier);
            float span = tier * PearlSize + (tier - 1) * PearlGap;
            for (int k = 0; k < tier; k++)
            {
                float x = -span / 2f + PearlSize / 2f + k * (PearlSize + PearlGap);
                var pearl = UiKit.Node(group.Transform, "Pearl", r => r.Center(new Vector2(PearlSize, PearlSize), new Vector2(x, 0f)));
                pearl.AddComponent<Image>(i => { i.Shape = ImageShape.Circle; i.RaycastTarget = false; });
                pearl.AddComponent<PaletteColor>(p => p.pick = c => c.leaderbboard1PlaceColor);
            }
        }
    }
}
