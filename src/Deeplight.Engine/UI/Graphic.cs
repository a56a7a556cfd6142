using Deeplight.Engine.Core;
using Deeplight.Engine.Rendering;

namespace Deeplight.Engine.UI;

/// <summary>A widget that draws: an image or a text label. Graphics are what the pointer hits.</summary>
public abstract class Graphic : UIBehaviour
{
    public Color Color = Color.White;

    /// <summary>Whether the pointer can hit it (and so be blocked by it).</summary>
    public bool RaycastTarget = true;

    /// <summary>The tint of a selectable that uses this graphic, times its multiplier.</summary>
    internal Color tint = Color.White;

    /// <summary>The colour it is drawn with: its own colour times the tint of its selectable.</summary>
    public Color DrawColor => Color * tint;

    protected internal abstract void Draw(DrawContext context);
}
