using System.Text;

namespace Brasshelm.Platform.Web;

/// <summary>Why a request failed.</summary>
public enum WebFailure
{
    None,
    /// <summary>Not an absolute http or https address (also a redirect to one).</summary>
    BadAddress,
    /// <summary>No connection could be made: the name did not resolve, the host refused or did not answer.</summary>
    NoConnection,
    /// <summary>The server answered with an error status.</summary>
    Status,
    TooManyRedirects,
    TooLarge,
    /// <summary>Our deadline passed (a slow server or a body that trickles in).</summary>
    TimedOut,
    Other,
}

/// <summary>
/// A GET request in flight. A timed routine yields it and resumes when <see cref="IsDone"/>; the
/// result is read on the main loop afterwards. Nothing of it is shared while it runs.
/// </summary>
public sealed class WebRequest : IAsyncOperation
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private Task? _task;

    internal WebRequest(string url) { Url = url; }

    public string Url { get; }
    public bool IsDone => _task == null || _task.IsCompleted;
    public bool Succeeded => IsDone && Failure == WebFailure.None;
    public WebFailure Failure { get; internal set; }
    /// <summary>The failure in words, for the log; empty on success.</summary>
    public string Error { get; internal set; } = "";
    public int StatusCode { get; internal set; }
    /// <summary>The body of a successful request; empty otherwise.</summary>
    public byte[] Data { get; internal set; } = Array.Empty<byte>();

    internal void Run(Task task) => _task = task;

    internal void Fail(WebFailure failure, string error)
    {
        Failure = failure;
        Error = error;
        Data = Array.Empty<byte>();
    }

    /// <summary>The body as UTF-8 text (a leading byte-order mark dropped); false for bytes that are not UTF-8.</summary>
    public bool TryGetText(out string text)
    {
        text = "";
        if (!Succeeded) return false;
        try
        {
            var span = Data.AsSpan();
            if (span.StartsWith(new byte[] { 0xEF, 0xBB, 0xBF })) span = span[3..];
            text = StrictUtf8.GetString(span);
            return true;
        }
        catch (DecoderFallbackException) { return false; }
    }
}
