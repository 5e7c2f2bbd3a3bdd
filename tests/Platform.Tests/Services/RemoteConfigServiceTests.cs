/*
 * Checks RemoteConfigService from fetch through activation to reading values, along with its
 * throttling, cache and failures. Service builds one with known defaults over a cache file in the
 * test's temporary folder, Source writes the reply it will fetch, and Fetch turns the outcome into
 * a bool. Fetched values count only after ActivateAsync, so tests call the two in that order. Time
 * comes from a hand-moved clock, and replies from local files, a local server or a passed-in
 * function.
 */
using ZombieSiege.TestKit;

namespace ZombieSiege.Platform.Tests.Services;

public sealed class RemoteConfigServiceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zs-remote").FullName;
    private readonly ManualWallClock _wall = new(new DateTime(2026, 12, 23, 12, 0, 0));

    private readonly List<RemoteConfigService> _made = new();

    public void Dispose()
    {
        // Waits for cache writes still under way, which would otherwise meet a folder that is
        // being deleted.
        foreach (var s in _made) s.Flush();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Uses one fixed file name, so a second call in a test replaces the reply behind the same
    /// address.
    /// </summary>
    private string Source(string json)
    {
        var path = Path.Combine(_dir, "remote-config.json");
        File.WriteAllText(path, json);
        return new Uri(path).AbsoluteUri;
    }

    /// <summary>
    /// One path for all services of a test, which lets a second service stand for the next run of
    /// the game.
    /// </summary>
    private string Cache => Path.Combine(_dir, RemoteConfigService.CacheFileName);

    private RemoteConfigService Service(string? source, TimeSpan? minInterval = null, Func<string, CancellationToken, Task<string>>? http = null)
    {
        // A zero interval keeps throttling out of the way of tests that are not about it.
        var s = new RemoteConfigService(source, Cache, _wall, new Log(), http) { MinimumFetchInterval = minInterval ?? TimeSpan.Zero };
        s.SetDefaultsAsync(new Dictionary<string, object> { ["a"] = "default", ["n"] = 8 }).Wait();
        _made.Add(s);
        return s;
    }

    /// <summary>
    /// Wait wraps a failed fetch in an AggregateException, read here as false. The default
    /// expiration of zero means stored values do not count as fresh, so the source is asked.
    /// </summary>
    private static bool Fetch(RemoteConfigService s, TimeSpan? expiration = null)
    {
        try { s.FetchAsync(expiration ?? TimeSpan.Zero).Wait(); return true; }
        catch (AggregateException) { return false; }
    }

    [Fact]
    public void Fetched_values_apply_only_after_activation_and_defaults_fill_the_rest()
    {
        var s = Service(Source("{\"a\":\"remote\",\"b\":\"x\"}"));
        Assert.True(Fetch(s));
        Assert.Equal(LastFetchStatus.Success, s.Info.LastFetchStatus);
        Assert.Equal(_wall.Now, s.Info.FetchTime);
        // The fetch has succeeded, yet the old value holds until activation.
        Assert.Equal("default", s.GetValue("a"));
        Assert.True(s.ActivateAsync().Result);
        Assert.Equal(("remote", "x", "8", ""), (s.GetValue("a"), s.GetValue("b"), s.GetValue("n"), s.GetValue("zzz")));
        // Nothing new was fetched since the last activation, so there is nothing to apply.
        Assert.False(s.ActivateAsync().Result);
    }

    [Theory]
    [InlineData("[\"a\"]")]
    [InlineData("\"a\"")]
    [InlineData("not json")]
    [InlineData("")]
    public void A_reply_that_is_not_a_json_object_fails_and_the_values_in_force_stay(string reply)
    {
        var good = Source("{\"a\":\"remote\"}");
        var s = Service(good);
        Fetch(s);
        s.ActivateAsync().Wait();
        // Overwrites the file the service already points at, so its next fetch gets the bad reply
        // after a good one.
        File.WriteAllText(new Uri(good).LocalPath, reply);
        Assert.False(Fetch(s));
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Error), (s.Info.LastFetchStatus, s.Info.LastFetchFailureReason));
        // Activating after the failure must not bring in anything from the bad reply or drop the
        // good values.
        s.ActivateAsync().Wait();
        Assert.Equal("remote", s.GetValue("a"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("file:///no/such/dir/remote-config.json")]
    [InlineData("ftp://example.org/x.json")]
    public void No_usable_source_is_a_failed_fetch(string? source)
    {
        var s = Service(source);
        Assert.False(Fetch(s));
        Assert.Equal(LastFetchStatus.Failure, s.Info.LastFetchStatus);
        Assert.Equal("default", s.GetValue("a"));
    }

    [Fact]
    public void Fetches_faster_than_the_setting_allows_are_throttled_until_a_given_time()
    {
        var s = Service(Source("{\"a\":\"remote\"}"), TimeSpan.FromMinutes(30));
        Assert.True(Fetch(s));
        _wall.Advance(TimeSpan.FromMinutes(10));
        Assert.False(Fetch(s));
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Throttled), (s.Info.LastFetchStatus, s.Info.LastFetchFailureReason));
        Assert.Equal(new DateTime(2026, 12, 23, 12, 30, 0), s.Info.ThrottledEndTime);
        // Now 12:31, past 12:00 + 30 minutes. Had the refused try at 12:10 restarted the wait, it
        // would last until 12:40 and this fetch would fail.
        _wall.Advance(TimeSpan.FromMinutes(21));
        Assert.True(Fetch(s));
    }

    [Fact]
    public void Values_and_fetch_time_are_kept_between_runs_and_the_cache_expiration_spares_the_source()
    {
        var src = Source("{\"a\":\"first\"}");
        var s = Service(src);
        Fetch(s);
        s.ActivateAsync().Wait();
        // Puts the values on disk before the next service loads the same cache.
        s.Flush();

        File.WriteAllText(new Uri(src).LocalPath, "{\"a\":\"second\"}");
        _wall.Advance(TimeSpan.FromHours(1));
        var next = Service(src);
        Assert.Equal("first", next.GetValue("a"));
        Assert.Equal(new DateTime(2026, 12, 23, 12, 0, 0), next.Info.FetchTime);
        // The stored values are 1 hour old and 12 are allowed, so the fetch succeeds without
        // reading the source, and activation still leaves "first". The zero expiration further
        // down forces the read.
        Assert.True(Fetch(next, TimeSpan.FromHours(12)));
        next.ActivateAsync().Wait();
        Assert.Equal("first", next.GetValue("a"));
        Assert.True(Fetch(next, TimeSpan.Zero));
        next.ActivateAsync().Wait();
        Assert.Equal("second", next.GetValue("a"));
    }

    [Fact]
    public void An_unreadable_cache_is_ignored()
    {
        File.WriteAllText(Cache, "{broken");
        var s = Service(null);
        Assert.Equal("default", s.GetValue("a"));
    }

    [Fact]
    public void A_fetch_asked_while_one_runs_reports_pending()
    {
        // Holds the reply back until SetResult, so the first fetch is surely still running when
        // the second is asked.
        var gate = new TaskCompletionSource<string>();
        var s = Service("https://config.example/values.json", http: (_, _) => gate.Task);
        var first = s.FetchAsync(TimeSpan.Zero);
        var second = s.FetchAsync(TimeSpan.Zero);
        // The second call ends at once and without an error; the pending state is told only
        // through Info.
        Assert.True(second.IsCompletedSuccessfully);
        Assert.Equal(LastFetchStatus.Pending, s.Info.LastFetchStatus);
        gate.SetResult("{\"a\":\"late\"}");
        first.Wait();
        Assert.Equal(LastFetchStatus.Success, s.Info.LastFetchStatus);
    }

    [Fact]
    public void An_http_source_is_read_with_a_size_limit()
    {
        // The big reply is 4008 bytes against a limit of 1000, while the small one fits easily.
        using var server = new LocalHttpServer(req => req.Path == "/big"
            ? HttpReply.Text(200, "{\"a\":\"" + new string('x', 4000) + "\"}")
            : HttpReply.Text(200, "{\"a\":\"http\"}"));
        var ok = new RemoteConfigService(server.Url("/c"), null, _wall) { MaxReplyBytes = 1000 };
        Assert.True(Fetch(ok));
        ok.ActivateAsync().Wait();
        Assert.Equal("http", ok.GetValue("a"));
        var big = new RemoteConfigService(server.Url("/big"), null, _wall) { MaxReplyBytes = 1000 };
        Assert.False(Fetch(big));
    }

    [Fact]
    public void The_default_source_is_the_file_in_the_data_folder_when_there_is_one()
    {
        // Must come before Source writes the file, as the folder has to be empty for this answer.
        Assert.Null(RemoteConfigService.ResolveSource(null, _dir));
        Assert.Equal("https://x.example/c", RemoteConfigService.ResolveSource("https://x.example/c", _dir));
        Source("{}");
        Assert.StartsWith("file://", RemoteConfigService.ResolveSource(null, _dir));
        Assert.Null(RemoteConfigService.ResolveSource(null, ""));
    }

    [Theory]
    // reply → keys skipped (every other value is taken)
    [InlineData("{\"a\":1,\"b\":\"x\"}", "a")]
    [InlineData("{\"a\":true,\"b\":\"x\"}", "a")]
    [InlineData("{\"a\":null,\"b\":\"x\"}", "a")]
    [InlineData("{\"a\":{\"b\":\"c\"},\"b\":\"x\"}", "a")]
    [InlineData("{\"a\":[\"y\"],\"b\":\"x\",\"n\":3}", "a,n")]
    [InlineData("{\"b\":\"x\"}", "")]
    public void A_value_of_the_wrong_shape_is_skipped_and_the_rest_of_the_reply_is_taken(string reply, string skipped)
    {
        var s = Service(Source(reply));
        Assert.True(Fetch(s));
        s.ActivateAsync().Wait();
        // Both "a" and "n" have defaults, so a skipped value shows as its default. The number 3
        // for "n" is skipped for not being a string, and 8 stays.
        Assert.Equal(("x", "default", "8"), (s.GetValue("b"), s.GetValue("a"), s.GetValue("n")));
        Assert.Equal(skipped, string.Join(",", s.SkippedKeys));
    }

    [Fact]
    public void A_failed_fetch_names_its_cause()
    {
        // Unwraps the AggregateException from Wait to reach the message of the failure itself.
        string Cause(RemoteConfigService s)
        {
            var e = Assert.Throws<AggregateException>(() => s.FetchAsync(TimeSpan.Zero).Wait());
            return e.GetBaseException().Message;
        }
        using var server = new LocalHttpServer(req => req.Path == "/big"
            ? HttpReply.Text(200, "{\"a\":\"" + new string('x', 4000) + "\"}")
            : HttpReply.Text(503, "busy"));
        Assert.Contains("HTTP 503", Cause(new RemoteConfigService(server.Url("/c"), null, _wall)));
        Assert.Contains("1000 bytes", Cause(new RemoteConfigService(server.Url("/big"), null, _wall) { MaxReplyBytes = 1000 }));
        // The delay ends only through its token, so the fetch can finish only if the 100 ms
        // timeout takes effect.
        var hang = new RemoteConfigService("https://config.invalid/c", null, _wall, null,
            async (_, ct) => { await Task.Delay(Timeout.Infinite, ct); return ""; }) { Timeout = TimeSpan.FromMilliseconds(100) };
        Assert.Contains("timed out", Cause(hang));
    }
}
