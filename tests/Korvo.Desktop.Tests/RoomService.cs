using System;
using System.Linq;
using System.Threading.Tasks;
using Korvo.Matchmaker;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Korvo.Desktop.Tests;

/// <summary>The real matchmaking service, in the test's process on Kestrel at 127.0.0.1 on a free port.</summary>
internal sealed class RoomService : IAsyncDisposable
{
    private readonly WebApplication _app;

    private RoomService(WebApplication app)
    {
        _app = app;
        BaseUrl = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.Single();
    }

    public string BaseUrl { get; }

    public static async Task<RoomService> StartAsync()
    {
        // Few password rounds: the hashing is the service's concern, these tests are about the game's side.
        WebApplication app = MatchmakerApp.Create(["--port", "0", "--Matchmaker:PasswordIterations=1000"], builder => builder.Logging.ClearProviders());
        await app.StartAsync();
        return new RoomService(app);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
