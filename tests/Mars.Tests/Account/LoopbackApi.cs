using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Mars.Tests;

/// <summary>A web API on 127.0.0.1 answering the queued statuses in turn (200 once they run out) and keeping every body.</summary>
public sealed class LoopbackApi : IDisposable
{
    readonly HttpListener listener = new();
    readonly ConcurrentQueue<int> statuses;
    public readonly ConcurrentQueue<(string path, string contentType, string body)> Requests = new();
    public string BaseAddress { get; }

    public LoopbackApi(params int[] answers)
    {
        statuses = new ConcurrentQueue<int>(answers);
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseAddress = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(BaseAddress + "/");
        listener.Start();
        _ = Task.Run(Serve);
    }

    async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            using var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8);
            Requests.Enqueue((ctx.Request.Url!.AbsolutePath, ctx.Request.ContentType ?? "", await reader.ReadToEndAsync()));
            ctx.Response.StatusCode = statuses.TryDequeue(out var s) ? s : 200;
            var answer = Encoding.UTF8.GetBytes("answer " + ctx.Response.StatusCode);
            await ctx.Response.OutputStream.WriteAsync(answer);
            ctx.Response.Close();
        }
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
    }
}
