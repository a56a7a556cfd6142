/*
 * Drives the panels of a game scene from the event hub. Awake subscribes the handlers, and Start
 * settles the opening state with only the heads-up display showing. Game over and the end of a
 * boss clear the screen through HideAll, then PlayTransitionAnim runs the transition and opens the
 * panel from a callback. The subscriptions last until OnDestroy, so they outlive a call to Hide.
 */
using System.Collections;
using Deeplight.Engine.Animation;
using Deeplight.Engine.UI;
using Deeplight.Game.Scripts.UI;

namespace Deeplight.Game.Scripts.Managers;

/// <summary>
/// Switches the full-screen panels of a game scene as the game moves on: the start countdown,
/// the heads-up display, the transition into the progress panel after a boss and into the
/// game-over panel, and the pause panel for scene controls.
/// </summary>
public sealed class UIManager : Component
{
    internal GameObject? winPanel;
    internal GameObject? winMobilePanel;
    internal GameObject? pausePanel;
    internal GameObject? startPanel;
    internal GameObject? progressPanel;
    internal GameUIManager? gameUI;
    internal GameObject? transitionImage;

    protected override void Awake()
    {
        // The panels are on between Awake and Start, which lets components on them wake and
        // subscribe, as GameOverSummary does in its Awake.
        ShowAll();
        SubscribeDependencies();
    }

    protected override void Start()
    {
        HideAll();
        // HideAll has just hidden the heads-up display as well, so it is shown again.
        gameUI!.ShowUI();
        transitionImage!.SetActive(false);
        transitionImage.GetComponent<Image>()!.Color = ColorPaletteManager.Instance!.CurrentPalette!.UIBackgroundMainColor;
    }

    protected override void OnDestroy() => UnsubscribeDependencies();

    private void SubscribeDependencies()
    {
        EventBus.OnGameStart += HandleGameStart;
        EventBus.OnGameOpen += HandleGameOpen;
        EventBus.OnGameOver += ShowWinPanel;
        EventBus.OnBossEnd += ShowProgressPanel;
        EventBus.OnProgressSelected += ResetTransitionAnim;
        // The heads-up display comes back once the upgrade is chosen; nothing else would show it again.
        EventBus.OnProgressSelected += ShowGameUI;
    }

    private void UnsubscribeDependencies()
    {
        EventBus.OnGameStart -= HandleGameStart;
        EventBus.OnGameOpen -= HandleGameOpen;
        EventBus.OnGameOver -= ShowWinPanel;
        EventBus.OnBossEnd -= ShowProgressPanel;
        EventBus.OnProgressSelected -= ResetTransitionAnim;
        EventBus.OnProgressSelected -= ShowGameUI;
    }

    private void HandleGameStart() => gameUI!.ShowUI();

    private void HandleGameOpen()
    {
        gameUI!.HideUI();
        startPanel!.SetActive(true);
        startPanel.GetComponent<StartPanel>()!.StartAnim();
    }

    private void ShowWinPanel()
    {
        HideAll();
        PlayTransitionAnim(() => winMobilePanel!.SetActive(true));
    }

    private void ShowProgressPanel()
    {
        HideAll();
        PlayTransitionAnim(() => progressPanel!.SetActive(true));
    }

    private void ResetTransitionAnim()
    {
        // PlayTransitionAnim leaves the image active when it finishes, so it is switched off here
        // once the upgrade is chosen.
        transitionImage!.SetActive(false);
        transitionImage.GetComponent<Animator>()!.SetTrigger("OnStart");
    }

    public void ShowPausePanel()
    {
        HideAll();
        pausePanel!.SetActive(true);
    }

    public void HidePausePanel()
    {
        pausePanel!.SetActive(false);
        gameUI!.ShowUI();
    }

    public void ShowGameUI() => gameUI!.ShowUI();

    public void HideGameUI() => gameUI!.HideUI();

    /// <summary>
    /// Brings back only the root object; the panels and the heads-up display that Hide switched off
    /// stay off until shown.
    /// </summary>
    public void Show() => GameObject.SetActive(true);

    public void Hide()
    {
        HideAll();
        GameObject.SetActive(false);
    }

    /// <summary>
    /// winPanel, winMobilePanel and progressPanel are skipped when unset, while pausePanel and
    /// startPanel must be set.
    /// </summary>
    private void ShowAll()
    {
        if (winPanel) winPanel!.SetActive(true);
        if (winMobilePanel) winMobilePanel!.SetActive(true);
        pausePanel!.SetActive(true);
        startPanel!.SetActive(true);
        if (progressPanel) progressPanel!.SetActive(true);
    }

    private void HideAll()
    {
        if (winPanel) winPanel!.SetActive(false);
        if (winMobilePanel) winMobilePanel!.SetActive(false);
        pausePanel!.SetActive(false);
        startPanel!.SetActive(false);
        if (progressPanel) progressPanel!.SetActive(false);
        gameUI!.HideUI();
    }

    private void PlayTransitionAnim(Action onComplete)
    {
        transitionImage!.SetActive(true);
        var animator = transitionImage.GetComponent<Animator>()!;
        animator.SetTrigger("End");
        StartRoutine(WaitForAnimation(animator, onComplete));
    }

    private static IEnumerator WaitForAnimation(Animator animator, Action? onComplete)
    {
        // Waits a frame so the animator can act on the "End" trigger; read at once, the state
        // could still be the old one, already past 1, and the panel would open without a
        // transition.
        yield return null;
        // A normalized time of 1 is one full play of the state, so 0.4 means 40 percent done.
        while (animator.GetCurrentAnimatorStateInfo(0).NormalizedTime < 1f)
            yield return null;
        onComplete?.Invoke();
    }
}
