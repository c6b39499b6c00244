/*
 * Checks the country lookup end to end: a lookup object asks an HTTP service for the player's
 * country, sorts it into one of four tiers and logs two analytics events. Each network test starts
 * a loopback server with a scripted answer, builds a game host and a lookup object pointed at it,
 * then steps the game until a log line, an event or a stored flag shows the outcome. The server
 * runs on thread-pool tasks while the game advances on the test's own calls, so the tests wait for
 * conditions where an answer has to arrive. The server is declared before the host and is
 * therefore disposed after it.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

public class LocatingTests
{
    /// <summary>
    /// The length is counted in UTF-8 bytes, as HTTP requires, so {"country":"France"} announces
    /// 20. It always matches the body sent, which means a body with broken JSON still arrives as a
    /// complete response and fails in parsing, not in transport.
    /// </summary>
    private static string Json(string body, int status = 200, string reason = "OK") =>
        $"HTTP/1.1 {status} {reason}\r\nContent-Type: application/json\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}";

    /// <summary>An online device whose country service is <paramref name="host"/>; the lookup object is not started yet.</summary>
    private static (GameHost G, Locating Locating) Device(string host, bool online = true, float timeout = 5f)
    {
        // The host is created first and its reachability set before the lookup object is added, so
        // the first step already sees the wanted network state. The caller owns the returned host
        // and must dispose it.
        var g = new GameHost();
        g.Engine.Options.InternetReachable = online;
        var locating = StartLocating(host, timeout);
        return (g, locating);
    }

    // The first request of a test run pays for warming up the HTTP stack, so only the never-answering
    // server gets a short timeout.
    private static Locating StartLocating(string host, float timeout = 5f)
    {
        var locating = new GameObject("Locating").AddComponent<Locating>();
        locating.geolocationHost = host;
        locating.requestTimeout = timeout;
        return locating;
    }

    /// <summary>
    /// The country event is the tier event, an underscore and the name without its spaces:
    /// "Trinidad and Tobago" in tier 3 gives B_C_T3_TrinidadandTobago. A name on no list falls to
    /// tier 4, and matching is case-sensitive, so "united states" lands there too.
    /// </summary>
    [Theory]
    [InlineData("United States", "B_C_T1", "B_C_T1_UnitedStates")]
    [InlineData("United Kingdom", "B_C_T1", "B_C_T1_UnitedKingdom")]
    [InlineData("Macao", "B_C_T2", "B_C_T2_Macao")]
    [InlineData("Trinidad and Tobago", "B_C_T3", "B_C_T3_TrinidadandTobago")]
    [InlineData("Antarctica", "B_C_T4", "B_C_T4_Antarctica")]
    [InlineData("united states", "B_C_T4", "B_C_T4_unitedstates")]
    public void The_country_is_tiered_by_the_lists_and_logged_as_two_events_once_per_install(string country, string tierEvent, string countryEvent)
    {
        using var server = new LoopbackServer(_ => Json("{\"country\":\"" + country + "\"}"));
        var (g, _) = Device(server.Url);
        using (g)
        {
            // The answer crosses a real socket, so the test steps until the stored flag turns 1
            // instead of trusting a fixed time.
            Assert.True(AdsDriver.StepUntil(g, () => g.Pref(Locating.FirstTimeCountryGet) == 1));
            Assert.Equal(new[] { tierEvent, countryEvent }, g.Engine.Analytics.Events());
            Assert.Equal(new[] { "GET /json/?fields=country" }, server.Requests);

            // Looked up once: a later start asks nobody.
            GameObject.Destroy(g.Engine.FindObjectOfType<Locating>()!.GameObject);
            // The new object points at the same running server, so a second lookup would show up
            // there as a second request.
            StartLocating(server.Url);
            g.Advance(1.5f);
            Assert.Single(server.Requests);
        }
    }

    [Fact]
    public void Without_a_country_service_the_lookup_is_skipped_with_one_line_however_often_it_is_asked()
    {
        // An empty host means no service is set. Two objects are asked here, both directly and by
        // being started, and one log line in total shows that the memory of having said it
        // outlives a single object.
        var (g, locating) = Device("");
        using (g)
        {
            g.Advance(0.1f);
            locating.GetCountryData();
            StartLocating("").GetCountryData();
            g.Advance(3f);
            Assert.Equal(1, g.LogCount("Country lookup skipped: no geolocation service is set."));
            Assert.Equal(0, g.LogCount("DD--Error"));
            Assert.Empty(g.Engine.Analytics.Events());
            Assert.Equal(0, g.Pref(Locating.FirstTimeCountryGet));
        }
    }

    [Fact]
    public void The_tier_lists_hold_exactly_their_names()
    {
        using var g = new GameHost();
        var locating = new GameObject("Locating").AddComponent<Locating>();
        // TierOf is called directly, without any request. "Korea" must give 4 although "South
        // Korea" is listed, which rules out matching by part of a name, and an empty name also
        // gives 4.
        foreach (var (name, tier) in new[] { ("Australia", 1), ("United States", 1), ("Andorra", 2), ("South Korea", 2), ("Vanuatu", 2),
                     ("Albania", 3), ("Zambia", 3), ("Swaziland", 3), ("Korea", 4), ("", 4), ("USA", 4) })
            Assert.Equal(tier, locating.TierOf(name));
    }

    /// <summary>
    /// Each row is a complete HTTP response that yields no usable country. The oversized body is
    /// 5014 bytes, 14 of JSON around 5000 letters, and the 503 row carries a valid country to show
    /// that the status alone is enough to refuse it.
    /// </summary>
    public static TheoryData<string, string?> UnusableAnswers => new()
    {
        { "empty country", Json("{\"country\":\"\"}") },
        { "no country", Json("{\"status\":\"success\"}") },
        { "null country", Json("{\"country\":null}") },
        { "wrong type", Json("{\"country\":42}") },
        { "array", Json("[\"United States\"]") },
        { "cut short", Json("{\"country\":\"Unit") },
        { "not json", Json("<html>rate limited</html>") },
        { "oversized", Json("{\"country\":\"" + new string('A', 5000) + "\"}") },
        { "error status", Json("{\"country\":\"France\"}", 503, "Service Unavailable") },
    };

    [Theory]
    [MemberData(nameof(UnusableAnswers))]
    public void An_unusable_answer_ends_the_lookup_with_one_line_and_the_next_start_looks_again(string what, string? answer)
    {
        // The same answer goes to every request, so the second start meets it as well.
        using var server = new LoopbackServer(_ => answer);
        var timeout = 5f;
        var (g, locating) = Device(server.Url, timeout: timeout);
        using (g)
        {
            Assert.True(AdsDriver.StepUntil(g, () => g.LogCount("Country lookup ended") == 1), what);
            // The extra half second gives a wrongly scheduled retry time to show itself as a
            // second line.
            g.Advance(0.5f);
            Assert.Equal(1, g.LogCount("Country lookup ended"));
            Assert.Empty(g.Engine.Analytics.Events());
            Assert.Equal(0, g.Pref(Locating.FirstTimeCountryGet));
            // An answer that arrived but can't be used must not be reported as a network error,
            // because network errors are what trigger retries.
            Assert.Equal(0, g.LogCount("DD--Error"));
            Assert.Empty(g.Log.Messages(LogLevel.Error));

            // The first object is removed before the new one starts, so the request count going
            // from 1 to 2 can only come from the new start. It asks again because the flag was
            // left at 0.
            GameObject.Destroy(locating.GameObject);
            StartLocating(server.Url, timeout);
            Assert.True(AdsDriver.StepUntil(g, () => server.Requests.Count == 2), what);
        }
    }

    /// <summary>A refused connection and a service that never answers are both network failures.</summary>
    [Theory]
    [InlineData(false, "DD--Error : network error: ")]
    [InlineData(true, "DD--Error : network error: no answer within 0.3 s")]
    public void Three_network_failures_give_three_error_lines_and_two_retries_for_the_whole_run(bool silentService, string line)
    {
        // A null answer keeps the connection open and silent, so the lookup has to end by its own
        // 0.3 second wait. The refused case never contacts this server and uses a closed port
        // instead.
        using var server = new LoopbackServer(_ => null);
        var (g, locating) = Device(silentService ? server.Url : "http://127.0.0.1:" + LoopbackServer.ClosedPort(), timeout: 0.3f);
        using (g)
        {
            // One first attempt plus two retries makes three error lines. The following three
            // seconds show that no fourth attempt comes.
            Assert.True(AdsDriver.StepUntil(g, () => g.LogCount("DD--Error : ") == 3));
            g.Advance(3f);
            var errors = g.Log.Messages(LogLevel.Error);
            Assert.Equal(3, errors.Count);
            Assert.All(errors, e => Assert.StartsWith(line, e));
            Assert.Equal(0, g.LogCount("Country lookup ended"));
            // The count of retries is kept on the type, not on the object, which is why it holds
            // for the whole run.
            Assert.Equal(2, Locating.count);
            Assert.Empty(g.Engine.Analytics.Events());
            Assert.Equal(0, g.Pref(Locating.FirstTimeCountryGet));

            // The retries are spent for this run: a later failure is not tried again.
            locating.GetCountryData();
            Assert.True(AdsDriver.StepUntil(g, () => g.LogCount("DD--Error : ") == 4));
            g.Advance(3f);
            Assert.Equal(4, g.LogCount("DD--Error : "));
        }
    }

    /// <summary>A wait set to no number, to forever or to nothing becomes the usual one: the lookup still asks and answers.</summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-1f)]
    [InlineData(0f)]
    public void A_timeout_setting_out_of_range_still_gives_a_lookup_that_ends(float timeout)
    {
        using var server = new LoopbackServer(_ => Json("{\"country\":\"France\"}"));
        var (g, _) = Device(server.Url, timeout: timeout);
        using (g)
        {
            // The flag only turns 1 after a usable answer, so reaching it proves that the odd
            // setting neither ended the wait at once nor blocked the request.
            Assert.True(AdsDriver.StepUntil(g, () => g.Pref(Locating.FirstTimeCountryGet) == 1));
            Assert.Equal(new[] { "B_C_T1", "B_C_T1_France" }, g.Engine.Analytics.Events());
            Assert.Equal(0, g.LogCount("threw"));
        }
    }

    [Fact]
    public void Offline_the_lookup_fails_like_a_network_error_without_sending_anything()
    {
        // The server is ready to answer France, so an empty request list shows that reachability
        // is checked before anything is sent.
        using var server = new LoopbackServer(_ => Json("{\"country\":\"France\"}"));
        var (g, _) = Device(server.Url, online: false);
        using (g)
        {
            // Exactly one error line is expected after 1.1 seconds, so the first retry has to fall
            // later than that.
            g.Advance(1.1f);
            Assert.Equal(1, g.LogCount("DD--Error : network error: no internet connection"));
            Assert.Empty(server.Requests);
        }
    }

    [Fact]
    public void On_the_first_launch_the_start_and_the_reporter_may_both_look_up_giving_two_pairs()
    {
        using var server = new LoopbackServer(_ => Json("{\"country\":\"United States\"}"));
        var (g, _) = Device(server.Url);
        using (g)
        {
            new GameObject("AnalyticsManager").AddComponent<AnalyticsManager>();
            // Runs past the reporter's own start delay, so that its lookup has begun as well as
            // the one from the lookup object.
            g.Advance(AnalyticsManager.InitDelay + 0.2f);
            Assert.True(AdsDriver.StepUntil(g, () => g.Engine.Analytics.Events().Count == 4));
            Assert.Equal(new[] { "B_C_T1", "B_C_T1_UnitedStates", "B_C_T1", "B_C_T1_UnitedStates" }, g.Engine.Analytics.Events());
            Assert.Equal(2, server.Requests.Count);
            // Each lookup logs its own pair of events, but the flag is set to 1, not counted up.
            Assert.Equal(1, g.Pref(Locating.FirstTimeCountryGet));
        }
    }
}

/// <summary>
/// A tiny HTTP server on 127.0.0.1 for the country lookup: each request gets the raw response the test gives,
/// or, for null, no answer at all until the server is disposed.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in tests running side by side don't
    /// collide.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Func<string, string?> respond;
    /// <summary>
    /// Cancelling this ends the accept loop, pending reads and writes, and the endless wait of a
    /// silent answer.
    /// </summary>
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Filled by connection tasks while the test reads it, hence a concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<string> requests = new();

    public LoopbackServer(Func<string, string?> respond)
    {
        this.respond = respond;
        // Listening starts before the constructor returns, so Url already has its real port and
        // early connections queue up until the loop accepts them.
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Url => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>The request lines received, e.g. "GET /json/?fields=country".</summary>
    public List<string> Requests => requests.ToList();

    /// <summary>A loopback port nobody listens on: connecting is refused at once.</summary>
    public static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancellation and a stopped listener both surface as exceptions here, and either one
            // ends the loop quietly.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a connection held open without an answer doesn't stop the next one
            // from being accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                var buffer = new byte[1024];
                // The headers may arrive in pieces, and the blank line that ends them may be split
                // between two reads, so the whole text gathered so far is searched each time.
                // Reading stops at 8192 characters even without a blank line.
                while (!head.ToString().Contains("\r\n\r\n") && head.Length < 8192)
                {
                    var n = await stream.ReadAsync(buffer, stop.Token);
                    if (n == 0) return;
                    head.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                var line = head.ToString().Split("\r\n")[0];
                // Recorded before the answer is sent, so once a lookup has its result the request
                // is already visible to the test.
                requests.Enqueue(line.Replace(" HTTP/1.1", ""));
                var answer = respond(line);
                if (answer == null)
                {
                    // The wait ends only by cancellation, which throws into the catch below. Until
                    // then the enclosing using keeps the socket open, so the client sees silence
                    // and not a closed connection.
                    await Task.Delay(Timeout.Infinite, stop.Token);
                    return;
                }
                var bytes = Encoding.UTF8.GetBytes(answer);
                await stream.WriteAsync(bytes, stop.Token);
            }
            catch (Exception) { }
        }
    }

    public void Dispose()
    {
        // Cancelling comes first so that the tasks still waiting are released, then the port is
        // given up.
        stop.Cancel();
        listener.Stop();
    }
}
