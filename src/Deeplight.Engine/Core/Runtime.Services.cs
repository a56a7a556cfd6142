using Deeplight.Engine.Online;

namespace Deeplight.Engine.Core;

/// <summary>The runtime's services that the game reaches through static doors (Rng, GameServices, Reachability).</summary>
public sealed partial class Runtime
{
    private Random? random;

    /// <summary>The game's one random generator: seeded from the options when they name a seed, else by the system.</summary>
    public Random Random => random ??= Options.RandomSeed is { } seed ? new Random(seed) : new Random();

    public void SeedRandom(int seed) => random = new Random(seed);

    /// <summary>Makes the game-services clients; none until the host installs one.</summary>
    public Func<IGameServicesClient>? GameServicesFactory { get; set; }

    /// <summary>Answers reachability in place of the device (tests); null asks the device.</summary>
    public Func<NetworkReachability>? ReachabilityProbe { get; set; }
}
