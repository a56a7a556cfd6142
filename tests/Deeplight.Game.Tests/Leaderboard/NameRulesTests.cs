/*
 * Pins down how ValidatePlayerName judges a name: blank, too short, too long, wrong characters,
 * and last whether it is taken. That last rule compares shortened stems with those the client has
 * read from the board, so its tests add rows before signing in. Whether the sign-in refresh or
 * GetLeaderboard read the names last changes the result, because only the refresh lower-cases
 * them.
 */
using Deeplight.Engine.Online;

namespace Deeplight.Game.Tests.Leaderboard;

public sealed class NameRulesTests
{
    private readonly ScriptedGameServices services = new();
    // Made inside each test: a host made in the constructor would hand xunit's own awaits to the engine's main-thread queue.
    public static TheoryData<string?, string?> Verdicts => new()
    {
        // name, error (null = valid) with the default limits 2..12, letters and digits only
        { null, "Name cannot be empty" },
        { "", "Name cannot be empty" },
        { "   ", "Name cannot be empty" },
        { "a", "Name must be at least 2 characters long" },
        { "Abcdefghijklm", "Name cannot exceed 12 characters" },
        { "John Doe", "Only letters and numbers are allowed" },
        { "ab-c", "Only letters and numbers are allowed" },
        { " Ann", "Only letters and numbers are allowed" },
        { "Ann\n", "Only letters and numbers are allowed" },
        { "Zoë", "Only letters and numbers are allowed" },
        { "ab", null },
        { "Player1", null },
        { "Abcdefghijkl", null },
    };

    /// <summary>
    /// The first broken rule wins: three spaces are long enough but are reported as empty. Nothing
    /// is trimmed, so a leading space or a trailing line break makes a name invalid.
    /// </summary>
    [Theory]
    [MemberData(nameof(Verdicts))]
    public void NamesAreJudgedByTheRulesInOrder(string? name, string? error)
    {
        using var online = new OnlineTestHost(() => services);
        var client = online.CreateServices();
        var verdict = client.ValidatePlayerName(name);

        Assert.Equal(error is null, verdict.IsValid);
        Assert.Equal(error, verdict.ErrorMessage);
        // An accepted name comes back unchanged, and a refused one gives null.
        Assert.Equal(error is null ? name : null, verdict.CleanName);
        Assert.Equal(verdict.ErrorMessage, client.CheckNameValidity(name).ErrorMessage);
    }

    [Fact]
    public void TheLimitsAreTheDesignersAndLettersOnlyCanBeTurnedOff()
    {
        using var online = new OnlineTestHost(() => services);
        var client = online.CreateServices();
        client.minNameLength = 3;
        client.maxNameLength = 4;
        client.allowOnlyAlphanumeric = false;

        Assert.Equal("Name must be at least 3 characters long", client.ValidatePlayerName("ab").ErrorMessage);
        Assert.Equal("Name cannot exceed 4 characters", client.ValidatePlayerName("abcde").ErrorMessage);
        Assert.True(client.ValidatePlayerName("a-b").IsValid);
    }

    /// <summary>
    /// Worked through: abcdefghij on the board and abcdeWXYZ as judged both shrink to bcde, so they
    /// clash. The six letters of abcdef stay whole on the board but shrink to b when judged, so the
    /// same name passes. Robert shrinks to o and meets the short name o.
    /// </summary>
    [Theory]
    // Judged names lose their first character and last 4 from 6 characters on; names read from
    // the board lose their first and last 5 from 7 on.
    [InlineData("Alice", "Alice", "Alice")]
    [InlineData("abcdefghij", "abcdeWXYZ", "bcde")]
    [InlineData("abcdef", "abcdef", null)]
    [InlineData("o", "Robert", "o")]
    [InlineData("Ann#4F2K9Q", "Ann", null)]
    public void ANameIsTakenWhenItsStemIsOnTheBoard(string onBoard, string judged, string? takenStem)
    {
        using var online = new OnlineTestHost(() => services);
        services.Rows.Add(new ScoreRow("zzzz9999", onBoard, 0, 10, null));
        var client = online.CreateSignedInClient();
        // This read replaces the lower-cased stems of the sign-in with ones that keep their
        // capitals; without it Alice would pass.
        client.GetLeaderboard();
        online.RunUntil(() => online.Boards.Count > 0);

        var verdict = client.ValidatePlayerName(judged);
        Assert.Equal(takenStem is null ? null : $"Name '{takenStem}' is already taken", verdict.ErrorMessage);
    }

    [Fact]
    public void AfterTheNameRefreshStemsAreLowerCased_SoCapitalsAreNeverTaken()
    {
        using var online = new OnlineTestHost(() => services);
        services.Rows.Add(new ScoreRow("zzzz9999", "Alice", 0, 10, null));
        services.Rows.Add(new ScoreRow("yyyy8888", "bob", 1, 5, null));
        var client = online.CreateSignedInClient(); // the sign-in refreshes the names

        // The refresh stored alice, while the judged name keeps its capital, so the two differ.
        // All-lower-case bob still matches.
        Assert.True(client.ValidatePlayerName("Alice").IsValid);
        Assert.Equal("Name 'bob' is already taken", client.ValidatePlayerName("bob").ErrorMessage);
    }
}
