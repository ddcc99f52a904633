/*
 * Maps the HTTP routes for rooms onto the room registry, with a health probe that asks the room
 * store directly. A room request passes cheap checks first (route id, host token, body, validator,
 * as far as the route has them), and the first failure is returned as a JSON error before the
 * registry is called. The registry then reports either a result, which becomes a wire response, or
 * a RoomError, which the Refusal overloads turn into a status and message. Creating a room hands
 * out the token that heartbeat and delete later demand as a bearer credential. The class itself
 * keeps no state between requests.
 */
using System.Net.Http.Headers;
using Korvo.Engine.Net.Matchmaking.Wire;
using Korvo.Matchmaker.Rooms;

namespace Korvo.Matchmaker.Http;

/// <summary>The room routes. The wire format is described in docs/matchmaker.md.</summary>
internal static class RoomEndpoints
{
    /// <summary>
    /// The {id} segment has no route constraint and reaches the handlers as text, so
    /// "/rooms/abc/join" gets the JSON 400 of BadId instead of a bare 404 from routing.
    /// </summary>
    public static void MapRoomEndpoints(this IEndpointRouteBuilder routes)
    {
        routes.MapGet("/health", HealthAsync);
        routes.MapPost("/rooms", CreateAsync);
        routes.MapGet("/rooms", ListAsync);
        routes.MapPost("/rooms/{id}/join", JoinAsync);
        routes.MapPost("/rooms/{id}/heartbeat", HeartbeatAsync);
        routes.MapDelete("/rooms/{id}", DestroyAsync);
    }

    /// <summary>For balancers: 200 "ok" while this process can reach its rooms, 503 otherwise.</summary>
    private static async Task<IResult> HealthAsync(IRoomStore store, CancellationToken cancellation) =>
        await store.IsReachableAsync(cancellation)
            ? Results.Text("ok")
            : Results.Text("room store unreachable", statusCode: StatusCodes.Status503ServiceUnavailable);

    private static async Task<IResult> CreateAsync(
        HttpContext context, RoomRegistry registry, RoomRequestValidator validator, MatchmakerOptions options)
    {
        // No whenEmpty factory is passed here, unlike in join and heartbeat: an empty body fails
        // to parse and is answered with 400.
        var (request, bodyError) = await JsonBody.ReadAsync(
            context.Request, MatchmakerJsonContext.Default.CreateRoomRequest, options.MaxBodyBytes);
        if (request is null)
        {
            return bodyError!;
        }

        var observed = ClientAddress.Of(context);
        var (wanted, error) = validator.ToNewRoom(request, observed);
        if (wanted is null)
        {
            return ApiError.BadRequest(error!);
        }

        // The registry gets the address seen on the connection as the creator's; the host address
        // from the validated request stands in only when the connection has none.
        var created = await registry.CreateAsync(wanted, observed ?? wanted.HostAddress);
        if (created.Room is not { } room)
        {
            // The overload with the context is needed because CreatingTooFast carries a wait time
            // and is not handled by the shorter one.
            return Refusal(created.Error, options, context, created.RetryAfter);
        }

        var answer = new CreateRoomResponse(room.Id, created.Token!, room.HostAddress.ToString(), room.HostPort, created.TicketKey);
        return Results.Json(answer, MatchmakerJsonContext.Default.CreateRoomResponse, statusCode: StatusCodes.Status201Created);
    }

    private static async Task<IResult> ListAsync(HttpContext context, RoomRegistry registry, RoomRequestValidator validator)
    {
        var (query, error) = validator.ToQuery(context.Request.Query);
        if (query is null)
        {
            return ApiError.BadRequest(error!);
        }

        var page = await registry.ListAsync(query);
        var answer = new RoomListResponse(page.Rooms, query.Page, query.PageSize, page.Total);
        return Results.Json(answer, MatchmakerJsonContext.Default.RoomListResponse);
    }

    private static async Task<IResult> JoinAsync(
        string id, HttpContext context, RoomRegistry registry, MatchmakerOptions options)
    {
        if (!RoomRequestValidator.TryParseId(id, out var roomId))
        {
            return BadId();
        }

        // A body with Content-Length 0 counts as a default request, so a join without a password
        // needs no JSON. An empty body sent without that header is still parsed, and gets 400.
        var (request, bodyError) = await JsonBody.ReadAsync(
            context.Request, MatchmakerJsonContext.Default.JoinRoomRequest, options.MaxBodyBytes, () => new JoinRoomRequest());
        if (request is null)
        {
            return bodyError!;
        }

        // A missing password and an empty one are the same from here on.
        var password = request.Password ?? "";
        if (password.Length > options.MaxPasswordLength)
        {
            // No stored password can be this long, and hashing it would only cost us time.
            return Refusal(RoomError.WrongPassword, options);
        }

        // Callers whose connection shows no address all share the single value IPAddress.None in
        // the registry.
        var from = ClientAddress.Of(context) ?? System.Net.IPAddress.None;
        var joined = await registry.JoinAsync(roomId, password, from);
        if (joined.HostAddress is not { } address)
        {
            return Refusal(joined.Error, options, context, joined.RetryAfter);
        }

        return Results.Json(
            new JoinRoomResponse(roomId, address.ToString(), joined.HostPort, joined.Ticket),
            MatchmakerJsonContext.Default.JoinRoomResponse);
    }

