namespace Deeplight.Engine.Audio.Synthesis;

/// <summary>
/// Attack, decay, sustain, release in seconds (sustain is a level). The attack rises in a
/// straight line, the decay falls exponentially toward the sustain level, and the release
/// eases to exactly zero so a note never ends with a click.
/// </summary>
public readonly record struct Envelope(float attack, float decay, float sustain, float release)
{
    /// <summary>A hit: instant attack, decaying to nothing over <paramref name="decay"/> seconds.</summary>
    public static Envelope Percussive(float decay, float attack = 0.002f) => new(attack, decay, 0f, decay * 0.5f);

    /// <summary>Seconds a note sounds when its key is held for <paramref name="gate"/> seconds.</summary>
    public float Length(float gate) => MathF.Max(gate, 0f) + release;

    public float Level(float t, float gate)
    {
        if (t < 0f) return 0f;
        if (t < gate) return Held(t);
        float r = t - gate;
        if (r >= release) return 0f;
        float x = 1f - r / release;
        return Held(gate) * x * x * x;
    }

    private float Held(float t)
    {
        if (t < attack) return t / attack;
        if (decay <= 0f) return sustain;
        return sustain + (1f - sustain) * MathF.Exp(-4.6f * (t - attack) / decay);
    }
}
