using Deeplight.Game.Scripts.Managers.ColorSetter;
using ColorPalette = Deeplight.Game.Scripts.Managers.ColorSetter.ColorPaletteManager.ColorPalette;

namespace Deeplight.Game.Content;

/// <summary>The game's colour palettes. "Abyss" is the one in use: deep teal water, warm light, bright handles.</summary>
public static class Palettes
{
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
