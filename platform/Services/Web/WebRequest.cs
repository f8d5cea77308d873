using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Platform.Services;

/// <summary>
/// One HTTP request over the process's shared client. The transfer runs on the thread pool; its outcome
/// becomes visible only when the owner polls <see cref="IsDone"/> (a routine does so by yielding the
/// request), so nothing ever calls back from a worker thread.
/// </summary>
public sealed class WebRequest : IAwaitable, IDisposable
{
    /// <summary>Largest response body kept in memory; a larger one fails the request.</summary>
    public const long MaxResponseBytes = 512L * 1024 * 1024;

    /// <summary>
    /// Every request has a bounded life, also one without a time-out of its own: it fails when nothing has arrived
    /// (no answer, no body bytes) for this long in real time. Tests shorten it.
    /// </summary>
    internal static double IdleLimitSeconds = 60;

    static readonly object clientGate = new();
    static HttpClient? client;
    static int connectionLimit = 4;

    /// <summary>Simultaneous connections per host for requests started after the change.</summary>
    public static int ConnectionLimitPerHost
    {
        get { lock (clientGate) return connectionLimit; }
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            lock (clientGate)
            {
                if (value == connectionLimit) return;
                connectionLimit = value;
                client = null; // requests in flight keep the old client; it is collected after them
            }
        }
    }

    static HttpClient Client
    {
        get
        {
            lock (clientGate)
            {
                return client ??= new HttpClient(new SocketsHttpHandler
                {
                    MaxConnectionsPerServer = connectionLimit,
                    PooledConnectionLifetime = TimeSpan.FromMinutes(5),
                    AutomaticDecompression = DecompressionMethods.All,
                    AllowAutoRedirect = true,
                    MaxAutomaticRedirections = 5,
                })
                { Timeout = Timeout.InfiniteTimeSpan }; // each request enforces its own time-out
            }
        }
    }

    /// <summary>Sees each request as it is handed to the network (tests count what reaches the transport).</summary>
    internal static Action<Uri>? Sending;

    readonly CancellationTokenSource cancel = new();
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly double timeoutSeconds;
    Task<Outcome>? task;
    long bytesReceived, bytesExpected = -1;
    // Stopwatch ticks of the last sign of life (start, the answer's headers, each piece of the body).
    long lastActivity;
    bool done, disposed;

    WebRequest(string method, string url, double timeoutSeconds)
    {
        Method = method;
        Url = url;
        this.timeoutSeconds = timeoutSeconds;
    }

    public string Method { get; }
    public string Url { get; }
    /// <summary>The HTTP status of the answer; 0 while running and when no answer arrived.</summary>
    public long StatusCode { get; private set; }
    /// <summary>The answer's body as UTF-8 text ("" when none).</summary>
    public string ResponseText => responseText ??= ResponseBytes.Length == 0 ? "" : DecodeUtf8(ResponseBytes);
    string? responseText;
    public byte[] ResponseBytes { get; private set; } = [];
    /// <summary>Why the request failed, or null on success (and while running).</summary>
    public string? Error { get; private set; }
    /// <summary>No answer arrived: unreachable host, time-out, abort, broken transfer.</summary>
    public bool IsNetworkError { get; private set; }
    /// <summary>An answer arrived with a status of 400 or more.</summary>
    public bool IsHttpError { get; private set; }
    /// <summary>The request ran out of time (a network error).</summary>
    public bool IsTimedOut { get; private set; }
    public bool IsAborted { get; private set; }
    /// <summary>True when finished with a 2xx answer.</summary>
    public bool IsSuccess => IsDone && Error == null && StatusCode / 100 == 2;

    /// <summary>Fraction of the body received, 0 to 1; stays 0 while the size is unknown, 1 once done.</summary>
    public float DownloadProgress
    {
        get
        {
            if (IsDone) return 1f;
            long got = Interlocked.Read(ref bytesReceived), total = Interlocked.Read(ref bytesExpected);
            return total > 0 ? Math.Clamp((float)((double)got / total), 0f, 0.999f) : 0f;
        }
    }

    /// <summary>Bytes of the body received so far.</summary>
    public long DownloadedBytes => Interlocked.Read(ref bytesReceived);

    /// <summary>Real seconds since anything last arrived (or since the start).</summary>
    public double SecondsSinceData => (clock.ElapsedTicks - Interlocked.Read(ref lastActivity)) / (double)Stopwatch.Frequency;

    /// <summary>The worker is finished with the transfer (its outcome may still wait for a poll).</summary>
    internal bool TransferEnded => task is { IsCompleted: true };

    void Alive() => Interlocked.Exchange(ref lastActivity, clock.ElapsedTicks);

    /// <summary>Polls the transfer; on the first poll after it ended, its outcome becomes visible.</summary>
    public bool IsDone
    {
        get
        {
            if (done) return true;
            if (task is { IsCompleted: true }) { Finish(task.IsCompletedSuccessfully ? task.Result : Outcome.Network("Request failed")); return true; }
            if (timeoutSeconds > 0 && clock.Elapsed.TotalSeconds >= timeoutSeconds) { Finish(Outcome.Network("Request timeout"), timedOut: true); return true; }
            if (SecondsSinceData >= IdleLimitSeconds) { Finish(Outcome.Network("Request timeout"), timedOut: true); return true; }
            return done;
        }
    }

    public static WebRequest Get(string url, IReadOnlyDictionary<string, string>? headers = null, double timeoutSeconds = 0) =>
        Start(HttpMethod.Get, url, null, headers, timeoutSeconds);

    /// <summary>POSTs the body as it is; a "Content-Type" header names its type (default application/octet-stream).</summary>
    public static WebRequest Post(string url, byte[] rawBody, IReadOnlyDictionary<string, string>? headers = null, double timeoutSeconds = 0) =>
        Start(HttpMethod.Post, url, rawBody ?? [], headers, timeoutSeconds);

    /// <summary>POSTs the text encoded as UTF-8.</summary>
    public static WebRequest Post(string url, string rawBody, IReadOnlyDictionary<string, string>? headers = null, double timeoutSeconds = 0) =>
        Post(url, Encoding.UTF8.GetBytes(rawBody ?? ""), headers, timeoutSeconds);

    static WebRequest Start(HttpMethod method, string url, byte[]? body, IReadOnlyDictionary<string, string>? headers, double timeoutSeconds)
    {
        var r = new WebRequest(method.Method, url ?? "", timeoutSeconds);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            r.Finish(Outcome.Network($"Invalid address '{url}': only http and https are requested"));
            return r;
        }
        HttpRequestMessage message;
        try { message = Build(method, uri, body, headers); }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or ArgumentException)
        {
            r.Finish(Outcome.Network("Invalid header: " + ex.Message));
            return r;
        }
        if (timeoutSeconds > 0) r.cancel.CancelAfter(TimeSpan.FromSeconds(timeoutSeconds));
        var http = Client;
        var token = r.cancel.Token;
        Sending?.Invoke(uri);
        r.task = Task.Run(() => r.Transfer(http, message, token), CancellationToken.None);
        return r;
    }

    static HttpRequestMessage Build(HttpMethod method, Uri uri, byte[]? body, IReadOnlyDictionary<string, string>? headers)
    {
        var m = new HttpRequestMessage(method, uri);
        if (body != null)
        {
            m.Content = new ByteArrayContent(body);
            m.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        }
        if (headers == null) return m;
        foreach (var (name, value) in headers)
        {
            if (name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase))
            {
                if (m.Content == null) continue;
                m.Content.Headers.Remove(name);
                if (!m.Content.Headers.TryAddWithoutValidation(name, value)) throw new FormatException($"'{name}' cannot be sent");
            }
            else if (!m.Headers.TryAddWithoutValidation(name, value)) throw new FormatException($"'{name}' cannot be sent");
        }
        return m;
    }

    // Worker thread: touches only the message, the token and the interlocked counters.
    async Task<Outcome> Transfer(HttpClient http, HttpRequestMessage message, CancellationToken token)
    {
        using var _ = message;
        try
        {
            using var response = await http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            Alive();
            long? length = response.Content.Headers.ContentLength;
            if (length > MaxResponseBytes) return Outcome.Network("Response too large");
            Interlocked.Exchange(ref bytesExpected, length ?? -1);
            await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            using var buffer = new MemoryStream(length is > 0 and < int.MaxValue ? (int)length.Value : 0);
            var chunk = new byte[81920];
            int n;
            while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + n > MaxResponseBytes) return Outcome.Network("Response too large");
                buffer.Write(chunk, 0, n);
                Interlocked.Add(ref bytesReceived, n);
                Alive();
            }
            return new Outcome((long)response.StatusCode, response.ReasonPhrase, buffer.ToArray(), null);
        }
        catch (OperationCanceledException) { return Outcome.Network("Request cancelled"); }
        catch (HttpRequestException ex) { return Outcome.Network(ex.HttpRequestError == HttpRequestError.ConnectionError ? "Cannot connect to destination host" : ex.Message); }
        catch (IOException ex) { return Outcome.Network("Transfer interrupted: " + ex.Message); }
        catch (Exception ex) { return Outcome.Network(ex.Message); }
    }

    void Finish(Outcome o, bool timedOut = false)
    {
        if (done) return;
        done = true;
        clock.Stop();
        if (timedOut) { IsTimedOut = true; cancel.Cancel(); }
        StatusCode = o.Status;
        ResponseBytes = o.Body ?? [];
        if (o.NetworkError != null)
        {
            IsNetworkError = true;
            Error = timedOut ? "Request timeout" : o.NetworkError;
        }
        else if (o.Status >= 400)
        {
            IsHttpError = true;
            Error = $"HTTP/1.1 {o.Status} {o.Reason}".TrimEnd();
        }
    }

    /// <summary>Stops the transfer; the request is done at once with the error "Request aborted".</summary>
    public void Abort()
    {
        if (done) return;
        IsAborted = true;
        cancel.Cancel();
        Finish(Outcome.Network("Request aborted"));
    }

    /// <summary>Aborts a running transfer and releases the request.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Abort();
        if (task == null || task.IsCompleted) cancel.Dispose();
        else task.ContinueWith(_ => cancel.Dispose(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    static string DecodeUtf8(byte[] b)
    {
        int skip = b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(b, skip, b.Length - skip);
    }

    readonly record struct Outcome(long Status, string? Reason, byte[]? Body, string? NetworkError)
    {
        public static Outcome Network(string error) => new(0, null, null, error);
    }
}
