/*
 * Listening begins in the constructor, which fixes the folder and port, starts the listener and
 * then runs Loop in the background. Loop hands each request to its own Answer task, which looks
 * for a route first and a file second. These tasks overlap, so they share the route table and the
 * list of paths under locks, and the counter through interlocked access. Dispose ends the loop.
 */
using System.Net;
using System.Net.Sockets;

namespace Brasshelm.Tools.SampleFeed;

/// <summary>
/// Serves a feed folder over HTTP on the loopback address only. Paths map to files under the
/// folder; a route added by the caller answers its path instead (the tests' broken answers).
/// </summary>
public sealed class FeedServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly string _folder;
    private readonly Dictionary<string, Func<HttpListenerContext, Task>> _routes = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private int _requests;

    public FeedServer(string folder, int port = 0)
    {
        _folder = Path.GetFullPath(folder);
        Port = port != 0 ? port : FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _loop = Task.Run(Loop);
    }

    public int Port { get; }
    public string Base => $"http://127.0.0.1:{Port}/";
    /// <summary>Requests answered so far.</summary>
    public int Requests => Volatile.Read(ref _requests);
    /// <summary>Paths asked for, in order.</summary>
    public List<string> Asked { get; } = new();

    /// <summary>Answers <paramref name="path"/> (without the leading "/") with a handler of the caller's.</summary>
    public void Route(string path, Func<HttpListenerContext, Task> handler)
    {
        lock (_routes) _routes[path] = handler;
    }

    /// <summary>
    /// The listener's prefix needs a definite port, so a probe socket bound to port 0 lets the
    /// system choose one. The probe must stop before the listener can bind there.
    /// </summary>
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Loop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception) when (_stop.IsCancellationRequested || !_listener.IsListening) { return; }
            catch (HttpListenerException) { continue; }
            // Not awaited, so a slow handler does not hold up the next request.
            _ = Task.Run(() => Answer(ctx));
        }
    }

    private async Task Answer(HttpListenerContext ctx)
    {
        string path = Uri.UnescapeDataString(ctx.Request.Url?.AbsolutePath ?? "/").TrimStart('/');
        // Noted before index.html is added, so a request for /json/ is listed as "json/".
        lock (Asked) Asked.Add(path);
        if (path.Length == 0 || path.EndsWith('/')) path += "index.html";
        Interlocked.Increment(ref _requests);
        try
        {
            Func<HttpListenerContext, Task>? route;
            // A folder's route is keyed with its trailing slash: /json/ became json/index.html
            // above and is looked up as "json/". The root has no slash before index.html, so its
            // key is "index.html".
            lock (_routes) _routes.TryGetValue(path.EndsWith("/index.html", StringComparison.Ordinal) ? path[..^"index.html".Length] : path, out route);
            if (route != null) { await route(ctx).ConfigureAwait(false); return; }
            string file = Path.GetFullPath(Path.Combine(_folder, path));
            // GetFullPath has resolved any ".." by now. The added separator keeps a sibling such
            // as feed2 from matching the folder feed.
            if (!file.StartsWith(_folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(file))
            {
                ctx.Response.StatusCode = 404;
                return;
            }
            var bytes = await File.ReadAllBytesAsync(file).ConfigureAwait(false);
            ctx.Response.ContentType = file.EndsWith(".jpg", StringComparison.Ordinal) ? "image/jpeg" : file.EndsWith(".png", StringComparison.Ordinal) ? "image/png" : "text/html; charset=utf-8";
            ctx.Response.ContentLength64 = bytes.Length;
            await ctx.Response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
        }
        catch (Exception) { /* the client went away */ }
        finally
        {
            try { ctx.Response.Close(); } catch (Exception) { /* already gone */ }
        }
    }

    public void Dispose()
    {
        // Cancel comes first, so that the exception from stopping the listener reads as the end of
        // the loop.
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch (ObjectDisposedException) { }
        try { _loop.Wait(2000); } catch (AggregateException) { }
        _stop.Dispose();
    }
}
