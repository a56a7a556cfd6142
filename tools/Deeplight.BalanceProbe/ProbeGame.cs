using Deeplight.Engine.Core;
using Deeplight.Engine.Hosting;
using Deeplight.Engine.Timing;
using Deeplight.Engine.UI;
using Deeplight.Game.Content;
using Deeplight.Game.Content.Audio;
using Deeplight.Game.Content.Scenes;
using Deeplight.Game.Scripts.Lens;
using Deeplight.Game.Scripts.Managers;
using Deeplight.Game.Scripts.UI;

namespace Deeplight.BalanceProbe;

/// <summary>
/// Plays one seeded game headless and records its rounds. After each boss the player picks a
/// row of the offer by clicking its toggle, then presses the panel's apply button.
/// </summary>
public static class ProbeGame
{
    public const float DefaultFrameSeconds = 1f / 30f;

    public static List<RoundResult> Play(int seed, IProbePlayer player, float maxGameSeconds, float frameSeconds = DefaultFrameSeconds)
    {
        var rounds = new List<RoundResult>();
        using (var host = new TestHost(GameContent.Register, frameSeconds, randomSeed: seed))
        {
            host.LoadScene(GameScene.Name);
            AudioContent.CreateAudioService(); // the menu would have made it
            player.BeforeCountdownEnds(host);

            float roundStart = float.NaN;
            int bosses = 0;
            bool over = false;
            float healthAtBossDeath = 0f; // the lens is made whole again at the boss's end
            float Health() => LensDamageSystem.Instance?.CurrentLensHealth ?? 0f;
            void EndRound(RoundEnd end, float health) => rounds.Add(new RoundResult(rounds.Count + 1, Time.ScaledTime - roundStart, health, bosses, end));

            EventBus.OnGameStart += () => roundStart = Time.ScaledTime;
            EventBus.OnProgressSelected += () => roundStart = Time.ScaledTime;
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

            while (!over && Time.ScaledTime < maxGameSeconds)
            {
                var game = GameManager.Instance!;
                if (game.IsPaused) ChooseUpgrade(player);
                else if (game.IsActive) player.BeforeFrame(host);
                host.Step();
            }
            if (!over && !float.IsNaN(roundStart)) EndRound(RoundEnd.OutOfTime, Health());
        }
        return rounds;
    }

    private static string LabelOf(Toggle toggle)
    {
        var label = toggle.GetComponentInChildren<Text>(includeInactive: true)
            ?? toggle.Transform.Parent?.GetComponentInChildren<Text>(includeInactive: true);
        return label?.Content ?? "";
    }

    /// <summary>Lets a player make its preparations in a game scene that is then thrown away.</summary>
    public static void Prepare(IProbePlayer player)
    {
        using var host = new TestHost(GameContent.Register, DefaultFrameSeconds);
        host.LoadScene(GameScene.Name);
        player.BeforeCountdownEnds(host);
    }

    /// <summary>Once the offer is on screen, turns on the row the player prefers and presses apply.</summary>
    private static void ChooseUpgrade(IProbePlayer player)
    {
        var panel = EngineObject.FindFirstObjectByType<UpgradePanel>();
        if (panel == null || !panel.GameObject.ActiveInHierarchy || panel.SelectedUpgrade is null) return;
        var labels = panel.CurrentToggles.Select(LabelOf).ToList();
        int row = Math.Clamp(player.ChooseUpgrade(labels), 0, labels.Count - 1);
        panel.CurrentToggles[row].IsOn = true;
        panel.applyButton!.OnClick.Invoke();
    }
}
