/*
 * Hosts the matchmaker in the test process so tests can reach it over real HTTP. StartAsync builds
 * the app with a manual clock and a log capture, starts it, and only then calls the private
 * constructor, which reads the bound address. Tests move time through Clock, inspect Logs, and
 * dispose the instance to stop the service.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Korvo.Matchmaker.Tests.Support;

/// <summary>The real service on Kestrel at 127.0.0.1 on a free port, with a manual clock and captured logs.</summary>
public sealed class MatchmakerServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private MatchmakerServer(WebApplication app, ManualClock clock, LogCapture logs)
    {
        _app = app;
        Clock = clock;
        Logs = logs;
        // Needs a started app, since port 0 is replaced by the real port at binding. Single throws
        // unless exactly one address is bound.
        var address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.Single();
        BaseUrl = address;
        Http = new HttpClient { BaseAddress = new Uri(address) };
    }

    public string BaseUrl { get; }

    public ManualClock Clock { get; }

    public LogCapture Logs { get; }

    /// <summary>A plain client for checks below the matchmaking client.</summary>
    public HttpClient Http { get; }

    public IReadOnlyList<string> Addresses =>
        [.. _app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses];

    /// <param name="settings">Extra "Matchmaker:Key=Value" settings.</param>
    public static async Task<MatchmakerServer> StartAsync(params string[] settings)
    {
        var clock = new ManualClock();
        var logs = new LogCapture();
        // A setting "MaxSize=4" becomes "--Matchmaker:MaxSize=4".
        string[] args = ["--port", "0", .. settings.Select(s => $"--Matchmaker:{s}")];
        var app = MatchmakerApp.Create(args, builder =>
        {
            builder.Services.AddSingleton<TimeProvider>(clock);
            // Must come before AddProvider, or it would remove the capture too. Debug level lets
            // the capture receive low-level entries.
            builder.Logging.ClearProviders();
            builder.Logging.SetMinimumLevel(LogLevel.Debug);
            builder.Logging.AddProvider(logs);
        });
        await app.StartAsync();
        return new MatchmakerServer(app, clock, logs);
    }

    public async ValueTask DisposeAsync()
    {
        // The client goes first, closing its idle connections before the server shuts down.
        Http.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
