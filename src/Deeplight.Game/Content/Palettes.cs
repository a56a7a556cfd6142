/*
 * Supplies the game's colours in two sets that live differently. The scenery set is one shared
 * object, made when the class is initialised, which builders and drawings read directly. The Abyss
 * set is built anew by each call: a scene's palette service receives one as its only palette,
 * while the menu title and the enemy halo each take a single colour from a palette of their own. A
 * change to the service's palette at run time therefore does not reach those two through this
 * class.
 */
using ColorPalette = Deeplight.Game.Scripts.Managers.ColorSetter.ColorPaletteManager.ColorPalette;

namespace Deeplight.Game.Content;

/// <summary>
/// The game's colour palettes. "Abyss" is the one in use: deep teal water, warm light, bright handles;
/// <see cref="Scenery"/> holds the colours of the sea and the drawings that go with it.
/// </summary>
public static class Palettes
{
    /// <summary>
    /// Readers share this one object, but the lens glass, the lens rim and the key cap letters are
    /// copied into static fields when their classes initialise, so a later assignment here would
    /// miss them. A colour added to SceneryPalette but not set here compiles and keeps its default
    /// value.
    /// </summary>
    public static SceneryPalette Scenery { get; } = new()
    {
        seaDeepColor = Color.FromHex("#04121C"),
        seaSurfaceGlowColor = Color.FromHex("#1B5F7A"),
        lightShaftColor = Color.FromHex("#9FE8F255"),
        seabedColor = Color.FromHex("#031017"),
        weedColor = Color.FromHex("#0C3B3A"),
        backdropBubbleColor = Color.FromHex("#BFEFFF40"),

        eyeColor = Color.FromHex("#F4FBFF"),
        pupilColor = Color.FromHex("#061821"),
        metalColor = Color.FromHex("#33505E"),
        metalDarkColor = Color.FromHex("#1B2F38"),
        hullColor = Color.FromHex("#6F93A3"),
        portholeColor = Color.FromHex("#FFE9A3"),
        bubbleColor = Color.FromHex("#BFEFFF"),

        lightHousingColor = Color.FromHex("#1B3A4B"),
        lensGlassColor = Color.FromHex("#9FE3FF4D"),
        lensRimColor = Color.FromHex("#DDF6FFD0"),

        subtitleColor = Color.FromHex("#9FE8F2"),
        keyCapLetterColor = Color.FromHex("#0B2433"),
        outlineColor = new Color(1f, 1f, 1f, 0.18f),
        textShadowColor = new Color(0f, 0f, 0f, 0.45f),
        healthBarBackColor = new Color(0.02f, 0.09f, 0.14f, 0.8f),
    };

    /// <summary>
    /// Eight-digit values end in the opacity: the vertical drag area is the vertical control
    /// point's #4FD1C5 with 40 added, which is 64 / 255, about a quarter opaque.
    /// </summary>
    public static ColorPalette Abyss() => new()
    {
        // System
        backgroundColor = Color.FromHex("#082536"),
        buttonDefaultColor = Color.FromHex("#17506B"),
        buttonHoverColor = Color.FromHex("#1D6688"),
        ButtonClickColor = Color.FromHex("#8A5A00"),
        UIBackgroundMainColor = Color.FromHex("#04131D"),
        UIBackgroundSecondColor = Color.FromHex("#0E3A52"),
        musicSlid3erColor = Color.FromHex("#4FD1C5"),
        healthSliderColor = Color.FromHex("#5EE6A8"),

        // Game
        lightRayColor = Color.FromHex("#FFE38A"),
        lensVerticalAxisColor = Color.FromHex("#7FE3D4"),
        lensHorizontalAxisColor = Color.FromHex("#F59AB0"),
        enemyStartColor = Color.FromHex("#7CF0B8"),
        enemyEndColor = Color.FromHex("#FF4F6A"),

        // Lens
        dragAreaHoverColor = Color.FromHex("#FFFFFF40"),
        controlPointHoverColor = Color.FromHex("#FFF3B0"),
        controlPointDragColor = Color.FromHex("#FFD166"),
        verticalControlPointColor = Color.FromHex("#4FD1C5"),
        verticalDragAreaColor = Color.FromHex("#4FD1C540"),
        horizontalControlPointColor = Color.FromHex("#F78CA2"),
        horizontalDragAreaColor = Color.FromHex("#F78CA240"),
        rotationHandleDefaultColor = Color.FromHex("#8FB8DEA0"),
        rotationHandleHoverColor = Color.FromHex("#C3E0FF"),
        rotationHandleActiveColor = Color.FromHex("#FFD166"),

        // Text
        defaultTextColor = Color.FromHex("#E8F6FF"),
        errorTextColor = Color.FromHex("#FF5D73"),
        successTextColor = Color.FromHex("#5EE6A8"),
        warningTextColor = Color.FromHex("#FFB454"),

        // LeaderBoard
        leaderbboard1PlaceColor = Color.FromHex("#FFD166"),
        leaderbboard2PlaceColor = Color.FromHex("#C9D6DF"),
        leaderbboard3PlaceColor = Color.FromHex("#E0A46B"),
        leaderbboardDefaultColor = Color.FromHex("#E8F6FF"),
        leaderbboardCurrentColor = Color.FromHex("#4FD1C5"),
    };
}
