using System.Net;

// Serves a folder of bundles over HTTP on 127.0.0.1 for manual runs of the app against a local content host.
// Usage: ContentHost <folder> [--port 8080]

string? folder = null;
int port = 8080;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--port" && i + 1 < args.Length && int.TryParse(args[i + 1], out var p) && p is > 0 and < 65536) { port = p; i++; }
    else if (folder == null && !args[i].StartsWith('-')) folder = args[i];
    else { folder = null; break; }
}
if (folder == null || !Directory.Exists(folder))
{
    Console.Error.WriteLine("Usage: ContentHost <folder> [--port 8080]   (the folder must exist)");
    return 2;
}

var root = Path.GetFullPath(folder);
using var listener = new HttpListener();
listener.Prefixes.Add($"http://127.0.0.1:{port}/");
try { listener.Start(); }
catch (HttpListenerException ex) { Console.Error.WriteLine($"Cannot listen on 127.0.0.1:{port}: {ex.Message}"); return 1; }
Console.WriteLine($"Serving {root} at http://127.0.0.1:{port}/ (Ctrl+C stops)");

using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); listener.Stop(); };

while (!stop.IsCancellationRequested)
{
    HttpListenerContext c;
    try { c = await listener.GetContextAsync(); }
    catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException) { break; }
    _ = Task.Run(() => Serve(c));
}
return 0;

async Task Serve(HttpListenerContext c)
{
    int status = 200;
    try
    {
        var path = Resolve(c.Request.Url?.AbsolutePath);
        if (c.Request.HttpMethod is not ("GET" or "HEAD")) status = 405;
        else if (path == null || !File.Exists(path)) status = 404;
        c.Response.StatusCode = status;
        if (status == 200)
        {
            var bytes = await File.ReadAllBytesAsync(path!);
            c.Response.ContentType = "application/octet-stream";
            c.Response.ContentLength64 = bytes.Length;
            if (c.Request.HttpMethod == "GET") await c.Response.OutputStream.WriteAsync(bytes);
        }
        c.Response.Close();
    }
    catch (Exception ex) when (ex is IOException or HttpListenerException or UnauthorizedAccessException)
    {
        status = 500;
        try { c.Response.Abort(); } catch (ObjectDisposedException) { }
    }
    Console.WriteLine($"{c.Request.HttpMethod} {c.Request.Url?.AbsolutePath} {status}");
}

// A request path maps to a file under the root; anything that would leave it is refused.
string? Resolve(string? urlPath)
{
    if (string.IsNullOrEmpty(urlPath)) return null;
    var relative = Uri.UnescapeDataString(urlPath).TrimStart('/');
    if (relative.Length == 0 || relative.Contains('\\') || relative.Contains(':') || relative.Split('/').Any(s => s is "" or "." or "..")) return null;
    var full = Path.GetFullPath(Path.Combine(root, relative));
    return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
}
