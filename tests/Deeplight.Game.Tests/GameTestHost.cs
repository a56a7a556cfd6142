using Deeplight.Engine.Hosting;
using Deeplight.Game.Content;

namespace Deeplight.Game.Tests;

/// <summary>
/// A headless host with the game's scenes registered and the process-wide state of the game
/// (event hub, singletons) cleared before and after, so every test starts from a fresh boot.
/// </summary>
public static class GameTestHost
{
    public static TestHost Create(float frameSeconds = 1f / 60f)
    {
        ResetStatics();
        var host = new TestHost(GameContent.Register, frameSeconds);
        return host;
    }

    /// <summary>Clears the hub and forgets the singletons left by an earlier test.</summary>
    public static void ResetStatics() => FreshBoot.ResetStatics();
}
