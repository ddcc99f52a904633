using Korvo.Engine.Net.Matchmaking.Wire;

namespace Korvo.Matchmaker.Http;

/// <summary>Builds the JSON error answers; every refusal carries a message a player can read.</summary>
internal static class ApiError
{
    public static IResult Create(int statusCode, string message) =>
        Results.Json(new ErrorResponse(message), MatchmakerJsonContext.Default.ErrorResponse, statusCode: statusCode);

    public static IResult BadRequest(string message) => Create(StatusCodes.Status400BadRequest, message);
}
