/*
 * Keeps one ring buffer per side under a shared index: each frame reads the oldest pair,
 * overwrites it with new input plus the opposite side's filtered echo, and steps on.
 */
namespace Deeplight.Engine.Audio.Synthesis;

/// <summary>An echo: each repeat crosses to the other side and comes back darker.</summary>
public sealed class FeedbackDelay : IStereoEffect
{
    private readonly float[] left;
    private readonly float[] right;
    private readonly float feedback;
    private readonly float wet;
    private OnePoleFilter darkenLeft;
    private OnePoleFilter darkenRight;
    private int at;

    public FeedbackDelay(float seconds, float feedback, float wet, float toneHz = 3500f)
    {
        // At least one frame, so a zero delay still has a slot to read.
        int frames = Math.Max(1, (int)(seconds * AudioClip.SampleRate));
        left = new float[frames];
        right = new float[frames];
        // Staying below 1 makes repeats fade.
        this.feedback = Math.Clamp(feedback, 0f, 0.95f);
        this.wet = wet;
        darkenLeft = new OnePoleFilter(toneHz);
        darkenRight = new OnePoleFilter(toneHz);
    }

    public void Process(ref float l, ref float r)
    {
        float echoL = left[at];
        float echoR = right[at];
        left[at] = darkenLeft.LowPass(l + echoR * feedback);
        right[at] = darkenRight.LowPass(r + echoL * feedback);
        if (++at == left.Length) at = 0;
        // Added after the buffers are fed, so wet changes the echo heard, not its repeats.
        l += echoL * wet;
        r += echoR * wet;
    }
}
