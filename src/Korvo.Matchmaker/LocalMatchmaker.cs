using System;
using System.Linq;
using System.Threading.Tasks;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Korvo.Matchmaker;

/// <summary>
/// The service inside the calling process, on 127.0.0.1 at a free port, quiet: for tests of the game's side, or a
/// host that brings its own room service.
/// </summary>
public sealed class LocalMatchmaker : IAsyncDisposable
{
    private readonly WebApplication _app;

    private LocalMatchmaker(WebApplication app)
    {
        _app = app;
        BaseUrl = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.Single();
    }

    /// <summary>Where it listens, e.g. "http://127.0.0.1:40123".</summary>
    public string BaseUrl { get; }

    /// <param name="settings">Extra "Key=Value" settings of the "Matchmaker" section.</param>
    public static async Task<LocalMatchmaker> StartAsync(params string[] settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        string[] args = ["--port", "0", .. settings.Select(s => "--Matchmaker:" + s)];
        WebApplication app = MatchmakerApp.Create(args, builder => builder.Logging.ClearProviders());
        await app.StartAsync().ConfigureAwait(false);
        return new LocalMatchmaker(app);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }
}
