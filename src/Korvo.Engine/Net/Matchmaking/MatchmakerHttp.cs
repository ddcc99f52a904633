/*
 * Issues HTTP calls to the matchmaking service and reports each outcome as a MatchmakerReply. The
 * constructor checks the base address once: a usable one gives a single HttpClient shared by all
 * calls until Dispose, and an unusable one leaves the client null, so SendAsync answers with a
 * failure without touching the network. A call that gets through either reads the JSON answer, or
 * takes its message from ErrorMessageAsync when the status is not a success. Exceptions on the way
 * are mapped to failure messages at the end of SendAsync.
 */
using System;
using System.Globalization;
using System.Net;
using System.Net.Http;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Threading;
using System.Threading.Tasks;
using Korvo.Engine.Net.Matchmaking.Wire;

namespace Korvo.Engine.Net.Matchmaking;

/// <summary>
/// Sends one request to the service and turns every way it can go wrong into a failed reply with a message;
/// nothing it awaits may throw out of it.
/// </summary>
internal sealed class MatchmakerHttp : IDisposable
{
    // A list page of the largest size is a few kilobytes; anything far beyond is not our service.
    private const int MaxAnswerBytes = 1 << 20;

    private readonly HttpClient? _http;
    /// <summary>
    /// Null exactly when _http is null: both are set, or the address was rejected.
    /// </summary>
    private readonly Uri? _baseUri;
    /// <summary>
    /// Kept as the caller wrote it, for messages only; requests use _baseUri.
    /// </summary>
    private readonly string _baseUrl;
    private readonly TimeSpan _timeout;

    public MatchmakerHttp(string baseUrl, TimeSpan timeout, HttpMessageHandler? handler)
    {
        _baseUrl = baseUrl;
        _timeout = timeout;
        _baseUri = ParseBase(baseUrl);
        if (_baseUri is null)
        {
            // This object owns the handler even when it creates no client, so it must release it
            // here; otherwise the client does so through disposeHandler.
            handler?.Dispose();
            return;
        }

        // The connect timeout applies only to the default handler; one passed in keeps its own
        // settings.
        _http = new HttpClient(handler ?? new SocketsHttpHandler { ConnectTimeout = timeout }, disposeHandler: true)
        {
            Timeout = timeout,
            MaxResponseContentBufferSize = MaxAnswerBytes,
        };
    }

    /// <summary>Sends <paramref name="content"/> (may be null) and reads an answer of <paramref name="answerType"/>,
    /// or reads none when that is null.</summary>
    public async Task<MatchmakerReply<TAnswer>> SendAsync<TAnswer>(
        HttpMethod method,
        string path,
        HttpContent? content,
        string? hostToken,
        JsonTypeInfo<TAnswer>? answerType,
        CancellationToken cancel)
    {
        if (_http is null || _baseUri is null)
        {
            return MatchmakerReply<TAnswer>.Failed(
                $"The matchmaking address \"{_baseUrl}\" is not an http:// or https:// URL");
        }

        try
        {
            using var request = new HttpRequestMessage(method, new Uri(_baseUri, path)) { Content = content };
            if (hostToken is not null)
            {
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", hostToken);
            }

            // This overload buffers the whole body before it returns, so the timeout and the size
            // cap cover the body too; exceeding the cap ends in the HttpRequestException branch.
            using var response = await _http.SendAsync(request, cancel).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                var message = await ErrorMessageAsync(response, cancel).ConfigureAwait(false);
                // The status goes along so that RoomGone can recognise 404 and 403; failures made
                // from exceptions carry none.
                return MatchmakerReply<TAnswer>.Failed(message, response.StatusCode);
            }

            if (answerType is null)
            {
                // The caller expects no body, so Value stays default although Success is true.
                return new MatchmakerReply<TAnswer>(true, "", default, response.StatusCode);
            }

            var answer = await response.Content.ReadFromJsonAsync(answerType, cancel).ConfigureAwait(false);
            // A body holding the JSON literal null parses without an exception, hence the separate
            // check.
            return answer is null ? Unreadable<TAnswer>() : new MatchmakerReply<TAnswer>(true, "", answer, response.StatusCode);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            // HttpClient reports its own timeout as a cancellation the caller did not ask for.
            return MatchmakerReply<TAnswer>.Failed(
                $"The matchmaking service at {_baseUrl} did not answer within {_timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s");
        }
        catch (OperationCanceledException)
        {
            // Reached only when the caller's own token was cancelled, because the filter above has
            // already taken the timeouts.
            return MatchmakerReply<TAnswer>.Failed("The matchmaking client was stopped");
        }
        catch (HttpRequestException e)
        {
            return MatchmakerReply<TAnswer>.Failed($"Couldn't reach the matchmaking service at {_baseUrl}: {e.Message}");
        }
        catch (JsonException)
        {
            return Unreadable<TAnswer>();
        }
        catch (ObjectDisposedException)
        {
            return MatchmakerReply<TAnswer>.Failed("The matchmaking client was stopped");
        }
#pragma warning disable CA1031 // The game must get a failed result, never an exception, whatever went wrong.
        catch (Exception e)
#pragma warning restore CA1031
        {
            // Catches what the branches above don't, such as a UriFormatException from a malformed
            // path. It has to stay last, after the more specific types.
            return MatchmakerReply<TAnswer>.Failed($"The matchmaking request failed: {e.Message}");
        }
    }

    public void Dispose() => _http?.Dispose();

    private static Uri? ParseBase(string baseUrl)
    {
        var text = baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/";
        // The scheme test matters because "localhost:5000" also parses as an absolute URI, with
        // "localhost" as its scheme.
        return Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri
            : null;
    }

    /// <summary>
    /// Prefers the service's own message and falls back to the status line, for example "answered
    /// 502 Bad Gateway". Cancellation and transport errors are not caught here; they pass to the
    /// handlers in SendAsync.
    /// </summary>
    private static async Task<string> ErrorMessageAsync(HttpResponseMessage response, CancellationToken cancel)
    {
        var fallback = string.Create(
            CultureInfo.InvariantCulture, $"The matchmaking service answered {(int)response.StatusCode} {response.ReasonPhrase}");
        try
        {
            var error = await response.Content
                .ReadFromJsonAsync(MatchmakerJsonContext.Default.ErrorResponse, cancel)
                .ConfigureAwait(false);
            return string.IsNullOrWhiteSpace(error?.Error) ? fallback : error.Error;
        }
        catch (JsonException)
        {
            return fallback;
        }
        catch (NotSupportedException)
        {
            // Not JSON at all (a proxy's HTML page, say).
            return fallback;
        }
    }

    private static MatchmakerReply<T> Unreadable<T>() =>
        MatchmakerReply<T>.Failed("The matchmaking service sent an answer this game cannot read");
}
