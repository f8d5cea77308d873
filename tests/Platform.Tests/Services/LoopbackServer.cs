/*
 * Gives tests a real HTTP peer on a loopback port, and a way to poll an awaitable from the test
 * thread. The constructor binds the listener and starts the accept loop; an accepted request gets
 * a task of its own, which reads the body, queues a Seen and only then calls the handler, so a
 * test that has its answer can already inspect Requests. Handlers may overlap, so state they share
 * needs synchronization. They must close the response themselves, usually through Reply.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Platform.Tests.Services;

/// <summary>An HTTP server on 127.0.0.1 answering with a handler; records every request it saw.</summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Path leaves out the query string. Headers is an ordinal dictionary, so a lookup must match
    /// the key's casing.
    /// </summary>
    public sealed record Seen(string Method, string Path, string Body, string? ContentType, IReadOnlyDictionary<string, string?> Headers);

    readonly HttpListener listener = new();
    readonly Func<HttpListenerContext, Task> handler;
    readonly CancellationTokenSource stop = new();
    readonly Task loop;
    public readonly ConcurrentQueue<Seen> Requests = new();

    public LoopbackServer(Func<HttpListenerContext, Task> handler)
    {
        this.handler = handler;
        for (int attempt = 0; ; attempt++)
        {
            Port = FreePort();
            listener.Prefixes.Clear();
            listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try { listener.Start(); break; }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        // Must follow Start: GetContextAsync throws on a listener that is not running, and Serve
        // takes any exception as its signal to end.
        loop = Task.Run(Serve);
    }

    /// <summary>Answers every request with a status and a text body.</summary>
    public static LoopbackServer Answering(Func<int, (int status, string body)> byRequestNumber)
    {
        // Shared by overlapping handlers, hence Interlocked; Increment returns the new value, so
        // the first request is number 1.
        int n = 0;
        return new LoopbackServer(async c =>
        {
            var (status, body) = byRequestNumber(Interlocked.Increment(ref n));
            await Reply(c, status, System.Text.Encoding.UTF8.GetBytes(body));
        });
    }

    /// <summary>Serves files from a folder (GET only).</summary>
    public static LoopbackServer Serving(string folder) => new(async c =>
    {
        // Path.Combine drops the folder when its second part is rooted, so the leading slash has
        // to go.
        var name = c.Request.Url!.AbsolutePath.TrimStart('/');
        var path = Path.Combine(folder, name);
        if (name.Contains("..") || !File.Exists(path)) await Reply(c, 404, []);
        else await Reply(c, 200, await File.ReadAllBytesAsync(path));
    });

    public static async Task Reply(HttpListenerContext c, int status, byte[] body)
    {
        c.Response.StatusCode = status;
        // Counted in bytes, not characters, and set before the first write, when the headers go
        // out.
        c.Response.ContentLength64 = body.Length;
        await c.Response.OutputStream.WriteAsync(body);
        c.Response.Close();
    }

    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}/";

    /// <summary>
    /// Port 0 lets the system pick an unused port. It is released again before returning, so
    /// another process can take it before the caller binds.
    /// </summary>
    static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int p = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return p;
    }

    async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext c;
            // Stopping the listener in Dispose makes the pending call throw, which is how a
            // waiting loop ends.
            try { c = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Not awaited, so a handler that blocks does not hold up the next request.
            _ = Task.Run(async () =>
            {
                using var reader = new StreamReader(c.Request.InputStream);
                var body = await reader.ReadToEndAsync();
                var headers = c.Request.Headers.AllKeys.Where(k => k != null).ToDictionary(k => k!, k => c.Request.Headers[k]);
                Requests.Enqueue(new Seen(c.Request.HttpMethod, c.Request.Url!.AbsolutePath, body, c.Request.ContentType, headers));
                // A failing handler shows up at the client as a broken connection, not as a status
                // code.
                try { await handler(c); }
                catch (Exception) { try { c.Response.Abort(); } catch (ObjectDisposedException) { } }
            });
        }
    }

    /// <summary>
    /// Stopping the listener releases the loop, which then gets up to two seconds to finish.
    /// Handlers still running are not waited for.
    /// </summary>
    public void Dispose()
    {
        stop.Cancel();
        try { listener.Stop(); listener.Close(); } catch (ObjectDisposedException) { }
        try { loop.Wait(2000); } catch (AggregateException) { }
        stop.Dispose();
    }
}

/// <summary>
/// Returns the instance it was given, so a test can start and await a request in one expression.
/// </summary>
static class Poll
{
    /// <summary>Polls the awaitable from this thread, as the frame loop would, until it is done (real time).</summary>
    public static T Done<T>(T a, double seconds = 10) where T : IAwaitable
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!a.IsDone)
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("still not done");
            Thread.Sleep(5);
        }
        return a;
    }
}
