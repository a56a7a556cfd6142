namespace Deeplight.Leaderboard.Service;

/// <summary>
/// The game's player-name rules as the leaderboard enforces them: 2 to 12 ASCII letters or digits.
/// Stored names carry "#" and a discriminator made from the player id, which the game strips for display.
/// </summary>
public static class PlayerNameRules
{
    public const int MinLength = 2;
    public const int MaxLength = 12;

    /// <summary>The first rule the name breaks, in the game's words, or null when it passes.</summary>
    public static string? Check(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "Name cannot be empty";
        if (name.Length < MinLength) return $"Name must be at least {MinLength} characters long";
        if (name.Length > MaxLength) return $"Name cannot exceed {MaxLength} characters";
        if (!name.All(char.IsAsciiLetterOrDigit)) return "Only letters and numbers are allowed";
        return null;
    }

    public static string WithDiscriminator(string name, string playerId) => name + "#" + Discriminator.For(playerId);
}
