/*
 * Builds the title screen: the services first, then the camera and the sea, two captions drawn in
 * the world, and the menu's interface on top of them.
 */
using Deeplight.Game.Content.Audio;
using Deeplight.Game.Content.Online;
using Deeplight.Game.Content.UI;

namespace Deeplight.Game.Content.Scenes;

/// <summary>"Menu": the first scene. It holds the persistent services and shows the title.</summary>
public static class MenuScene
{
    public const string Name = "Menu";

    public static void Build()
    {
        AudioContent.CreateAudioService();
        SceneParts.PaletteService();
        SceneParts.SceneSwitcher();
        OnlineContent.CreateServices();
        SceneParts.MainCamera();
        SceneParts.Backdrop();
        // Positions are world units: the camera shows at least 7 above the centre, so 3.2 puts the
        // title a little under halfway up.
        SceneParts.Caption("Title", "DEEPLIGHT", new Vector2(0, 3.2f), 1.6f, Palettes.Abyss().lightRayColor);
        SceneParts.Caption("Subtitle", "bend the light \u2014 burn the deep", new Vector2(0, 1.9f), 0.45f, Palettes.Scenery.subtitleColor);
        MenuUi.Create();
    }
}
