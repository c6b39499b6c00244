using System.Collections;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Brawnfield.Engine;

namespace Brawnfield.Engine.Tests;

public class ServiceTests
{
    // ---- device facts ----

    [Theory]
    [InlineData(2048, "8000", 2048)]      // the option wins over the environment
    [InlineData(null, "3000", 3000)]
    [InlineData(null, " 12 ", null)]      // not a plain number: the machine's own figure
    [InlineData(null, "-5", null)]
    [InlineData(null, null, null)]
    public void System_memory_comes_from_the_option_then_the_environment_then_the_machine(int? option, string? env, int? expected)
    {
        var device = new DeviceInfo(new EngineOptions { SystemMemoryMB = option },
            name => name == DeviceInfo.MemoryVariable ? env : null);
        if (expected is { } mb) Assert.Equal(mb, device.SystemMemoryMB);
        else Assert.InRange(device.SystemMemoryMB, 64, int.MaxValue);
    }

    [Theory]
    [InlineData(true, "0", true)]
    [InlineData(false, "1", false)]
    [InlineData(null, "1", true)]
    [InlineData(null, "0", false)]
    public void Internet_reachability_comes_from_the_option_then_the_environment(bool? option, string env, bool expected)
    {
        var device = new DeviceInfo(new EngineOptions { InternetReachable = option },
            name => name == DeviceInfo.InternetVariable ? env : null);
        Assert.Equal(expected, device.InternetReachable);
    }

    [Theory]
    [InlineData("MemTotal:       16318480 kB\nMemFree:  100 kB\n", 15936)]
    [InlineData("MemFree:  100 kB\nMemTotal:\t2097152 kB\n", 2048)]
    [InlineData("MemTotal:  512 kB\n", 1)]
    [InlineData("MemFree:  100 kB\n", null)]
    [InlineData("MemTotal:  lots kB\n", null)]
    [InlineData("MemTotal:  1024 MB\n", null)]
    [InlineData("", null)]
    public void MemTotal_is_read_from_meminfo_text(string text, int? expected)
    {
        Assert.Equal(expected, DeviceInfo.ParseMemTotalMB(text));
    }

    // ---- JSON reader ----

    public sealed class Country
    {
        public string Code = "";
        public int Tier;
        public List<string>? Cities { get; set; }
    }

