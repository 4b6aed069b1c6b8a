using System.Net;
using System.Net.Sockets;
using System.Text;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Net;

/// <summary>A raw HTTP server on the loopback address that answers each connection with one canned reply.</summary>
internal sealed class CannedServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Func<string, byte[]?> reply;

    /// <summary><paramref name="reply"/> gets the request line; null holds the connection open without answering.</summary>
    public CannedServer(Func<string, byte[]?> reply)
    {
        this.reply = reply;
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public Uri BaseAddress => new($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}");
    public int Requests;

    public static byte[] Http(int status, string body, string? extraHeaders = null, string reason = "X") =>
        Encoding.UTF8.GetBytes($"HTTP/1.1 {status} {reason}\r\nContent-Type: application/json\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n{extraHeaders}\r\n{body}");

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var buffer = new byte[8192];
            var request = new StringBuilder();
            while (!request.ToString().Contains("\r\n\r\n"))
            {
                int n = await stream.ReadAsync(buffer, stop.Token);
                if (n == 0) return;
                request.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            Interlocked.Increment(ref Requests);
            var answer = reply(request.ToString().Split("\r\n")[0]);
            if (answer is null)
            {
                await Task.Delay(Timeout.Infinite, stop.Token);
                return;
            }
            await stream.WriteAsync(answer, stop.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException) { }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}

public class HttpTextClientTests
{
    [Fact]
    public async Task AGoodAnswerGivesItsBodyAndThePathJoinsTheBaseAddressPath()
    {
        string? line = null;
        using var server = new CannedServer(l => { line = l; return CannedServer.Http(200, "{\"a\":1}"); });
        using var client = new HttpTextClient(new Uri(server.BaseAddress, "/clock/"));
        var answer = await client.GetTextAsync("/api/json/est/now");
        Assert.Equal((HttpOutcome.Ok, 200, "{\"a\":1}"), (answer.Outcome, answer.StatusCode, answer.Body));
        Assert.Equal("GET /clock/api/json/est/now HTTP/1.1", line);
    }

    [Theory]
    [InlineData(500, HttpOutcome.Status)]
    [InlineData(404, HttpOutcome.Status)]
    [InlineData(302, HttpOutcome.Status)]
    public async Task AnotherStatusIsAFailureAndARedirectIsNotFollowed(int status, HttpOutcome outcome)
    {
        using var server = new CannedServer(_ => CannedServer.Http(status, "{}", "Location: /elsewhere\r\n"));
        using var client = new HttpTextClient(server.BaseAddress);
        var answer = await client.GetTextAsync("/x");
        Assert.Equal((outcome, status, (string?)null), (answer.Outcome, answer.StatusCode, answer.Body));
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public async Task ABodyOverTheCapIsRefusedWhetherItsLengthIsDeclaredOrNot()
    {
        var big = new string('x', 2000);
        using var declared = new CannedServer(_ => CannedServer.Http(200, big));
        using var chunked = new CannedServer(_ => Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n{big}"));
        using var client1 = new HttpTextClient(declared.BaseAddress, maxBodyBytes: 1000);
        using var client2 = new HttpTextClient(chunked.BaseAddress, maxBodyBytes: 1000);
        Assert.Equal(HttpOutcome.TooLarge, (await client1.GetTextAsync("/")).Outcome);
        Assert.Equal(HttpOutcome.TooLarge, (await client2.GetTextAsync("/")).Outcome);
    }

    [Fact]
    public async Task NoAnswerWithinTheTimeOutAndARefusedConnectionAreFailuresNotExceptions()
    {
        using var silent = new CannedServer(_ => null);
        using var slow = new HttpTextClient(silent.BaseAddress, TimeSpan.FromMilliseconds(200));
        Assert.Equal(HttpOutcome.TimedOut, (await slow.GetTextAsync("/")).Outcome);

        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        using var refused = new HttpTextClient(new Uri($"http://127.0.0.1:{port}"));
        Assert.Equal(HttpOutcome.Failed, (await refused.GetTextAsync("/")).Outcome);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("file:///etc/passwd")]
    public void OnlyHttpAndHttpsAddressesAreTaken(string address) =>
        Assert.Throws<ArgumentException>(() => new HttpTextClient(new Uri(address)));
}
