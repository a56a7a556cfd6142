namespace Deeplight.Engine.Audio.Synthesis;

/// <summary>
/// Attack, decay, sustain, release in seconds (sustain is a level). The attack rises in a
/// straight line, the decay falls exponentially toward the sustain level, and the release
/// eases to exactly zero so a note never ends with a click. A struck envelope (a drum, a bell,
/// a pluck) ignores how long the key is held: it rings its whole decay, then releases.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release, bool Struck = false)
{
    /// <summary>The decay falls to 1 % of the peak over its written length.</summary>
    private const float DecayRate = 4.6f;

    /// <summary>A hit: instant attack, ringing down to nothing over <paramref name="decay"/> seconds.</summary>
    public static Envelope Percussive(float decay, float attack = 0.002f) => new(attack, decay, 0f, decay * 0.25f, Struck: true);

    /// <summary>A struck note that rings <paramref name="decay"/> seconds whatever the gate.</summary>
    public static Envelope Strike(float attack, float decay, float release) => new(attack, decay, 0f, release, Struck: true);

    /// <summary>Seconds a note sounds when its key is held for <paramref name="gate"/> seconds.</summary>
    public float Length(float gate) => ReleaseStart(gate) + Release;

    public float Level(float t, float gate)
    {
        if (t < 0f) return 0f;
        float end = ReleaseStart(gate);
        if (t < end) return Held(t);
        float r = t - end;
        if (r >= Release) return 0f;
        float x = 1f - r / Release;
        return Held(end) * x * x * x;
    }

    private float ReleaseStart(float gate) => Struck ? Attack + Decay : MathF.Max(gate, 0f);

    private float Held(float t)
    {
        if (t < Attack) return t / Attack;
        if (Decay <= 0f) return Sustain;
        return Sustain + (1f - Sustain) * MathF.Exp(-DecayRate * (t - Attack) / Decay);
    }
}
