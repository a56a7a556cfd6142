using Deeplight.Engine.Core;

namespace Deeplight.Engine.UI;

/// <summary>
/// The root of a tree of widgets drawn over the world. Widgets are laid out in reference units
/// of a 1920x1080 screen. The scale is min(width / 1920, height / 1080) and the canvas covers
/// the whole window, so a window of another shape gets more room along one axis: widgets
/// anchored to the centre stay centred inside the 1920x1080 area, stretched ones fill the window.
/// Canvases draw by <see cref="SortingOrder"/> (higher on top); inside one canvas later children
/// draw over earlier ones.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly System.Numerics.Vector2 ReferenceResolution = new(1920f, 1080f);

    public int SortingOrder;

    /// <summary>Screen pixels per reference unit for a window of this size.</summary>
    public static float ScaleFor(int width, int height)
        => MathF.Max(0.0001f, MathF.Min(width / ReferenceResolution.X, height / ReferenceResolution.Y));

    /// <summary>Screen pixels per reference unit in the current window.</summary>
    public float ScaleFactor => ScaleFor(GameObject.runtime.Backend.ScreenWidth, GameObject.runtime.Backend.ScreenHeight);

    protected internal override void OnEnable() => GameObject.runtime.Ui.Register(this);

    protected internal override void OnDisable() => GameObject.runtime.Ui.Unregister(this);
}
