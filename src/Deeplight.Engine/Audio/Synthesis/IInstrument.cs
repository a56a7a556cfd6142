namespace Deeplight.Engine.Audio.Synthesis;

/// <summary>
/// Something that plays a note: given a pitch, a loudness and how long the key is held. A note
/// depends on nothing but its arguments, so several notes may be rendered at once on different threads.
/// </summary>
public interface IInstrument
{
    /// <summary>How long a note keeps sounding after its key is released, in seconds.</summary>
    float Release { get; }

    /// <summary>How long a note sounds in all when its key is held for <paramref name="gateSeconds"/>.</summary>
    float Length(float gateSeconds) => gateSeconds + Release;

    /// <summary>
    /// Writes one mono note into <paramref name="output"/>, which is <see cref="Length"/>
    /// of the held time long. <paramref name="seed"/> varies what is random from note to note (phases, noise).
    /// </summary>
    void Render(Span<float> output, float frequency, float velocity, float gateSeconds, uint seed);
}
