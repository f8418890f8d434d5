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
    /// <summary>A picture asked for is not a JPEG or PNG the decoder takes.</summary>
    BadPicture,
    Other,
}

/// <summary>
/// A GET request in flight. A timed routine yields it and resumes when <see cref="IsDone"/>; the
/// result is read on the main loop afterwards. Nothing of it is shared while it runs.
/// </summary>
public sealed class WebRequest : IAsyncOperation
{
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
    /// <summary>The decoded picture of a successful <see cref="WebClient.GetPicture"/>; null otherwise.</summary>
    public UI.Picture? Picture { get; internal set; }

    internal void Run(Task task) => _task = task;

    internal void Fail(WebFailure failure, string error)
    {
        Failure = failure;
        Error = error;
        Data = Array.Empty<byte>();
        Picture = null;
    }

    /// <summary>
    /// The body as UTF-8 text (a leading byte-order mark dropped), false for a failed request. Bytes
    /// that are not UTF-8 are read as U+FFFD, so one bad byte loses one character, not the answer;
    /// <paramref name="badBytes"/> tells whether there were any.
    /// </summary>
    public bool TryGetText(out string text, out bool badBytes)
    {
        text = "";
        badBytes = false;
        if (!Succeeded) return false;
        var span = Data.AsSpan();
        if (span.StartsWith(new byte[] { 0xEF, 0xBB, 0xBF })) span = span[3..];
        text = Encoding.UTF8.GetString(span);
        badBytes = !System.Text.Unicode.Utf8.IsValid(span);
        return true;
    }
}
