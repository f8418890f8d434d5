using IPAddress = System.Net.IPAddress;
using IPEndPoint = System.Net.IPEndPoint;
using System.Net.Sockets;
using Brasshelm.Platform.Web;

namespace Brasshelm.Platform.Tests.Web;

/// <summary>The client against real sockets on the loopback address.</summary>
public class WebClientTests
{
    private static WebRequest Wait(WebRequest r)
    {
        var end = DateTime.UtcNow.AddSeconds(20);
        while (!r.IsDone && DateTime.UtcNow < end) Thread.Sleep(10);
        Assert.True(r.IsDone, "the request did not end");
        return r;
    }

    private static readonly WebLimits Quick = WebLimits.Text with { ConnectTimeout = TimeSpan.FromSeconds(1), Deadline = TimeSpan.FromSeconds(1.5) };

    [Theory]
    [InlineData("")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("file:///etc/hostname")]
    [InlineData("http://user:secret@127.0.0.1/")]
    [InlineData("relative/path")]
    public void Addresses_other_than_plain_http_or_https_fail_at_once(string url)
    {
        var r = WebClient.Get(url);
        Assert.True(r.IsDone);
        Assert.Equal(WebFailure.BadAddress, r.Failure);
    }

    [Fact]
    public void A_refused_connection_is_no_connection_and_a_silent_server_times_out()
    {
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        int closedPort;
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            closedPort = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
        }
        try
        {
            var refused = Wait(WebClient.Get($"http://127.0.0.1:{closedPort}/", Quick));
            Assert.Equal(WebFailure.NoConnection, refused.Failure);

            // accepted, never answered: connected, so not "no connection", but past our deadline
            var quiet = Wait(WebClient.Get($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/", Quick));
            Assert.Equal(WebFailure.TimedOut, quiet.Failure);
            Assert.Equal("no complete answer within 1.5 s", quiet.Error);
        }
        finally { silent.Stop(); }
    }

    /// <summary>Answers one request with a fixed response, then closes.</summary>
    private static (TcpListener Listener, Task Served) ServeOnce(byte[] response)
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var served = Task.Run(async () =>
        {
            using var socket = await listener.AcceptSocketAsync();
            var buffer = new byte[4096];
            var got = "";
            while (!got.Contains("\r\n\r\n"))
            {
                int n = await socket.ReceiveAsync(buffer);
                if (n == 0) return;
                got += System.Text.Encoding.ASCII.GetString(buffer, 0, n);
            }
            await socket.SendAsync(response);
            socket.Shutdown(SocketShutdown.Both);
        });
        return (listener, served);
    }

    [Fact]
    public void A_picture_is_done_decoded_and_a_body_that_is_no_picture_fails_with_the_reason()
    {
        var png = Brasshelm.Platform.UI.Picture.Solid(3, 2, Brasshelm.Platform.Rendering.Colour.White).ToPng();
        foreach (var (body, ok) in new[] { (png, true), ("GIF89a"u8.ToArray(), false) })
        {
            var head = System.Text.Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
            var (listener, served) = ServeOnce(head.Concat(body).ToArray());
            try
            {
                var r = Wait(WebClient.GetPicture($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/p.png", "p", Quick));
                if (ok)
                {
                    Assert.True(r.Succeeded, r.Error);
                    Assert.Equal((3, 2), (r.Picture!.Width, r.Picture.Height));
                    Assert.True(r.Picture.IsPainted);
                }
                else
                {
                    Assert.Equal(WebFailure.BadPicture, r.Failure);
                    Assert.Equal("not a JPEG or PNG image", r.Error);
                    Assert.Null(r.Picture);
                }
            }
            finally { listener.Stop(); }
            served.Wait(5000);
        }
    }
}
