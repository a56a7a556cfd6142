using Deeplight.Leaderboard.Service;
using Deeplight.Leaderboard.Store;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Deeplight.Leaderboard.Server;

/// <summary>Builds the leaderboard's web application: the store, the flood guard and the API.</summary>
public static class LeaderboardServer
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    public const int MaxRequestBodyBytes = 4 * 1024;

    /// <param name="configure">Changes the settings after configuration is read (tests use it).</param>
    /// <param name="logging">Changes where the log goes (tests capture it).</param>
    public static WebApplication Create(string[] args, Action<LeaderboardServerOptions>? configure = null, Action<ILoggingBuilder>? logging = null)
    {
        // The settings file beside the executable, not one in whatever folder the server is started
        // from: without it, every request is logged at Information.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        logging?.Invoke(builder.Logging);
        builder.Configuration.AddCommandLine(args, new Dictionary<string, string> { ["--db"] = $"{LeaderboardServerOptions.Section}:{nameof(LeaderboardServerOptions.DatabasePath)}" });
        if (string.IsNullOrEmpty(builder.Configuration["urls"])) builder.WebHost.UseUrls(DefaultUrl);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = MaxRequestBodyBytes;
        });

        var options = new LeaderboardServerOptions();
        builder.Configuration.GetSection(LeaderboardServerOptions.Section).Bind(options);
        configure?.Invoke(options);

        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(_ => new LeaderboardService(new LeaderboardStore(options.DatabasePath)));
        builder.Services.AddSingleton(options.Clock);
        builder.Services.AddSingleton<FloodGuard>();

        var app = builder.Build();
        var guard = app.Services.GetRequiredService<FloodGuard>();
        app.Use(guard.Handle);
        LeaderboardEndpoints.Map(app);
        // Opens (and if need be creates) the store now, so a bad path stops the start loudly.
        var service = app.Services.GetRequiredService<LeaderboardService>();
        app.Lifetime.ApplicationStarted.Register(() => app.Logger.LogInformation("Leaderboard store: {Path}", service.Store.DatabasePath));
        return app;
    }

    /// <summary>Starts a server on a free port of 127.0.0.1 and says where it listens.</summary>
    public static async Task<RunningLeaderboardServer> StartOnLoopbackAsync(string databasePath, Action<LeaderboardServerOptions>? configure = null, Action<ILoggingBuilder>? logging = null)
    {
        var app = Create(["--urls", "http://127.0.0.1:0"], options =>
        {
            options.DatabasePath = databasePath;
            configure?.Invoke(options);
        }, logging);
        await app.StartAsync().ConfigureAwait(false);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new RunningLeaderboardServer(app, new Uri(address));
    }
}

/// <summary>A started server; disposing it stops it.</summary>
public sealed record RunningLeaderboardServer(WebApplication App, Uri Address) : IAsyncDisposable
{
    public async ValueTask DisposeAsync()
    {
        await App.StopAsync().ConfigureAwait(false);
        await App.DisposeAsync().ConfigureAwait(false);
    }
}
