using Deeplight.Engine.Core;
using Deeplight.Engine.Rendering;

namespace Deeplight.Engine.UI;

/// <summary>The canvases of one runtime: pointer and focus events, and drawing of the widgets.</summary>
public sealed class UiSystem
{
    private readonly Runtime runtime;

    internal UiSystem(Runtime runtime) => this.runtime = runtime;

    internal void ProcessEvents() => _ = runtime;

    internal void Draw(DrawContext context) => _ = context;
}
