/*
 * Checks HttpTextClient over real loopback sockets. A test hands CannedServer a callback that
 * takes the request line and returns the raw reply bytes, or null to leave the request unanswered,
 * then builds a client on the server's BaseAddress and reads Outcome, StatusCode and Body from the
 * answer. Failures on the wire must come back as outcomes, while an unsupported address scheme
 * throws from the constructor.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Velmora.Engine;
using Velmora.Tests.Shared;

namespace Velmora.Engine.Tests.Net;

public class HttpTextClientTests
{
    [Fact]
    public async Task AGoodAnswerGivesItsBodyAndThePathJoinsTheBaseAddressPath()
    {
        string? line = null;
        using var server = new CannedServer(l => { line = l; return CannedServer.Http(200, "{\"a\":1}"); });
        // The request path starts with a slash, which ordinary Uri resolution would take from the
        // host root, losing "/clock". The request line checked below has both paths joined with a
        // single slash.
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
        // Following the Location header would have sent a second request, so a count of one shows
        // that the 302 was returned as it came.
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public async Task ABodyOverTheCapIsRefusedWhetherItsLengthIsDeclaredOrNot()
    {
        var big = new string('x', 2000);
        using var declared = new CannedServer(_ => CannedServer.Http(200, big));
        // This reply has no Content-Length and its body ends when the connection closes, so the
        // cap of 1000 can only be enforced while the 2000 bytes are being read.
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
        // Port 0 let the system pick a free port. Once the listener stops, nothing listens there,
        // so a connection to it is refused.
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
