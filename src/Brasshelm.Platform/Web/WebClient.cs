using System.Net;
using System.Net.Http.Headers;

namespace Brasshelm.Platform.Web;

/// <summary>
/// The program's one HTTP client: GET only, http and https only, a connection time-out, a cap on
/// the response headers, redirects followed by hand (at most <see cref="WebLimits.MaxRedirects"/>,
/// each target checked like the first address), the body read as a stream up to a byte cap, and a
/// deadline of our own over the whole request. Requests run off the main loop; scripts wait for them
/// in timed routines and read the result there.
/// </summary>
public static class WebClient
{
    /// <summary>Response headers above this many kilobytes fail the request.</summary>
    public const int MaxHeaderKilobytes = 32;

    private static readonly HttpRequestOptionsKey<TimeSpan> ConnectTimeoutKey = new("brasshelm.connect_timeout");

    // One client for the whole process (it pools connections and is safe to share); it holds no
    // state of ours. Each request carries its own connect time-out, which the connect step reads.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        ConnectCallback = Connect,
        MaxResponseHeadersLength = MaxHeaderKilobytes,
        AutomaticDecompression = DecompressionMethods.None,
        UseCookies = false,
        UseProxy = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
        DefaultRequestHeaders = { UserAgent = { new ProductInfoHeaderValue("Brasshelm", "1") } },
    };

    /// <summary>Starts a GET of <paramref name="url"/>; a bad address fails at once.</summary>
    public static WebRequest Get(string url, WebLimits? limits = null) => Start(url, limits ?? WebLimits.Text, null);

    /// <summary>
    /// Starts a GET of a picture: the body is decoded on the request's worker too, so the request is
    /// done with its <see cref="WebRequest.Picture"/> ready (a picture that lets go of its pixels once
    /// the renderer holds them), or failed with <see cref="WebFailure.BadPicture"/> and the reason.
    /// </summary>
    public static WebRequest GetPicture(string url, string name, WebLimits? limits = null) => Start(url, limits ?? WebLimits.Image, name);

    private static WebRequest Start(string url, WebLimits limits, string? pictureName)
    {
        var request = new WebRequest(url);
        if (!TryCheck(url, null, out var uri, out string why))
        {
            request.Fail(WebFailure.BadAddress, why);
            return request;
        }
        request.Run(Task.Run(async () =>
        {
            await Fetch(request, uri!, limits).ConfigureAwait(false);
            if (pictureName != null && request.Failure == WebFailure.None) Decode(request, pictureName);
        }));
        return request;
    }

    private static void Decode(WebRequest request, string name)
    {
        if (ImageDecoder.TryDecodeReleasable(request.Data, name, out var picture, out string error)) request.Picture = picture;
        else request.Fail(WebFailure.BadPicture, error);
    }

    /// <summary>An absolute http or https address without a user name or password.</summary>
    public static bool TryCheck(string url, Uri? relativeTo, out Uri? uri, out string why)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) { why = "empty address"; return false; }
        if (url.Length > 2048) { why = "address too long"; return false; }
        bool ok = relativeTo != null ? Uri.TryCreate(relativeTo, url, out uri) : Uri.TryCreate(url, UriKind.Absolute, out uri);
        if (!ok || uri == null) { why = "not an absolute address"; return false; }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) { why = "not an http or https address"; return false; }
        if (!string.IsNullOrEmpty(uri.UserInfo)) { why = "address carries a user name or password"; return false; }
        if (string.IsNullOrEmpty(uri.Host)) { why = "address has no host"; return false; }
        why = "";
        return true;
    }

    private static async Task Fetch(WebRequest request, Uri start, WebLimits limits)
    {
        using var deadline = new CancellationTokenSource(limits.Deadline);
        var token = deadline.Token;
        var uri = start;
        try
        {
            for (int hop = 0; ; hop++)
            {
                using var message = new HttpRequestMessage(HttpMethod.Get, uri);
                message.Options.Set(ConnectTimeoutKey, limits.ConnectTimeout);
                using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                request.StatusCode = (int)response.StatusCode;
                if (IsRedirect(response.StatusCode))
                {
                    if (hop >= limits.MaxRedirects) { request.Fail(WebFailure.TooManyRedirects, $"more than {limits.MaxRedirects} redirects"); return; }
                    var location = response.Headers.Location;
                    if (location == null) { request.Fail(WebFailure.Status, $"redirect ({request.StatusCode}) without a target"); return; }
                    if (!TryCheck(location.OriginalString, uri, out var next, out string why)) { request.Fail(WebFailure.BadAddress, "redirect refused: " + why); return; }
                    uri = next!;
                    continue;
                }
                if (!response.IsSuccessStatusCode)
                {
                    request.Fail(WebFailure.Status, $"HTTP/1.1 {request.StatusCode} {response.ReasonPhrase}");
                    return;
                }
                if (response.Content.Headers.ContentLength is long declared && declared > limits.MaxBodyBytes)
                {
                    request.Fail(WebFailure.TooLarge, $"body of {declared} bytes is over the cap of {limits.MaxBodyBytes}");
                    return;
                }
                var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
                await using (stream.ConfigureAwait(false))
                {
                    var body = await ReadCapped(stream, limits.MaxBodyBytes, token).ConfigureAwait(false);
                    if (body == null) { request.Fail(WebFailure.TooLarge, $"body is over the cap of {limits.MaxBodyBytes} bytes"); return; }
                    request.Data = body;
                }
                return;
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            request.Fail(WebFailure.TimedOut, $"no complete answer within {limits.Deadline.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            var kind = e.HttpRequestError is HttpRequestError.ConnectionError or HttpRequestError.NameResolutionError
                ? WebFailure.NoConnection : WebFailure.Other;
            request.Fail(kind, Describe(e.HttpRequestError, e));
        }
        catch (HttpIOException e)
        {
            request.Fail(WebFailure.Other, Describe(e.HttpRequestError, e));
        }
        catch (Exception e)
        {
            request.Fail(WebFailure.Other, $"{e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>What went wrong, in words of what the server did (the runtime's own text says only that sending failed).</summary>
    internal static string Describe(HttpRequestError error, Exception e) => error switch
    {
        HttpRequestError.ResponseEnded => "the server closed the connection before a complete answer",
        HttpRequestError.InvalidResponse => "the server's answer is not HTTP",
        HttpRequestError.ConfigurationLimitExceeded => $"the answer's headers are over the cap of {MaxHeaderKilobytes} KB",
        HttpRequestError.SecureConnectionError => "no secure connection: " + Innermost(e),
        HttpRequestError.NameResolutionError => "the server's name did not resolve: " + Innermost(e),
        HttpRequestError.ConnectionError => Innermost(e),
        _ => Innermost(e),
    };

    private static string Innermost(Exception e)
    {
        while (e.InnerException != null) e = e.InnerException;
        return e.Message;
    }

    /// <summary>Opens the connection within the request's own connect time-out.</summary>
    private static async ValueTask<Stream> Connect(SocketsHttpConnectionContext context, CancellationToken token)
    {
        var timeout = context.InitialRequestMessage.Options.TryGetValue(ConnectTimeoutKey, out var t) ? t : WebLimits.Text.ConnectTimeout;
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(token);
        limit.CancelAfter(timeout);
        var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, limit.Token).ConfigureAwait(false);
            return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
        }
        catch (OperationCanceledException) when (!token.IsCancellationRequested)
        {
            socket.Dispose();
            throw new HttpRequestException(HttpRequestError.ConnectionError, $"no connection to {context.DnsEndPoint.Host} within {timeout.TotalSeconds:0.#} s");
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    private static bool IsRedirect(HttpStatusCode code) =>
        code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
            or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    /// <summary>The whole stream, or null once it passes <paramref name="cap"/> bytes.</summary>
    private static async Task<byte[]?> ReadCapped(Stream stream, int cap, CancellationToken token)
    {
        using var into = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (n == 0) return into.ToArray();
            if (into.Length + n > cap) return null;
            into.Write(buffer, 0, n);
        }
    }
}
