using Deeplight.Engine.Hosting;
using Deeplight.Game.Content;

namespace Deeplight.Game.Tests;

/// <summary>A headless host with the game's scenes registered: every test starts from a fresh boot.</summary>
public static class GameTestHost
{
    public static TestHost Create(float frameSeconds = 1f / 60f, int randomSeed = TestHost.DefaultRandomSeed)
        => new(GameContent.Register, frameSeconds, randomSeed: randomSeed);
}