    [Theory]
    [InlineData("{\"code\":\"DE\",\"TIER\":2,\"cities\":[\"Berlin\"]}", true)]
    [InlineData("  {\"Code\":\"FR\"}  ", true)]
    [InlineData("{\"Code\":\"FR\",", false)]          // cut short
    [InlineData("{\"Tier\":\"two\"}", false)]         // wrong type
    [InlineData("{\"Tier\":99999999999}", false)]     // out of range
    [InlineData("[1,2]", false)]                      // wrong shape
    [InlineData("{'Code':'FR'}", false)]              // not JSON
    [InlineData("null", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData(null, false)]
    public void Json_is_read_or_refused_with_a_short_error(string? json, bool ok)
    {
        var read = JsonRead.TryRead<Country>(json, out var value, out var error);

        Assert.Equal(ok, read);
        if (ok)
        {
            Assert.NotNull(value);
            Assert.Null(error);
        }
        else
        {
            Assert.Null(value);
            Assert.False(string.IsNullOrWhiteSpace(error));
            Assert.True(error!.Length <= 200, error);
        }
    }

    [Fact]
    public void Json_reads_fields_and_properties_ignoring_case()
    {
        Assert.True(JsonRead.TryRead<Country>("{\"code\":\"DE\",\"TIER\":2,\"cities\":[\"Berlin\"]}", out var c, out _));
        Assert.Equal(("DE", 2), (c!.Code, c.Tier));
        Assert.Equal(new[] { "Berlin" }, c.Cities);
    }

    [Theory]
    [InlineData("[", "]")]
    [InlineData("{\"a\":", "}")]
    public void A_nesting_bomb_is_refused_at_the_depth_limit(string open, string close)
    {
        // The time the refusal takes is measured in the bench (JsonNestingBomb).
        var bomb = new StringBuilder();
        for (var i = 0; i < 100_000; i++) bomb.Append(open);
        for (var i = 0; i < 100_000; i++) bomb.Append(close);

        Assert.False(JsonRead.TryRead<object>(bomb.ToString(), out _, out var error));
        Assert.Contains("depth", error);
    }

    // ---- link opener (the only tests that touch its static handler, so they never overlap) ----

    [Theory]
    [InlineData("https://play.example.com/store/apps/details?id=com.brawnfield", "https://play.example.com/store/apps/details?id=com.brawnfield")]
    [InlineData("  http://example.com/a b ", "http://example.com/a%20b")]
    public void Links_go_to_the_handler_in_normal_form(string url, string expected)
    {
        var log = new EngineLog();
        var seen = new List<string>();
        LinkOpener.Handler = link => { seen.Add(link); return true; };
        try
        {
            Assert.True(LinkOpener.Open(url, log));
            Assert.Equal(new[] { expected }, seen);
            Assert.Equal(expected, LinkOpener.LastOpened);
            Assert.Empty(log.Messages(LogLevel.Warning));
        }
        finally { LinkOpener.Handler = null; }
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/x")]
    [InlineData("market://details?id=x")]
    [InlineData("/store/page")]
    [InlineData("--help")]
    [InlineData("http://")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_but_an_absolute_web_link_is_refused_with_a_warning(string? url)
    {
        var log = new EngineLog();
        var called = false;
        LinkOpener.Handler = _ => called = true;
        try
        {
            Assert.False(LinkOpener.Open(url, log));
            Assert.False(called);
            Assert.Single(log.Messages(LogLevel.Warning));
        }
        finally { LinkOpener.Handler = null; }
    }

    [Fact]
    public void A_failing_handler_is_a_warning_not_a_crash()
    {
        var log = new EngineLog();
        LinkOpener.Handler = _ => throw new InvalidOperationException("no browser");
        try
        {
            Assert.False(LinkOpener.Open("https://example.com/", log));
            Assert.Contains("no browser", Assert.Single(log.Messages(LogLevel.Warning)));
        }
        finally { LinkOpener.Handler = null; }
    }

    [Theory]
    [InlineData("/bin/true", false, false)]
    [InlineData("/bin/false", false, true)]
    [InlineData("/no/such/opener", true, false)]
    public void A_link_the_opener_cannot_open_is_reported_on_the_main_thread_with_its_address(string opener, bool failsAtOnce, bool failsLater)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var t = new TestEngine();
        t.Load(_ => { });
        var failed = new List<(string Link, bool OnMainThread)>();
        var mainThread = Environment.CurrentManagedThreadId;
        LinkOpener.Opener = opener;
        try
        {
            var handedOver = LinkOpener.Open("https://games.example/more", t.Engine.Log, link => failed.Add((link, Environment.CurrentManagedThreadId == mainThread)));
            Assert.Equal(!failsAtOnce, handedOver);
            Assert.Equal(failsAtOnce ? 1 : 0, failed.Count);
            // The opener's answer comes later; it reaches the game only in a frame.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(failsLater ? 10 : 1) && failed.Count < (failsAtOnce || failsLater ? 1 : 2))
            {
                t.Step();
                Thread.Sleep(10);
            }
            Assert.Equal(failsAtOnce || failsLater ? 1 : 0, failed.Count);
            if (failed.Count > 0) Assert.Equal(("https://games.example/more", true), failed[0]);
            Assert.Equal(failsAtOnce || failsLater ? 1 : 0, t.Engine.Log.Messages(LogLevel.Warning).Count);
        }
        finally { LinkOpener.Opener = null; }
    }

    [Fact]
    public void The_system_opener_gets_the_link_as_one_argument_without_a_shell()
    {
        if (!OperatingSystem.IsLinux()) return;
        var start = LinkOpener.BuildStartInfo("https://example.com/?a=1&b=$(reboot);x")!;
        Assert.Equal("xdg-open", start.FileName);
        Assert.False(start.UseShellExecute);
        Assert.Equal(new[] { "https://example.com/?a=1&b=$(reboot);x" }, start.ArgumentList);
        Assert.Equal("", start.Arguments);
    }

    // ---- web GET ----

    [Fact]
    public async Task A_get_returns_the_body_as_utf8()
    {
        using var server = new LoopbackServer();
        var get = WebGet.Start(server.Url("/ok"), TimeSpan.FromSeconds(5), 1024);
        Assert.True(get.KeepWaiting || get.IsDone);
        await Finished(get);

        Assert.True(get.Succeeded, get.Error);
        Assert.Equal(200, get.StatusCode);
        Assert.Equal(LoopbackServer.OkBody, get.Body);
        Assert.Null(get.Error);
        Assert.False(get.KeepWaiting);
    }

    [Theory]
    [InlineData("/missing", 1024, "http 404", 404)]
    [InlineData("/big-declared", 1000, "too large", 200)]
    [InlineData("/big-stream", 50_000, "too large", 200)]
    public async Task A_get_fails_with_a_clear_error(string path, int maxBytes, string error, int status)
    {
        using var server = new LoopbackServer();
        var get = WebGet.Start(server.Url(path), TimeSpan.FromSeconds(5), maxBytes);
        await Finished(get);

        Assert.False(get.Succeeded);
        Assert.Equal(error, get.Error);
        Assert.Equal(status, get.StatusCode);
        Assert.Null(get.Body);
    }

    [Fact]
    public async Task A_server_that_never_answers_times_out()
    {
        using var server = new LoopbackServer();
        var clock = Stopwatch.StartNew();
        var get = WebGet.Start(server.Url("/hang"), TimeSpan.FromMilliseconds(300), 1024);
        await Finished(get);

        Assert.Equal("timeout", get.Error);
        // It waited for its timeout rather than giving up at once; Finished bounds the wait from above.
        Assert.True(clock.Elapsed.TotalSeconds >= 0.25, $"gave up after {clock.Elapsed.TotalSeconds:0.000} s");
    }

    [Fact]
    public async Task A_closed_port_is_a_network_error()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        var get = WebGet.Start($"http://127.0.0.1:{port}/", TimeSpan.FromSeconds(5), 1024);
        await Finished(get);
        Assert.StartsWith("network error: ", get.Error);
        Assert.Equal(0, get.StatusCode);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("127.0.0.1/ok")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_but_http_or_https_fails_at_once(string? url)
    {
        var get = WebGet.Start(url!, TimeSpan.FromSeconds(1), 1024);
        Assert.True(get.IsDone);
        Assert.False(get.Succeeded);
        Assert.Equal("bad url", get.Error);
    }

    [Fact]
    public void A_routine_waits_for_a_get_without_blocking_frames()
    {
        using var server = new LoopbackServer();
        using var t = new TestEngine();
        var waiter = new GameObject(t.Engine, "Waiter").AddComponent<GetWaiter>();
        waiter.Url = server.Url("/slow");
        t.Step();

        var frames = 0;
        while (waiter.Result == null && frames < 600)
        {
            t.Step();
            frames++;
            Thread.Sleep(5);
        }
        Assert.Equal(LoopbackServer.OkBody, waiter.Result);
        // The server holds the answer back a little, so frames ran while the routine waited.
        Assert.InRange(waiter.FramesWaited, 2, 600);
    }

    private sealed class GetWaiter : Behaviour
    {
        public string Url = "";
        public string? Result;
        public int FramesWaited;

        protected internal override void Start() => StartRoutine(Fetch());

        protected internal override void Update()
        {
            if (Result == null) FramesWaited++;
        }

        private IEnumerator Fetch()
        {
            var get = WebGet.Start(Url, TimeSpan.FromSeconds(5), 4096);
            yield return get;
            Result = get.Body ?? get.Error;
        }
    }

    private static async Task Finished(WebGet get)
    {
        var done = await Task.WhenAny(get.Completion, Task.Delay(TimeSpan.FromSeconds(10)));
        Assert.True(done == get.Completion, "the request never finished");
        Assert.True(get.IsDone);
    }

    /// <summary>
    /// A tiny HTTP server on 127.0.0.1 at a free port: a few canned answers, a bounded number of connections,
    /// and it stops by itself after a few seconds even if a test forgets it.
    /// </summary>
    private sealed class LoopbackServer : IDisposable
    {
        public const string OkBody = "Grüße aus dem Studio — ok";
        private const int MaxConnections = 8;
        private readonly TcpListener listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource life = new(TimeSpan.FromSeconds(15));
        private readonly Task loop;

        public LoopbackServer()
        {
            listener.Start();
            Port = ((IPEndPoint)listener.LocalEndpoint).Port;
            life.Token.Register(() => listener.Stop());
            loop = Task.Run(AcceptLoop);
        }

        public int Port { get; }

        public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

        private async Task AcceptLoop()
        {
            var handlers = new List<Task>();
            try
            {
                for (var i = 0; i < MaxConnections; i++)
                {
                    var client = await listener.AcceptTcpClientAsync(life.Token);
                    handlers.Add(Task.Run(() => Serve(client)));
                }
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException) { }
            await Task.WhenAll(handlers);
        }

        private async Task Serve(TcpClient client)
        {
            using var _ = client;
            var token = life.Token;
            try
            {
                var stream = client.GetStream();
                var path = await ReadRequestPath(stream, token);
                switch (path)
                {
                    case "/ok":
                        await Respond(stream, "200 OK", Encoding.UTF8.GetBytes(OkBody), token);
                        break;
                    case "/slow":
                        await Task.Delay(200, token);
                        await Respond(stream, "200 OK", Encoding.UTF8.GetBytes(OkBody), token);
                        break;
                    case "/big-declared":
                        await Respond(stream, "200 OK", new byte[100_000], token);
                        break;
                    case "/big-stream":
                        // No length given: the client must count what arrives and stop on its own.
                        await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"), token);
                        var chunk = new byte[4096];
                        for (var sent = 0; sent < 4_000_000; sent += chunk.Length) await stream.WriteAsync(chunk, token);
                        break;
                    case "/hang":
                        await Task.Delay(Timeout.Infinite, token);
                        break;
                    default:
                        await Respond(stream, "404 Not Found", Encoding.UTF8.GetBytes("nothing here"), token);
                        break;
                }
            }
            catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
        }

        private static async Task<string> ReadRequestPath(NetworkStream stream, CancellationToken token)
        {
            var head = new StringBuilder();
            var buffer = new byte[1024];
            while (head.Length < 8192 && !head.ToString().Contains("\r\n\r\n"))
            {
                var n = await stream.ReadAsync(buffer, token);
                if (n == 0) break;
                head.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            var parts = head.ToString().Split(' ', 3);
            return parts.Length >= 2 ? parts[1] : "";
        }

        private static async Task Respond(NetworkStream stream, string status, byte[] body, CancellationToken token)
        {
            var head = $"HTTP/1.1 {status}\r\nContent-Type: text/plain; charset=utf-8\r\n" +
                       $"Content-Length: {body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token);
            await stream.WriteAsync(body, token);
        }

        public void Dispose()
        {
            life.Cancel();
            loop.Wait(TimeSpan.FromSeconds(2));
            life.Dispose();
        }
    }
}
