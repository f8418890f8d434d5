namespace Brasshelm.Platform.Web;

/// <summary>
/// Bounds of one web request. The client's own time-out does not cover a body that trickles in, so
/// <see cref="Deadline"/> is ours and covers the whole request, redirects and body included.
/// </summary>
public sealed record WebLimits
{
    /// <summary>Longest wait for a connection (and the name look-up before it).</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(5);
    /// <summary>The whole request, from the first connection to the last byte of the body.</summary>
    public TimeSpan Deadline { get; init; } = TimeSpan.FromSeconds(15);
    /// <summary>Largest body accepted; a longer one fails as too large without being read further.</summary>
    public int MaxBodyBytes { get; init; } = 256 * 1024;
    /// <summary>Redirects followed by hand, each target checked again; one more fails the request.</summary>
    public int MaxRedirects { get; init; } = 3;

    /// <summary>Text answers (lists, pages, the country look-up).</summary>
    public static readonly WebLimits Text = new();
    /// <summary>Pictures: a 2048 x 2048 JPEG or PNG fits well below this.</summary>
    public static readonly WebLimits Image = new() { MaxBodyBytes = 4 * 1024 * 1024 };
}
