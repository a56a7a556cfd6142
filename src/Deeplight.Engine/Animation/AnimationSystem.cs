using Deeplight.Engine.Core;

namespace Deeplight.Engine.Animation;

/// <summary>Advances the animation controllers of one runtime once a frame.</summary>
public sealed class AnimationSystem
{
    private readonly Runtime runtime;

    internal AnimationSystem(Runtime runtime) => this.runtime = runtime;

    internal void Advance() => _ = runtime;
}
