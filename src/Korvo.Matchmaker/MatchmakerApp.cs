using System.Globalization;
using System.Net;
using Korvo.Engine.Net.Matchmaking.Wire;
using Korvo.Matchmaker.Http;
using Korvo.Matchmaker.Limits;
using Korvo.Matchmaker.Rooms;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Korvo.Matchmaker;

/// <summary>Builds the matchmaking web application; the program and the tests both start it from here.</summary>
public static class MatchmakerApp
{
    public const int DefaultPort = 5080;

    /// <summary>
    /// Builds the app from command-line arguments. <c>--port N</c> binds 127.0.0.1:N; otherwise <c>--urls</c> or
    /// ASPNETCORE_URLS are used as given; with neither it binds 127.0.0.1:<see cref="DefaultPort"/>.
    /// <paramref name="configure"/> may replace services (a test clock) before defaults are added.
    /// </summary>
    /// <exception cref="MatchmakerConfigurationException">a setting is malformed or out of range.</exception>
    public static WebApplication Create(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        var options = ReadOptions(builder.Configuration);
        builder.WebHost.UseUrls(ResolveUrls(args, builder.Configuration));
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = options.MaxBodyBytes;
        });

        configure?.Invoke(builder);
        builder.Services.TryAddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(options);
        builder.Services.TryAddSingleton<IAbuseLimiter, MemoryAbuseLimiter>();
        builder.Services.AddSingleton<RoomRegistry>();
        builder.Services.AddSingleton<RoomRequestValidator>();
        builder.Services.AddHostedService<RoomSweeper>();
        builder.Services.ConfigureHttpJsonOptions(json =>
            json.SerializerOptions.TypeInfoResolverChain.Insert(0, MatchmakerJsonContext.Default));

        var app = builder.Build();
        app.UseExceptionHandler(errors => errors.Run(context =>
            ApiError.Create(StatusCodes.Status500InternalServerError, "Internal error").ExecuteAsync(context)));
        app.MapRoomEndpoints();
        return app;
    }

    private static MatchmakerOptions ReadOptions(IConfiguration configuration)
    {
        MatchmakerOptions options;
        try
        {
            options = configuration.GetSection(MatchmakerOptions.SectionName).Get<MatchmakerOptions>() ?? new MatchmakerOptions();
        }
        catch (InvalidOperationException e)
        {
            throw new MatchmakerConfigurationException(e.Message, e);
        }

        if (options.Validate() is { } problem)
        {
            throw new MatchmakerConfigurationException(problem);
        }

        return options;
    }

    private static string ResolveUrls(string[] args, IConfiguration configuration)
    {
        // Only the command line sets --port: a stray PORT variable in the environment must not move the service.
        if (new ConfigurationBuilder().AddCommandLine(args).Build()["port"] is { } portText)
        {
            if (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > IPEndPoint.MaxPort)
            {
                throw new MatchmakerConfigurationException($"--port must be a number from 0 to {IPEndPoint.MaxPort}, not \"{portText}\"");
            }

            return $"http://127.0.0.1:{port}";
        }

        var urls = configuration["urls"];
        return string.IsNullOrWhiteSpace(urls) ? $"http://127.0.0.1:{DefaultPort}" : urls;
    }
}
