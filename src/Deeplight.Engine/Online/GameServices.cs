using Deeplight.Engine.Core;

namespace Deeplight.Engine.Online;

/// <summary>
/// Where the game finds its game-services client. The executable (or a test) installs a factory on the
/// running game; the engine itself knows no transport.
/// </summary>
public static class GameServices
{
    private static Func<IGameServicesClient>? factory => Runtime.HasCurrent ? Runtime.Current.GameServicesFactory : null;

    public static bool IsInstalled => factory is not null;

    public static void Install(Func<IGameServicesClient>? clientFactory) => Runtime.Current.GameServicesFactory = clientFactory;

    /// <summary>A new client from the installed factory.</summary>
    /// <exception cref="GameServicesException">No client is installed, or the factory failed.</exception>
    public static IGameServicesClient CreateClient()
    {
        var make = factory ?? throw new GameServicesException("No game-services client is installed.");
        try { return make(); }
        catch (GameServicesException) { throw; }
        catch (Exception e) { throw new GameServicesException(e.Message, e); }
    }
}
