using Deeplight.Engine.Core;

namespace Deeplight.Engine.Animation;

/// <summary>Advances the active animators of one runtime once a frame (step 9), in the order they were enabled.</summary>
public sealed class AnimationSystem
{
    private readonly List<Animator> animators = [];
    private Animator[] buffer = new Animator[16];

    internal AnimationSystem(Runtime owner) => _ = owner;

    internal void Register(Animator a)
    {
        if (!animators.Contains(a)) animators.Add(a);
    }

    internal void Unregister(Animator a) => animators.Remove(a);

    internal void Advance()
    {
        int n = animators.Count;
        if (buffer.Length < n) buffer = new Animator[Math.Max(n, buffer.Length * 2)];
        animators.CopyTo(buffer);
        for (int i = 0; i < n; i++)
        {
            var a = buffer[i];
            buffer[i] = null!;
            if (a.IsActiveAndEnabled && !a.destroyed) a.Advance();
        }
    }
}
