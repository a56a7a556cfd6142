using System.Diagnostics;
using System.Globalization;
using Deeplight.Engine.Core;
using Deeplight.Game.Content.Audio;
using SoundType = Deeplight.Game.Scripts.Managers.AudioManager.SoundType;

namespace Deeplight;

/// <summary>Logs how long after the first frame the menu music could be heard (its samples were ready).</summary>
internal sealed class MusicStartClock
{
    private Stopwatch? sinceFirstFrame;

    public void FrameEnded()
    {
        if (sinceFirstFrame is not null) return;
        var clock = sinceFirstFrame = Stopwatch.StartNew();
        var menu = GameSounds.Get(SoundType.MenuMusic);
        bool readyAlready = menu.IsReady;
        menu.Ready.ContinueWith(_ => Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Menu music ready {(readyAlready ? 0.0 : clock.Elapsed.TotalSeconds):0.000} s after the first frame.")), TaskScheduler.Default);
    }
}
