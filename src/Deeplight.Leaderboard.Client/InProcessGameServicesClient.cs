/*
 * Runs leaderboard calls inside the game's process by handing each one to Run, which bounds the
 * wait and turns failures into GameServicesException. InitializeAsync has to finish first, because
 * it creates the service that the other calls use. SignInAnonymouslyAsync comes next and keeps the
 * token that the name and score submission calls pass on. Reading a page of scores needs the
 * service but no token.
 */
using Deeplight.Engine.Online;
using Deeplight.Leaderboard.Service;
using Deeplight.Leaderboard.Store;

namespace Deeplight.Leaderboard.Client;

/// <summary>
/// The game-services client on a leaderboard file of this machine, with the server's rules.
/// Each call runs on the thread pool, so the caller's continuation comes back in a later frame.
/// </summary>
public sealed class InProcessGameServicesClient(string databasePath, string deviceCredential, TimeSpan? requestTimeout = null) : IGameServicesClient
{
    private readonly TimeSpan timeout = requestTimeout ?? LeaderboardConnection.RequestTimeout;
    private LeaderboardService? service;
    private string? token;

    public string? PlayerId { get; private set; }

    public bool NeedsNetwork => false;

    /// <summary>
    /// A repeated call keeps the service already made; if opening the store throws, the field stays
    /// null and a later call tries again.
    /// </summary>
    public Task InitializeAsync(CancellationToken cancellationToken = default)
        => Run(() => service ??= new LeaderboardService(new LeaderboardStore(databasePath)), cancellationToken);

    public Task SignInAnonymouslyAsync(CancellationToken cancellationToken = default)
        => Run(() =>
        {
            var session = Service.SignIn(deviceCredential);
            token = session.Token;
            PlayerId = session.PlayerId;
            return session;
        }, cancellationToken);

    public Task<string?> GetPlayerNameAsync(CancellationToken cancellationToken = default)
        => Run(() => Service.GetPlayer(token).Name, cancellationToken);

    /// <summary>
    /// Returns the name as stored, which carries the player's discriminator, so callers should show
    /// this and not their argument.
    /// </summary>
    public Task<string> UpdatePlayerNameAsync(string name, CancellationToken cancellationToken = default)
        => Run(() => Service.RenamePlayer(token, name).Name!, cancellationToken);

    public Task AddScoreAsync(string leaderboardId, double score, CancellationToken cancellationToken = default)
        => Run(() => Service.SubmitScore(token, leaderboardId, score), cancellationToken);

    public Task<ScorePage> GetScoresAsync(string leaderboardId, int offset, int limit, CancellationToken cancellationToken = default)
        => Run(() =>
        {
            var page = Service.ReadPage(leaderboardId, offset, limit);
            var rows = page.Rows.Select(r => new ScoreRow(r.PlayerId, r.PlayerName, r.Rank, r.Score, null)).ToList();
            return new ScorePage(rows, offset, limit, page.Total);
        }, cancellationToken);

    private LeaderboardService Service => service ?? throw new GameServicesException("The leaderboard is not initialised.");

    private async Task<T> Run<T>(Func<T> call, CancellationToken cancellationToken)
    {
        try
        {
            // The timeout ends the wait, not the work: a delegate that has started runs on, so a
            // score whose call timed out may still be stored. The token given to Task.Run only
            // stops a delegate that has not begun.
            return await Task.Run(call, cancellationToken).WaitAsync(timeout, cancellationToken).ConfigureAwait(false);
        }
        catch (LeaderboardException e)
        {
            throw new GameServicesException(e.Message, e);
        }
        catch (TimeoutException e)
        {
            throw new GameServicesException($"The leaderboard did not answer within {timeout.TotalSeconds:0.#} s.", e);
        }
        catch (Exception e) when (e is not GameServicesException and not OperationCanceledException)
        {
            // Cancellation and the "not initialised" error from Service pass the filter above
            // unwrapped, so callers can tell them from a broken file.
            throw new GameServicesException("The leaderboard file cannot be used: " + e.Message, e);
        }
    }
}
