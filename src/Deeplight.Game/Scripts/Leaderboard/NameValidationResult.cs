namespace Deeplight.Game.Scripts.Leaderboard;

/// <summary>The verdict of the player-name rules.</summary>
public sealed class NameValidationResult
{
    public bool IsValid;

    /// <summary>The name exactly as it was judged; set only when valid.</summary>
    public string? CleanName;

    /// <summary>The message of the first rule broken; set only when invalid.</summary>
    public string? ErrorMessage;
}
