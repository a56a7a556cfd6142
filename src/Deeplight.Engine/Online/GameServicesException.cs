namespace Deeplight.Engine.Online;

/// <summary>A game-services call that failed; the message says why in words a log can show.</summary>
public sealed class GameServicesException : Exception
{
    public GameServicesException(string message) : base(message) { }

    public GameServicesException(string message, Exception inner) : base(message, inner) { }
}
