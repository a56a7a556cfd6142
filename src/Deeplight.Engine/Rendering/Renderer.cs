using Deeplight.Engine.Core;

namespace Deeplight.Engine.Rendering;

/// <summary>A component that draws into the world. Lower sorting orders draw first (further back).</summary>
public abstract class Renderer : Component
{
    public int SortingOrder;

    protected internal abstract void Draw(DrawContext context);
}
