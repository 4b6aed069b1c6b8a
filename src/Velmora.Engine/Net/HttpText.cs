using System.Net;
using System.Text;

namespace Velmora.Engine;

public enum HttpOutcome
{
    /// <summary>A 2xx answer whose whole body was read.</summary>
    Ok,
    /// <summary>An answer with another status (redirects are not followed).</summary>
    Status,
    /// <summary>No whole answer within the time-out.</summary>
    TimedOut,
    /// <summary>The body was larger than the client reads.</summary>
    TooLarge,
    /// <summary>No connection, a broken connection, a bad address.</summary>
    Failed,
}

/// <summary>The answer to a GET: how it went, the status code (0 without one) and the body text when it went well.</summary>
public sealed record HttpTextResponse(HttpOutcome Outcome, int StatusCode, string? Body, string Detail)
{
    public bool Succeeded => Outcome == HttpOutcome.Ok;

    public static HttpTextResponse Fail(HttpOutcome outcome, string detail, int status = 0) => new(outcome, status, null, detail);
}

/// <summary>
/// HTTP GET of text relative to a base address. Never throws: every failure is an answer. The task completes
/// on a pool thread; game code waits for it in a timed sequence, which resumes on the main thread.
/// </summary>
public interface IHttpClient
{
    Uri? BaseAddress { get; }
    Task<HttpTextResponse> GetTextAsync(string path, CancellationToken cancellation = default);
}

/// <summary>A machine with no network: every request fails at once. Tests and headless runs get it unless they ask for more.</summary>
public sealed class NoNetworkHttpClient : IHttpClient
{
    public Uri? BaseAddress => null;

    public Task<HttpTextResponse> GetTextAsync(string path, CancellationToken cancellation = default) =>
        Task.FromResult(HttpTextResponse.Fail(HttpOutcome.Failed, "No network."));
}

/// <summary>
/// The real client over <see cref="HttpClient"/>: one time-out for the whole exchange (connection, headers and
/// body), a cap on the body it reads, and no redirects followed, so an answer always comes from the address asked.
/// </summary>
public sealed class HttpTextClient : IHttpClient, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);
    public const int DefaultMaxBodyBytes = 64 * 1024;

    private readonly HttpClient client;

    public HttpTextClient(Uri baseAddress, TimeSpan? timeout = null, int maxBodyBytes = DefaultMaxBodyBytes)
    {
        if (!baseAddress.IsAbsoluteUri || (baseAddress.Scheme != Uri.UriSchemeHttp && baseAddress.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"The address must be an absolute http or https address: {baseAddress}", nameof(baseAddress));
        BaseAddress = baseAddress;
        Timeout = timeout ?? DefaultTimeout;
        MaxBodyBytes = maxBodyBytes;
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            ConnectTimeout = Timeout,
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.None,
        };
        client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Velmora/1.0");
    }

    public Uri BaseAddress { get; }
    Uri? IHttpClient.BaseAddress => BaseAddress;
    public TimeSpan Timeout { get; }
    public int MaxBodyBytes { get; }

    /// <summary>The base address with <paramref name="path"/> appended (the base's own path is kept).</summary>
    public Uri Resolve(string path)
    {
        var b = BaseAddress.GetLeftPart(UriPartial.Path).TrimEnd('/');
        return new Uri(b + "/" + path.TrimStart('/'));
    }

    public async Task<HttpTextResponse> GetTextAsync(string path, CancellationToken cancellation = default)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        timeout.CancelAfter(Timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, Resolve(path));
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (status < 200 || status > 299) return HttpTextResponse.Fail(HttpOutcome.Status, $"The server answered {status}.", status);
            if (response.Content.Headers.ContentLength is long length && length > MaxBodyBytes)
                return HttpTextResponse.Fail(HttpOutcome.TooLarge, $"The answer is {length} bytes; at most {MaxBodyBytes} are read.", status);
            await using var stream = await response.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
            var buffer = new byte[MaxBodyBytes + 1];
            int total = 0;
            while (total < buffer.Length)
            {
                int n = await stream.ReadAsync(buffer.AsMemory(total), timeout.Token).ConfigureAwait(false);
                if (n == 0) break;
                total += n;
            }
            if (total > MaxBodyBytes) return HttpTextResponse.Fail(HttpOutcome.TooLarge, $"The answer is longer than {MaxBodyBytes} bytes.", status);
            return new HttpTextResponse(HttpOutcome.Ok, status, Encoding.UTF8.GetString(buffer, 0, total), "");
        }
        catch (OperationCanceledException) when (!cancellation.IsCancellationRequested)
        {
            return HttpTextResponse.Fail(HttpOutcome.TimedOut, $"No answer within {Timeout.TotalSeconds:0.#} s.");
        }
        catch (OperationCanceledException)
        {
            return HttpTextResponse.Fail(HttpOutcome.Failed, "The request was cancelled.");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or UriFormatException)
        {
            return HttpTextResponse.Fail(HttpOutcome.Failed, e.Message);
        }
    }

    public void Dispose() => client.Dispose();
}
