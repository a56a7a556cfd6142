using System.Numerics;
using Deeplight.Engine.Core;
using Deeplight.Engine.Rendering;

namespace Deeplight.Engine.UI;

/// <summary>Base of the widget components: knows where its object was laid out in the last pass.</summary>
public abstract class UIBehaviour : Component
{
    /// <summary>The object's rectangle on screen in pixels, as of the last layout pass.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>Pixels per reference unit on each axis for this object (canvas scale times the object scales).</summary>
    public Vector2 PixelScale { get; internal set; } = Vector2.One;

    /// <summary>The clipping rectangle of a scroll view around it, or an unbounded one.</summary>
    internal Rect clip = UiLayout.NoClip;

    public RectTransform? RectTransform => GetComponent<RectTransform>();
}
