/*
 * Holds the colours that the setter components copy onto cameras, graphics, sliders and buttons.
 * Awake publishes the instance, and the setters read CurrentPalette through it in their Start, so
 * the service must be awake before they start. They copy the colours only then, so changing the
 * index later does not recolour objects that have already started.
 */
namespace Deeplight.Game.Scripts.Managers.ColorSetter;

/// <summary>
/// The palette service: the designer's palettes and the index of the one in use. The first
/// instance lives for the whole run; a later copy destroys its own object.
/// </summary>
public sealed class ColorPaletteManager : Component
{
    public static ColorPaletteManager? Instance { get; private set; }

    // Color Palettes
    public List<ColorPalette>? palettes = [];
    /// <summary>
    /// Counts from 0 and may be out of range; CurrentPalette checks it on each read.
    /// </summary>
    public int currentPaletteIndex;

    /// <summary>
    /// Null when there is no list, the list is empty or the index is outside it: with 3 palettes, 0
    /// to 2 work and 3 gives null. The setters use the result without a null check, so a valid
    /// palette must be selected before they start.
    /// </summary>
    public ColorPalette? CurrentPalette
    {
        get
        {
            if (palettes is null) return null;
            if (currentPaletteIndex < 0 || currentPaletteIndex >= palettes.Count) return null;
            return palettes[currentPaletteIndex];
        }
    }

    protected override void Awake()
    {
        if (Instance != null)
        {
            Destroy(GameObject);
            // Leaves before the assignment below, so a later copy never replaces the instance
            // others already use.
            return;
        }
        Instance = this;
        ProcessState.Register(ResetInstance);
        DontDestroyOnLoad(GameObject);
    }

    /// <summary>Forgets the service (tests start each run without one).</summary>
    internal static void ResetInstance() => Instance = null;

    /// <summary>32 colours in five groups; a new palette starts with these defaults.</summary>
    public sealed class ColorPalette
    {
        // System
        public Color backgroundColor = new(0, 0, 0, 0);
        /// <summary>
        /// Buttons use it for their normal and selected states and, at alpha 0.4, when disabled.
        /// </summary>
        public Color buttonDefaultColor = new(0, 0, 0, 0);
        /// <summary>
        /// The highlight tint of buttons, but the pressed tint of volume sliders.
        /// </summary>
        public Color buttonHoverColor = new(0, 0, 0, 0);
        public Color ButtonClickColor = new(0, 0, 0, 0);
        public Color UIBackgroundMainColor = new(0, 0, 0, 0);
        public Color UIBackgroundSecondColor = new(0, 0, 0, 0);
        /// <summary>
        /// Colours the slider's fill image, not its handle states. Like the other all-zero defaults
        /// it has alpha 0 until a palette sets it.
        /// </summary>
        public Color musicSlid3erColor = new(0, 0, 0, 0);
        public Color healthSliderColor = new(0, 0, 0, 0);

        // Game
        public Color lightRayColor = new(1, 0.5f, 0, 1);
        public Color lensVerticalAxisColor = new(0, 1, 0, 1);
        public Color lensHorizontalAxisColor = new(1, 0, 0, 1);
        public Color enemyStartColor = new(0, 1, 0, 1);
        public Color enemyEndColor = new(1, 0, 0, 1);

        // Lens
        public Color dragAreaHoverColor = new(0, 0, 0, 0);
        public Color controlPointHoverColor = new(0, 0, 0, 0);
        public Color controlPointDragColor = new(0, 0, 0, 0);
        public Color verticalControlPointColor = new(0, 0, 0, 0);
        public Color verticalDragAreaColor = new(0, 0, 0, 0);
        public Color horizontalControlPointColor = new(0, 0, 0, 0);
        public Color horizontalDragAreaColor = new(0, 0, 0, 0);
        public Color rotationHandleDefaultColor = new(0, 0, 0, 0);
        public Color rotationHandleHoverColor = new(0, 0, 0, 0);
        public Color rotationHandleActiveColor = new(0, 0, 0, 0);

        // Text
        public Color defaultTextColor = new(1, 1, 1, 1);
        public Color errorTextColor = new(1, 0, 0, 1);
        public Color successTextColor = new(0, 1, 0, 1);
        public Color warningTextColor = new(1, 0.5f, 0, 1);

        // LeaderBoard
        public Color leaderbboard1PlaceColor = new(0, 0, 0, 0);
        public Color leaderbboard2PlaceColor = new(0, 0, 0, 0);
        public Color leaderbboard3PlaceColor = new(0, 0, 0, 0);
        public Color leaderbboardDefaultColor = new(0, 0, 0, 0);
        public Color leaderbboardCurrentColor = new(0, 0, 0, 0);
    }
}
