using Deeplight.Engine.Hosting;

namespace Deeplight.BalanceProbe;

/// <summary>Who plays a probed game: called once before every frame while the game runs.</summary>
public interface IProbePlayer
{
    string Name { get; }

    /// <summary>Once, while the start countdown runs.</summary>
    void BeforeCountdownEnds(TestHost host) { }

    void BeforeFrame(TestHost host);

    /// <summary>Which row of the upgrade offer to take, by the rows' captions.</summary>
    int ChooseUpgrade(IReadOnlyList<string> captions) => 0;
}

/// <summary>Touches nothing: the lens stays as the game starts it.</summary>
public sealed class IdlePlayer : IProbePlayer
{
    public string Name => "idle";

    public void BeforeFrame(TestHost host) { }
}
