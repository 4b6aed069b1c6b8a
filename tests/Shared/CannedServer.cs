/*
 * Accepts connections in a background loop and serves each on its own task, so a held reply blocks
 * no other client. A serving task reads up to the blank line that ends the headers, counts the
 * request, asks the reply function for the answer and closes the connection. One cancellation
 * token ends the loop and any pending read, write or wait.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Velmora.Tests.Shared;

/// <summary>A raw HTTP server on the loopback address that answers each connection with one canned reply.</summary>
public sealed class CannedServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Func<string, byte[]?> reply;

    /// <summary><paramref name="reply"/> gets the request line; null holds the connection open without answering.</summary>
    public CannedServer(Func<string, byte[]?> reply)
    {
        this.reply = reply;
        // Port 0 lets the system pick a free port, which is known only after Start, so BaseAddress
        // is usable once the constructor returns.
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public Uri BaseAddress => new($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}");
    public int Requests;

    /// <summary>
    /// Content-Length counts UTF-8 bytes, not characters. Each line in extraHeaders must bring its
    /// own CRLF, because the CRLF after it is the blank line before the body.
    /// </summary>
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
            // Counted before the reply is chosen, so held requests count too; Interlocked because
            // connections run in parallel.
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

