/*
 * Exercises WebRequest against live loopback servers: success, HTTP errors, time-outs, aborts and
 * addresses that cannot be reached. The transfer runs on a worker, but its outcome becomes visible
 * only when the caller polls IsDone, so tests watch TransferEnded to learn that the worker has
 * finished and use Poll.Done to take the result. An answer with an error status counts as an HTTP
 * error; no usable answer counts as a network error with status 0. The second class covers the
 * idle limit, which is static and therefore has to be restored.
 */
using System.Diagnostics;
using Platform.Services;

namespace Platform.Tests.Services;

public class WebRequestTests
{
    [Fact]
    public void Post_sends_raw_body_and_headers_and_results_appear_only_when_polled()
    {
        using var server = LoopbackServer.Answering(_ => (201, "créé"));
        var req = WebRequest.Post(server.BaseUrl + "prod/mars-app-login", "{\"email\":\"a@b.c\"}",
            new Dictionary<string, string> { ["Content-Type"] = "application/json", ["X-Trace"] = "7" }, 10);

        // TransferEnded is watched instead of IsDone because reading it does not publish the
        // result; the next line would fail if it did.
        Assert.True(SpinWait.SpinUntil(() => req.TransferEnded, 10000)); // the answer is in, on the worker
        Assert.Equal((0L, null, 0), (req.StatusCode, req.Error, req.ResponseBytes.Length));

        Poll.Done(req);
        Assert.True(req.IsSuccess);
        Assert.Equal(201, req.StatusCode);
        Assert.Null(req.Error);
        Assert.False(req.IsNetworkError || req.IsHttpError);
        // Reply sends UTF-8 without naming a charset, so the accents survive only if ResponseText
        // decodes as UTF-8.
        Assert.Equal("créé", req.ResponseText);
        var seen = Assert.Single(server.Requests);
        Assert.Equal(("POST", "/prod/mars-app-login", "{\"email\":\"a@b.c\"}", "application/json", "7"),
            (seen.Method, seen.Path, seen.Body, seen.ContentType, seen.Headers["X-Trace"]));
    }

    [Fact]
    public void Server_error_is_an_http_error_with_the_body_kept()
    {
        using var server = LoopbackServer.Answering(_ => (500, "boom"));
        var req = Poll.Done(WebRequest.Get(server.BaseUrl + "x", null, 10));
        Assert.Equal((500L, true, false, "boom"), (req.StatusCode, req.IsHttpError, req.IsNetworkError, req.ResponseText));
        Assert.Contains("500", req.Error);
        Assert.False(req.IsSuccess);
    }

    [Fact]
    public void Slow_server_times_out_and_abort_ends_at_once()
    {
        // Holds back both answers in this test until Set, with a 10 s cap so that a failed
        // assertion cannot block a handler for good.
        using var gate = new ManualResetEventSlim();
        using var server = new LoopbackServer(async c => { gate.Wait(10000); await LoopbackServer.Reply(c, 200, []); });

        var sw = Stopwatch.StartNew();
        var slow = Poll.Done(WebRequest.Post(server.BaseUrl, "x", null, 0.3));
        // The floor sits a little under 0.3 s to allow for timer slack; the ceiling is far below
        // the gate's 10 s, so the server cannot have ended the request.
        Assert.InRange(sw.Elapsed.TotalSeconds, 0.25, 3);
        Assert.Equal((true, true, 0L, "Request timeout"), (slow.IsNetworkError, slow.IsTimedOut, slow.StatusCode, slow.Error));

        // Zero means no time-out of its own, so Abort is what ends this request, and IsDone must
        // turn true without waiting for the worker.
        var aborted = WebRequest.Get(server.BaseUrl, null, 0);
        Assert.False(aborted.IsDone);
        aborted.Abort();
        Assert.True(aborted.IsDone);
        Assert.Equal((true, true, "Request aborted"), (aborted.IsAborted, aborted.IsNetworkError, aborted.Error));
        gate.Set();
        // Waits for the worker to finish after the gate opens; otherwise the next check could run
        // before a late answer had its chance to overwrite the result.
        Assert.True(SpinWait.SpinUntil(() => aborted.TransferEnded, 10000));
        Assert.Equal(("Request aborted", 0L), (aborted.Error, aborted.StatusCode)); // a late answer changes nothing
    }

    [Theory]
    [InlineData("closed-port")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a url")]
    public void Unreachable_or_unsupported_addresses_are_network_errors(string address)
    {
        if (address == "closed-port")
        {
            // Disposed at the closing brace, before the request below is made, which leaves an
            // address whose port has just been given up.
            using var s = LoopbackServer.Answering(_ => (200, ""));
            address = s.BaseUrl; // the listener is gone once disposed
        }
        // A malformed or unsupported address must not throw from Get; it has to surface on the
        // request like a refused connection.
        var req = Poll.Done(WebRequest.Get(address, null, 5));
        Assert.True(req.IsNetworkError);
        Assert.NotNull(req.Error);
        Assert.Equal(0, req.StatusCode);
    }
}

/// <summary>A request's bounded life; it changes a process-wide limit, so it runs apart from the other tests.</summary>
[Collection("engine")]
public class WebRequestLifeTests
{
    /// <summary>Answers with a body sent in pieces, without a Content-Length, a pause before each.</summary>
    static LoopbackServer Chunked(int pieces, int pauseMs) => new(async c =>
    {
        c.Response.StatusCode = 200;
        c.Response.SendChunked = true;
        for (int i = 0; i < pieces; i++)
        {
            await Task.Delay(pauseMs);
            await c.Response.OutputStream.WriteAsync(new byte[] { (byte)'a', (byte)'b' });
            // Pushes the piece out now; left in a buffer, the pieces could arrive together and the
            // client would see silence.
            await c.Response.OutputStream.FlushAsync();
        }
        c.Response.Close();
    });

    [Fact]
    public void A_request_without_a_time_out_ends_when_the_host_stays_silent_but_not_while_data_arrives()
    {
        // Static, so it outlives this test; the finally block puts it back even when an assertion
        // fails.
        var limit = WebRequest.IdleLimitSeconds;
        WebRequest.IdleLimitSeconds = 0.5;
        try
        {
            using var gate = new ManualResetEventSlim();
            using var silent = new LoopbackServer(async c => { gate.Wait(10000); await LoopbackServer.Reply(c, 200, []); });
            var sw = Stopwatch.StartNew();
            // With a time-out of 0, only the 0.5 s idle limit can end this request, and it is
            // reported just like an ordinary time-out.
            var dead = Poll.Done(WebRequest.Get(silent.BaseUrl, null, 0));
            Assert.InRange(sw.Elapsed.TotalSeconds, 0.45, 3);
            Assert.Equal((true, "Request timeout"), (dead.IsTimedOut, dead.Error));
            gate.Set();

            // The total is over three times the limit, so success shows that arriving data
            // restarts the idle clock. Eight pieces of two bytes give the 16 checked below.
            using var trickle = Chunked(8, 200); // 1.6 s in all, never 0.5 s without a piece
            var slow = Poll.Done(WebRequest.Get(trickle.BaseUrl, null, 0));
            Assert.True(slow.IsSuccess, slow.Error);
            Assert.Equal(16, slow.ResponseBytes.Length);
        }
        finally { WebRequest.IdleLimitSeconds = limit; }
    }
}
