using System.Net;
using System.Text;

namespace Brawnfield.Engine;

/// <summary>
/// One web GET with a timeout and a size limit, run off the main thread. A routine yields it and resumes
/// when it is done; then either <see cref="Succeeded"/> with <see cref="Body"/>, or <see cref="Error"/> says why not
/// ("bad url", "timeout", "too large", "http 404", "network error: ...").
/// </summary>
public sealed class WebGet : IRoutineWait
{
    // One client for the whole program: a client per request would exhaust sockets.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 5,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AutomaticDecompression = DecompressionMethods.All,
    })
    {
        // Each request has its own timeout.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly CancellationTokenSource cancel = new();
    private readonly TaskCompletionSource finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile bool done;
    private volatile bool cancelled;
    private bool succeeded;
    private int statusCode;
    private string? body;
    private string? error;

    private WebGet(string url) => Url = url;

    public string Url { get; }

    /// <summary>Set last on the worker thread; once true, every other member below is final.</summary>
    public bool IsDone => done;
    public bool KeepWaiting => !done;
    public bool Succeeded => done && succeeded;
    /// <summary>The HTTP status (0 when no response came).</summary>
    public int StatusCode => done ? statusCode : 0;
    public string? Body => done ? body : null;
    public string? Error => done ? error : null;

    /// <summary>Completes when the request is done; for tests and tools (the game polls <see cref="IsDone"/>).</summary>
    internal Task Completion => finished.Task;

    public static WebGet Start(string url, TimeSpan timeout, int maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(timeout, TimeSpan.Zero);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        var get = new WebGet(url ?? "");
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            get.Finish(false, 0, null, "bad url");
            return get;
        }
        get.cancel.CancelAfter(timeout);
        _ = Task.Run(() => get.RunAsync(uri, maxBytes));
        return get;
    }

    /// <summary>Gives up on the request (its owner went away); it finishes with the error "cancelled".</summary>
    public void Cancel()
    {
        if (done) return;
        cancelled = true;
        try { cancel.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    private async Task RunAsync(Uri uri, int maxBytes)
    {
        var token = cancel.Token;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                Finish(false, status, null, $"http {status}");
                return;
            }
            if (response.Content.Headers.ContentLength is { } length && length > maxBytes)
            {
                Finish(false, status, null, "too large");
                return;
            }

            await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            while (true)
            {
                var n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
                if (n == 0) break;
                // Stop reading the moment the limit is passed: a hostile server cannot fill our memory.
                if (buffer.Length + n > maxBytes)
                {
                    Finish(false, status, null, "too large");
                    return;
                }
                buffer.Write(chunk, 0, n);
            }
            Finish(true, status, Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length), null);
        }
        catch (OperationCanceledException)
        {
            Finish(false, 0, null, cancelled ? "cancelled" : "timeout");
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException)
        {
            Finish(false, 0, null, "network error: " + ex.Message);
        }
        finally
        {
            cancel.Dispose();
        }
    }

    private void Finish(bool ok, int status, string? text, string? why)
    {
        succeeded = ok;
        statusCode = status;
        body = text;
        error = why;
        // The volatile write publishes the fields above to the main thread.
        done = true;
        finished.TrySetResult();
    }
}
