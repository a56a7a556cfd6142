/*
 * Builds the whole in-game canvas in code and wires it to the GameManager found on the given state
 * object. Create makes the canvas and its UIManager first, then calls one private builder per
 * screen, and only afterwards hands the finished panels to the manager. The builders also write
 * back into the game: Hud sets its timer and score system, and the buttons call its pause, restart
 * and exit methods. The returned record passes on the panels and two empty content nodes, which
 * other content fills.
 */
using Deeplight.Engine.Animation;
using Deeplight.Engine.UI;
using Deeplight.Game.Scripts.UI;

namespace Deeplight.Game.Content.UI;

/// <summary>The parts of the in-game screens that other content hangs its widgets on.</summary>
public sealed record InGameUi(UIManager Manager, GameObject Hud, GameObject StartPanel, GameObject PausePanel,
    GameObject ProgressPanel, GameObject ProgressContent, GameObject GameOverPanel, GameObject GameOverContent, GameObject TransitionImage);

/// <summary>
/// The screens of a game or tutorial scene, back to front: the heads-up display (timer, score,
/// pause button), the transition image, the start countdown with the control hints, the pause
/// panel, the progress panel (its content is filled by the upgrade offer) and the game-over panel.
/// </summary>
public static class InGamePanels
{
    /// <summary>Height of the heads-up band across the top, in canvas units; the timer, score and lens health sit inside it.</summary>
    public const float BandHeight = 150f;

    /// <summary>
    /// The state object must already carry a GameManager, because the builders dereference it at
    /// once. The call order of the builders is the sibling order on the canvas, so moving one
    /// changes what covers what.
    /// </summary>
    public static InGameUi Create(GameObject state, bool tutorial)
    {
        var game = state.GetComponent<GameManager>()!;
        var canvas = UiKit.Canvas("InGameCanvas");
        var manager = canvas.AddComponent<UIManager>();
        // The pause panel does not exist yet, so only the manager is set here; pausePanel follows
        // once Pause has built it.
        canvas.AddComponent<PauseKeyPanel>(p => p.panels = manager);

        var hud = Hud(canvas.Transform, game, manager, tutorial);
        var transition = Transition(canvas.Transform);
        var start = Countdown(canvas.Transform);
        var pause = Pause(canvas.Transform, game, manager);
        var (progress, progressContent) = Progress(canvas.Transform);
        var (over, overContent) = GameOver(canvas.Transform, game, tutorial);

        // The manager was added before the panels because the button callbacks capture it, so its
        // references can only be filled in now.
        manager.gameUI = hud.GetComponent<GameUIManager>();
        manager.transitionImage = transition;
        manager.startPanel = start;
        manager.pausePanel = pause;
        manager.progressPanel = progress;
        manager.winMobilePanel = over;
        canvas.GetComponent<PauseKeyPanel>()!.pausePanel = pause;
        return new InGameUi(manager, hud, start, pause, progress, progressContent, over, overContent, transition);
    }