    private static async Task<IResult> HeartbeatAsync(
        string id, HttpContext context, RoomRegistry registry, MatchmakerOptions options)
    {
        if (!RoomRequestValidator.TryParseId(id, out var roomId))
        {
            return BadId();
        }

        // Checked before the body is read, so a request without a token gets 401 whatever its body
        // holds.
        if (HostTokenOf(context.Request) is not { } token)
        {
            return MissingToken();
        }

        var (request, bodyError) = await JsonBody.ReadAsync(
            context.Request, MatchmakerJsonContext.Default.HeartbeatRequest, options.MaxBodyBytes, () => new HeartbeatRequest());
        if (request is null)
        {
            return bodyError!;
        }

        var error = await registry.HeartbeatAsync(roomId, token, request.CurrentSize);
        if (error != RoomError.None)
        {
            return Refusal(error, options);
        }

        // The cast drops fractions, so a timeout of 90.5 s is reported as 90 and a host that
        // trusts the number is never told too long a time.
        return Results.Json(
            new HeartbeatResponse((int)registry.Timeout.TotalSeconds),
            MatchmakerJsonContext.Default.HeartbeatResponse);
    }

    private static async Task<IResult> DestroyAsync(string id, HttpContext context, RoomRegistry registry, MatchmakerOptions options)
    {
        if (!RoomRequestValidator.TryParseId(id, out var roomId))
        {
            return BadId();
        }

        if (HostTokenOf(context.Request) is not { } token)
        {
            return MissingToken();
        }

        var error = await registry.DestroyAsync(roomId, token);
        return error == RoomError.None ? Results.NoContent() : Refusal(error, options);
    }

    /// <summary>The token from "Authorization: Bearer &lt;token&gt;", or null when there is none.</summary>
    private static string? HostTokenOf(HttpRequest request)
    {
        // An absent header reads as an empty string, which fails to parse. "bearer abc" yields
        // "abc", while "Basic abc" and a lone "Bearer" yield null.
        if (!AuthenticationHeaderValue.TryParse(request.Headers.Authorization.ToString(), out var header)
            || !string.Equals(header.Scheme, "Bearer", StringComparison.OrdinalIgnoreCase)
            || string.IsNullOrEmpty(header.Parameter))
        {
            return null;
        }

        return header.Parameter;
    }

    /// <summary>
    /// Rounds the wait up, so 0.2 s becomes 1 and a client that obeys does not return too early; a
    /// zero wait sends no Retry-After. The header can still be set here because the returned result
    /// is written only after the handler ends.
    /// </summary>
    private static IResult Refusal(RoomError error, MatchmakerOptions options, HttpContext context, TimeSpan retryAfter)
    {
        var seconds = (int)Math.Ceiling(retryAfter.TotalSeconds);
        if (seconds > 0)
        {
            context.Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return error switch
        {
            RoomError.TooManyGuesses => ApiError.Create(
                StatusCodes.Status429TooManyRequests, $"Too many wrong passwords for this room, try again in {seconds} s"),
            RoomError.CreatingTooFast => ApiError.Create(
                StatusCodes.Status429TooManyRequests, $"Too many rooms created, try again in {seconds} s"),
            _ => Refusal(error, options),
        };
    }

    /// <summary>
    /// Throws for None and for the two errors that need a wait time, so a caller that can receive
    /// those must use the longer overload. A new RoomError value needs an arm in one of the two, or
    /// the request ends in an exception.
    /// </summary>
    private static IResult Refusal(RoomError error, MatchmakerOptions options) => error switch
    {
        RoomError.NotFound => ApiError.Create(StatusCodes.Status404NotFound, "No such room"),
        RoomError.WrongPassword => ApiError.Create(StatusCodes.Status403Forbidden, "Wrong password"),
        RoomError.NotHost => ApiError.Create(StatusCodes.Status403Forbidden, "Only the room's host may do that"),
        RoomError.Full => ApiError.Create(StatusCodes.Status409Conflict, "The room is full"),
        RoomError.BadPlayerCount => ApiError.BadRequest("Player count must be between 0 and the room's size"),
        RoomError.AddressLimit => ApiError.Create(
            StatusCodes.Status429TooManyRequests, $"Too many rooms from this address (at most {options.MaxRoomsPerAddress})"),
        RoomError.ServiceFull => ApiError.Create(
            StatusCodes.Status503ServiceUnavailable, "The matchmaking service is full, try again later"),
        _ => throw new ArgumentOutOfRangeException(nameof(error), error, "not a refusal"),
    };

    private static IResult BadId() => ApiError.BadRequest("Room id must be a whole number");

    private static IResult MissingToken() =>
        ApiError.Create(StatusCodes.Status401Unauthorized, "The host token is missing (Authorization: Bearer <token>)");
}
