using Deeplight.Engine.Core;

namespace Deeplight.Engine.Audio;

/// <summary>
/// Plays a clip on a bus of the mixer: one main voice (play, stop, pause, resume, a play position
/// that may be set while stopped) and any number of one-shots over it. The engine mixes every
/// enabled source; an audio thread may be reading its state, so all of it is behind a lock.
/// </summary>
public sealed class AudioSource : Component
{
    private const int MaxOneShots = 16;

    private readonly Lock sync = new();
    private readonly Voice main = new();
    private readonly List<Voice> oneShots = [];
    // Voices that were cut off (by a restart or a stop) fading out over a few milliseconds, so they never click.
    private readonly List<Voice> tails = [];
    private AudioClip? currentClip;
    private float currentVolume = 1f;
    private bool looping;
    private bool playing;
    private bool paused;
    private AudioMixerGroup? output;

    public AudioClip? Clip
    {
        get { lock (sync) return currentClip; }
        set
        {
            lock (sync)
            {
                if (ReferenceEquals(currentClip, value)) return;
                CutOffMain();
                currentClip = value;
                playing = false;
                paused = false;
                main.Position = 0;
            }
        }
    }

    /// <summary>The source's own level, 0 to 1; the buses apply on top of it.</summary>
    public float Volume
    {
        get { lock (sync) return currentVolume; }
        set { lock (sync) currentVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    }

    public bool Loop
    {
        get { lock (sync) return looping; }
        set { lock (sync) looping = value; }
    }

    /// <summary>The bus this source plays on; none means the master bus.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup
    {
        get { lock (sync) return output; }
        set { lock (sync) output = value; }
    }

    /// <summary>The main voice plays and is not paused.</summary>
    public bool IsPlaying
    {
        get { lock (sync) return playing && !paused; }
    }

    /// <summary>The play position in seconds. Set while stopped, the next Play starts there.</summary>
    public float Time
    {
        get { lock (sync) return main.Position / (float)AudioClip.SampleRate; }
        set => TimeSamples = (int)MathF.Round((float.IsNaN(value) ? 0f : value) * AudioClip.SampleRate);
    }

    /// <summary>The play position in sample frames.</summary>
    public int TimeSamples
    {
        get { lock (sync) return (int)main.Position; }
        set
        {
            lock (sync)
            {
                int end = currentClip?.Samples ?? 0;
                long to = Math.Clamp(value, 0, Math.Max(end - 1, 0));
                if (playing && !paused && to != main.Position)
                {
                    CutOffMain();
                    main.Start(currentClip!, to, 1f);
                }
                else main.Position = to;
            }
        }
    }

    /// <summary>Plays the clip: from the start when it plays already, from the play position when stopped or paused.</summary>
    public void Play()
    {
        lock (sync)
        {
            if (currentClip is null) return;
            long from = main.Position;
            if (playing && !paused)
            {
                CutOffMain();
                from = 0;
            }
            main.Start(currentClip, from, 1f);
            playing = true;
            paused = false;
        }
    }

    /// <summary>Stops the clip and its one-shots; the play position returns to the start.</summary>
    public void Stop()
    {
        lock (sync)
        {
            CutOffMain();
            foreach (var shot in oneShots)
                if (shot.TailForCutOff() is { } tail) tails.Add(tail);
            oneShots.Clear();
            playing = false;
            paused = false;
            main.Position = 0;
        }
    }

    /// <summary>Holds the clip and its one-shots where they are.</summary>
    public void Pause()
    {
        lock (sync) paused = true;
    }

    /// <summary>Continues after Pause; a stopped source stays stopped.</summary>
    public void UnPause()
    {
        lock (sync)
        {
            if (!paused) return;
            paused = false;
            if (playing) main.Start(currentClip!, main.Position, 1f);
        }
    }

    /// <summary>Plays a clip once over whatever the source plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot is null) return;
        lock (sync)
        {
            if (oneShots.Count >= MaxOneShots) oneShots.RemoveAt(0);
            oneShots.Add(new Voice().Start(shot, 0, Math.Max(volumeScale, 0f)));
        }
    }

    protected internal override void OnEnable() => GameObject.runtime.Audio.Add(this);

    protected internal override void OnDisable()
    {
        GameObject.runtime.Audio.Remove(this);
        Stop();
    }

    protected internal override void OnDestroy() => GameObject.runtime.Audio.Remove(this);

    /// <summary>Adds this source's sound for the next frames; called by the mixer.</summary>
    internal void MixInto(Span<float> buffer, int frames, AudioMixerGroup master)
    {
        lock (sync)
        {
            float bus = (output ?? master).EffectiveGain;
            float gain = currentVolume * bus;
            if (!paused)
            {
                if (playing && currentClip is not null && !main.MixInto(buffer, frames, gain, looping))
                    playing = false;
                for (int i = oneShots.Count - 1; i >= 0; i--)
                {
                    var shot = oneShots[i];
                    if (!shot.MixInto(buffer, frames, gain * shot.VolumeScale, loop: false)) oneShots.RemoveAt(i);
                }
            }
            for (int i = tails.Count - 1; i >= 0; i--)
            {
                var tail = tails[i];
                if (!tail.MixInto(buffer, Math.Min(frames, Voice.RampFrames), 0f, loop: false) || tail.Gain <= 0f) tails.RemoveAt(i);
            }
        }
    }

    private void CutOffMain()
    {
        if (playing && !paused && main.TailForCutOff() is { } tail) tails.Add(tail);
    }
}