    /// <summary>
    /// Builds the top band and its widgets and stores the timer and score system in the
    /// GameManager. Both labels fit inside BandHeight: the timer ends at 10 + 96 = 106 and the
    /// score at 30 + 90 = 120, below 150.
    /// </summary>
    private static GameObject Hud(Transform canvas, GameManager game, UIManager manager, bool tutorial)
    {
        var hud = UiKit.Node(canvas, "GameUI");
        hud.AddComponent<GameUIManager>();
        // Opaque, so that what swims up behind it never covers the timer, the score or the lens health.
        var band = UiKit.Node(hud.Transform, "TopBand", r => r.TopRow(BandHeight));
        // Purely a backdrop, so it must not take pointer hits.
        band.AddComponent<Image>(i => i.RaycastTarget = false);
        band.AddComponent<PaletteColor>(p => p.pick = c => c.UIBackgroundMainColor);

        var timerLabel = UiKit.Label(hud.Transform, "Timer", "0:00", 68f, r => r.Place(new Vector2(0.5f, 0f), new Vector2(420f, 96f), new Vector2(0f, 10f)));
        // The tutorial has no boss: its timer stays asleep and hidden, so it never ends a timer
        // phase ("SUB TIME", the boss music); the state holder still reads its 0 at game over.
        if (tutorial) timerLabel.GameObject.SetActive(false);
        // Assigned in the tutorial too, so gameTimer is set in both modes even though its object
        // is inactive there.
        game.gameTimer = timerLabel.GameObject.AddComponent<GameTimer>(t => t.timerText = timerLabel);

        var scoreLabel = UiKit.Label(hud.Transform, "Score", "SCORE: 0", UiStyle.HudSize,
            r => r.Place(new Vector2(0f, 0f), new Vector2(640f, 90f), new Vector2(48f, 30f)), c => c.defaultTextColor, TextAlign.Left);
        game.scoreSystem = scoreLabel.GameObject.AddComponent<ScoreSystem>(s => { s.scoreText = scoreLabel; s.score_name = "SCORE"; });

        var pauseButton = UiKit.Button(hud.Transform, "PauseButton", "II", UiStyle.SmallButtonSize, Vector2.Zero, () =>
        {
            // A click before the game is active, after it ends or during a pause does nothing, so
            // the panel cannot open over a game that was not just paused here.
            if (!game.IsActive || game.IsPaused) return;
            game.SetPause(true);
            manager.ShowPausePanel();
        });
        // The button is created at a plain position and then anchored to the top right corner, 40
        // units in from the edge.
        pauseButton.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0f), UiStyle.SmallButtonSize, new Vector2(-40f, 28f));
        return hud;
    }

    private static GameObject Transition(Transform canvas)
    {
        var go = UiKit.Node(canvas, "TransitionImage", active: false);
        go.AddComponent<Image>();
        go.AddComponent<Animator>(a =>
        {
            a.Controller = TransitionAnimation.Controller();
            // Scaled time would not carry the animation through a pause, and the transition plays
            // during one.
            a.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        });
        return go;
    }

    private static GameObject Countdown(Transform canvas)
    {
        var panel = UiKit.Node(canvas, "StartPanel", active: false);
        var card = UiKit.Card(panel.Transform, "Card", new Vector2(1560f, 560f), new Vector2(0f, -20f), alpha: 0.82f);
        var label = UiKit.Label(card.Transform, "Countdown", "", 72f, r => r.Place(new Vector2(0.5f, 0f), new Vector2(1400f, 200f), new Vector2(0f, 40f)),
            c => c.leaderbboard1PlaceColor);
        var controls = ControlHints.Create(card.Transform, new Vector2(0f, 110f));
        // The component sits on the hidden panel itself and receives both the empty countdown
        // label and the control hints.
        panel.AddComponent<StartPanel>(s => { s.timerText = label; s.controlsParent = controls; });
        return panel;
    }

    private static GameObject Pause(Transform canvas, GameManager game, UIManager manager)
    {
        var panel = UiKit.Node(canvas, "PausePanel", active: false);
        // Added before the card so that it lies behind it and darkens the playfield around it.
        UiKit.Dim(panel.Transform, "Dim", c => c.UIBackgroundMainColor, 0.72f);
        var card = UiKit.Card(panel.Transform, "Card", new Vector2(720f, 560f));
        UiKit.Label(card.Transform, "Title", "PAUSED", UiStyle.HeadingSize, r => r.Place(new Vector2(0.5f, 0f), new Vector2(640f, 120f), new Vector2(0f, 50f)),
            c => c.defaultTextColor);
        UiKit.ButtonColumn(card.Transform, new Vector2(0f, 10f), 36f,
            ("ResumeButton", "RESUME", Resume),
            ("MenuButton", "MENU", game.ExitMenu));
        return panel;

        void Resume()
        {
            // The reverse of the pause button: the game resumes first, then the panel is hidden.
            // Both calls are needed, as neither is made for the other here.
            game.SetPause(false);
            manager.HidePausePanel();
        }
    }

    private static (GameObject panel, GameObject content) Progress(Transform canvas)
    {
        var panel = UiKit.Node(canvas, "ProgressPanel", active: false);
        var card = UiKit.Card(panel.Transform, "Card", new Vector2(1560f, 860f));
        UiKit.Label(card.Transform, "Title", "CHOOSE AN UPGRADE", UiStyle.HeadingSize,
            r => r.Place(new Vector2(0.5f, 0f), new Vector2(1400f, 120f), new Vector2(0f, 40f)), c => c.leaderbboard1PlaceColor);
        UiKit.Label(card.Transform, "Subtitle", "THE DEEP GROWS DARKER \u2014 TAKE ONE GIFT OF LIGHT", UiStyle.BodySize,
            r => r.Place(new Vector2(0.5f, 0f), new Vector2(1400f, 60f), new Vector2(0f, 160f)), c => c.leaderbboard2PlaceColor);
        UiKit.Rule(card.Transform, "Rule", 240f);
        // The insets are left, top, right and bottom. On the 1560 by 860 card they leave 1440 by
        // 530 units, starting 30 below the rule.
        var content = UiKit.Node(card.Transform, "Offers", r => r.Stretch(60f, 270f, 60f, 60f));
        return (panel, content);
    }

    /// <summary>
    /// Builds the final card and returns the panel with its empty result area. ScoreSubmitPanel
    /// finds "Title", "ScoreText" and "TimeText" on the card by name, so renaming one breaks that
    /// lookup.
    /// </summary>
    private static (GameObject panel, GameObject content) GameOver(Transform canvas, GameManager game, bool tutorial)
    {
        var panel = UiKit.Node(canvas, "WinMobilePanel", active: false);
        var card = UiKit.Card(panel.Transform, "Card", new Vector2(1000f, 780f));
        UiKit.Label(card.Transform, "Title", "GAME OVER", UiStyle.TitleSize * 0.85f,
            r => r.Place(new Vector2(0.5f, 0f), new Vector2(900f, 140f), new Vector2(0f, 40f)), c => c.errorTextColor);
        var score = UiKit.Label(card.Transform, "ScoreText", "SCORE  0", UiStyle.HeadingSize,
            r => r.Place(new Vector2(0.5f, 0f), new Vector2(900f, 100f), new Vector2(0f, 200f)), c => c.defaultTextColor);
        var time = UiKit.Label(card.Transform, "TimeText", "TIME LEFT  0:00", UiStyle.BodySize,
            r => r.Place(new Vector2(0.5f, 0f), new Vector2(900f, 70f), new Vector2(0f, 310f)), c => c.leaderbboard2PlaceColor);
        var best = UiKit.Label(card.Transform, "BestText", "BEST  0", UiStyle.BodySize,
            r => r.Place(new Vector2(0.5f, 0f), new Vector2(900f, 70f), new Vector2(0f, 380f)), c => c.leaderbboard1PlaceColor);
        // Must be on the card itself: ScoreSubmitPanel looks for it on the result node's parent
        // and clears its score and time labels when it takes those lines over.
        card.AddComponent<GameOverSummary>(s => { s.scoreText = score; s.timeText = time; s.bestText = best; });
        UiKit.Rule(card.Transform, "Rule", 470f);
        // Leaves 1000 - 80 = 920 by 780 - 490 - 150 = 140 units, exactly what the submit form
        // uses: 365 + 3 × (15 + 170) = 920 wide, and 76 + 8 + 56 = 140 high. Change either side
        // only together with the other.
        var content = UiKit.Node(card.Transform, "Result", r => r.Stretch(40f, 490f, 40f, 150f));

        // Chosen once, when the card is built, so a tutorial restarts as a tutorial.
        Action restart = tutorial ? game.RestartTutorial : game.RestartGame;
        // At 400 wide and centred at -225 and 225, the two buttons leave a gap of 50 between them.
        var size = new Vector2(400f, UiStyle.ButtonSize.Y);
        UiKit.Button(card.Transform, "RestartButton", "RESTART", size, new Vector2(-225f, 290f), restart);
        UiKit.Button(card.Transform, "MenuButton", "MENU", size, new Vector2(225f, 290f), game.ExitMenu);
        return (panel, content);
    }
}
