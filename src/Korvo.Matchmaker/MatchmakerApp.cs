using System.Globalization;
using System.Net;
using Korvo.Engine.Net.Matchmaking.Wire;
using Korvo.Matchmaker.Http;
using Korvo.Matchmaker.Limits;
using Korvo.Matchmaker.Rooms;
using Korvo.Matchmaker.Store;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.DependencyInjection.Extensions;
using StackExchange.Redis;

namespace Korvo.Matchmaker;

/// <summary>Builds the matchmaking web application; the program and the tests both start it from here.</summary>
public static class MatchmakerApp
{
    public const int DefaultPort = 5080;

    /// <summary>
    /// Builds the app from command-line arguments. <c>--port N</c> binds 127.0.0.1:N; otherwise <c>--urls</c> or
    /// ASPNETCORE_URLS are used as given; with neither it binds 127.0.0.1:<see cref="DefaultPort"/>. <c>--redis
    /// HOST:PORT</c> (or the setting Matchmaker:Redis) keeps the rooms in Redis instead of this process.
    /// <paramref name="configure"/> may replace services (a test clock) before defaults are added.
    /// </summary>
    /// <exception cref="MatchmakerConfigurationException">a setting is malformed or out of range.</exception>
    public static WebApplication Create(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        // A "--redis" with nothing after it is dropped by the configuration reader; it must not quietly mean "in memory".
        if (Array.FindIndex(args, a => string.Equals(a, "--redis", StringComparison.OrdinalIgnoreCase)) is var at and >= 0
            && (at + 1 >= args.Length || args[at + 1].StartsWith("--", StringComparison.Ordinal)))
        {
            throw new MatchmakerConfigurationException("--redis needs HOST:PORT");
        }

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
        if (options.Redis.Length > 0)
        {
            var redis = RedisOptions(options.Redis);
            builder.Services.AddSingleton<IConnectionMultiplexer>(_ => ConnectionMultiplexer.Connect(redis));
            builder.Services.TryAddSingleton<IRoomStore, RedisRoomStore>();
            builder.Services.TryAddSingleton<IAbuseLimiter, RedisAbuseLimiter>();
        }

        builder.Services.TryAddSingleton<IAbuseLimiter, MemoryAbuseLimiter>();
        builder.Services.TryAddSingleton<IRoomStore, MemoryRoomStore>();
        builder.Services.AddSingleton<RoomRegistry>();
        builder.Services.AddSingleton<RoomRequestValidator>();
        builder.Services.AddHostedService<RoomSweeper>();
        builder.Services.ConfigureHttpJsonOptions(json =>
            json.SerializerOptions.TypeInfoResolverChain.Insert(0, MatchmakerJsonContext.Default));

        var app = builder.Build();
        if (options.TrustedProxyNetworks() is { Count: > 0 } proxies)
        {
            // Only the last hop is believed: the address a trusted proxy appended, never what a client wrote before it.
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var proxy in proxies)
            {
                forwarded.KnownIPNetworks.Add(proxy);
            }

            app.UseForwardedHeaders(forwarded);
        }

        app.UseExceptionHandler(errors => errors.Run(context =>
            context.Features.Get<IExceptionHandlerFeature>()?.Error is RoomStoreUnavailableException
                ? ApiError.Create(StatusCodes.Status503ServiceUnavailable, "The matchmaking service cannot reach its room store, try again later").ExecuteAsync(context)
                : ApiError.Create(StatusCodes.Status500InternalServerError, "Internal error").ExecuteAsync(context)));
        app.MapRoomEndpoints();
        if (options.Redis.Length > 0)
        {
            LogStore(app);
        }

        return app;
    }

    private static ConfigurationOptions RedisOptions(string configuration)
    {
        ConfigurationOptions redis;
        try
        {
            redis = ConfigurationOptions.Parse(configuration);
        }
        catch (ArgumentException e)
        {
            throw new MatchmakerConfigurationException($"--redis / Matchmaker:Redis is not a Redis address: {e.Message}", e);
        }

        if (redis.EndPoints.Count == 0)
        {
            throw new MatchmakerConfigurationException("--redis / Matchmaker:Redis names no server (HOST:PORT)");
        }

        // Start even while Redis is down (requests get 503 and /health says so) and reconnect by itself.
        redis.AbortOnConnectFail = false;
        redis.ConnectTimeout = 5000;
        return redis;
    }

    /// <summary>Connects at start-up rather than at the first request, and says where the rooms are.</summary>
    private static void LogStore(WebApplication app)
    {
        var redis = app.Services.GetRequiredService<IConnectionMultiplexer>();
        var options = app.Services.GetRequiredService<MatchmakerOptions>();
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(RedisRoomStore).FullName!);
        var where = string.Join(", ", redis.GetEndPoints().Select(e => e.ToString()));
        if (redis.IsConnected)
        {
            logger.LogInformation("Rooms are kept in Redis at {Where}, keys starting \"{Prefix}\"", where, options.RedisPrefix);
        }
        else
        {
            logger.LogWarning("Redis at {Where} cannot be reached yet; requests get 503 until it can", where);
        }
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

        // The command line's --redis wins over the setting.
        if (configuration["redis"] is { } redis)
        {
            options.Redis = redis.Trim().Length > 0 ? redis : throw new MatchmakerConfigurationException("--redis needs HOST:PORT");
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
