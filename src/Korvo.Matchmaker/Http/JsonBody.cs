using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Korvo.Matchmaker.Http;

/// <summary>
/// Reads a request body by hand rather than through parameter binding, so a malformed or oversized body
/// becomes a 400/413 with a message instead of a bare status or an exception.
/// </summary>
internal static class JsonBody
{
    public static async Task<(T? Value, IResult? Error)> ReadAsync<T>(
        HttpRequest request, JsonTypeInfo<T> typeInfo, int maxBytes, Func<T>? whenEmpty = null)
        where T : class
    {
        if (request.ContentLength > maxBytes)
        {
            return (null, TooLarge(maxBytes));
        }

        if (request.ContentLength == 0 && whenEmpty is not null)
        {
            return (whenEmpty(), null);
        }

        try
        {
            var value = await JsonSerializer.DeserializeAsync(request.Body, typeInfo, request.HttpContext.RequestAborted);
            return value is null ? (null, ApiError.BadRequest("The request body must be a JSON object")) : (value, null);
        }
        catch (JsonException e)
        {
            var where = e.Path is null or "" or "$" ? "" : $" at {e.Path}";
            return (null, ApiError.BadRequest($"The request body is not valid JSON for this request{where}"));
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, TooLarge(maxBytes));
        }
    }

    private static IResult TooLarge(int maxBytes) =>
        ApiError.Create(StatusCodes.Status413PayloadTooLarge, $"The request body is larger than {maxBytes} bytes");
}
