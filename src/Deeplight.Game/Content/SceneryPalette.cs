namespace Deeplight.Game.Content;

/// <summary>
/// The colours of the scenery and the drawings that the game palette has no field for: the sea,
/// the creatures' details, the lens glass, outlines and shadows. Part of the palette asset
/// (<see cref="Palettes"/>), so a designer changes every colour of the game in one file.
/// </summary>
public sealed class SceneryPalette
{
    // Sea
    public Color seaDeepColor;
    public Color seaSurfaceGlowColor;
    public Color lightShaftColor;
    public Color seabedColor;
    public Color weedColor;
    public Color backdropBubbleColor;

    // Creatures and the boss
    public Color eyeColor;
    public Color pupilColor;
    public Color metalColor;
    public Color metalDarkColor;
    public Color hullColor;
    public Color portholeColor;
    public Color bubbleColor;

    // Light and lens
    public Color lightHousingColor;
    public Color lensGlassColor;
    public Color lensRimColor;

    // Interface
    public Color subtitleColor;
    public Color keyCapLetterColor;
    public Color outlineColor;
    public Color textShadowColor;
    public Color healthBarBackColor;
}
