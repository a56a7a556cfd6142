using Deeplight.Engine.Core;
using Deeplight.Engine.Hosting;
using Deeplight.Engine.Timing;
using Deeplight.Game;
using Deeplight.Game.Content;
using Deeplight.Game.Content.Audio;
using Deeplight.Game.Content.Scenes;
using Deeplight.Game.Scripts.Lens;
using Deeplight.Game.Scripts.Managers;
using Deeplight.Game.Scripts.UI;

namespace Deeplight.BalanceProbe;

/// <summary>
/// Plays one seeded game headless and records its rounds. After each boss the first offered
/// upgrade is applied through the panel's button, as a player who always takes the top row would.
/// </summary>
public static class ProbeGame
{
    public const float DefaultFrameSeconds = 1f / 30f;

    public static List<RoundResult> Play(int seed, IProbePlayer player, float maxGameSeconds, float frameSeconds = DefaultFrameSeconds)
    {
        FreshBoot.ResetStatics();
        var rounds = new List<RoundResult>();
        using (var host = new TestHost(GameContent.Register, frameSeconds))
        {
            Rng.Seed(seed);
            host.LoadScene(GameScene.Name);
            AudioContent.CreateAudioService(); // the menu would have made it
            player.BeforeCountdownEnds(host);

            float roundStart = float.NaN;
            int bosses = 0;
            bool over = false;
            float healthAtBossDeath = 0f; // the lens is made whole again at the boss's end
            float Health() => LensDamageSystem.Instance?.CurrentLensHealth ?? 0f;
            void EndRound(RoundEnd end, float health) => rounds.Add(new RoundResult(rounds.Count + 1, Time.time - roundStart, health, bosses, end));

            EventBus.OnGameStart += () => roundStart = Time.time;
            EventBus.OnProgressSelected += () => roundStart = Time.time;
            EventBus.OnBossDied += () => healthAtBossDeath = Health();
            EventBus.OnBossEnd += () =>
            {
                bosses++;
                EndRound(RoundEnd.BossSunk, healthAtBossDeath);
            };
            EventBus.OnGameOver += () =>
            {
                over = true;
                EndRound(RoundEnd.LensBroke, 0f);
            };

            while (!over && Time.time < maxGameSeconds)
            {
                var game = GameManager.Instance!;
                if (game.IsPaused) ChooseFirstUpgrade();
                else if (game.IsActive) player.BeforeFrame(host);
                host.Step();
            }
            if (!over && !float.IsNaN(roundStart)) EndRound(RoundEnd.OutOfTime, Health());
        }
        FreshBoot.ResetStatics();
        return rounds;
    }

    /// <summary>Once the offer is on screen, presses its apply button with the top row selected.</summary>
    private static void ChooseFirstUpgrade()
    {
        var panel = EngineObject.FindFirstObjectByType<UpgradePanel>();
        if (panel == null || !panel.gameObject.ActiveInHierarchy || panel.SelectedUpgrade is null) return;
        panel.applyButton!.onClick.Invoke();
    }
}
