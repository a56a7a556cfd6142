using Deeplight.Engine.Core;

namespace Deeplight.Engine.Animation;

/// <summary>Advances the active animators of one runtime once a frame (step 9), in the order they were enabled.</summary>
public sealed class AnimationSystem
{
    private readonly List<Animator> animators = [];
    private readonly ListSnapshot<Animator> snapshot = new();

    internal AnimationSystem(Runtime owner) => _ = owner;

    internal void Register(Animator a)
    {
        if (!animators.Contains(a)) animators.Add(a);
    }

    internal void Unregister(Animator a) => animators.Remove(a);

    internal void Advance()
    {
        int n = snapshot.Take(animators);
        for (int i = 0; i < n; i++)
        {
            var a = snapshot.At(i);
            if (a.IsActiveAndEnabled && !a.destroyed) a.Advance();
        }
    }
}
