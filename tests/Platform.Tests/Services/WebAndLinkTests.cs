/*
 * Covers the two ways out to the web: HTTP requests for pictures and form posts, and links handed
 * to an external opener. Requests run in the background against a local server, and their outcome
 * reaches the WebOperation only when the main-thread queue is drained, which is why most request
 * tests go through Run. Link tests mostly use a record-only opener and inspect its Opened list or
 * the log. One test starts a real script to see the arguments it receives.
 */
using ZombieSiege.TestKit;

namespace ZombieSiege.Platform.Tests.Services;

public class WebAndLinkTests
{
    /// <summary>
    /// Six pixels, 3 wide and 2 high, where pixel i has red 10 * i. Pixel 2 starts at byte 8 of the
    /// RGBA data, so its red value there is 20.
    /// </summary>
    private static readonly byte[] Png = PngWriter.Write(3, 2, 2, 8, Enumerable.Range(0, 6).Select(i => new[] { i * 10, 0, 0 }).ToArray());

    /// <summary>
    /// Waits for the background work first and drains afterwards; draining too early could find the
    /// queue still empty. The 20 seconds only bound a request that hangs.
    /// </summary>
    private static WebOperation Run(HttpWebRequests web, MainThreadQueue main, Func<HttpWebRequests, WebOperation> start)
    {
        var op = start(web);
        Assert.True(web.WaitForPending(TimeSpan.FromSeconds(20)));
        Assert.False(op.IsDone); // the outcome waits for the main thread
        main.Drain();
        Assert.True(op.IsDone);
        return op;
    }

    [Theory]
    [InlineData("/pic.png", false, false, false)]
    [InlineData("/missing.png", false, true, false)]
    [InlineData("/page.html", false, false, true)]
    [InlineData("/huge.png", false, false, true)]
    public void Picture_downloads_decode_or_fail_by_kind(string path, bool network, bool http, bool data)
    {
        // One reply for each kind of outcome: a real picture, text that cannot be decoded, a 2048
        // byte body above the 1024 byte limit set below, and a 404 for any other path. Exactly one
        // error flag must be set on a failure, and none on success.
        using var server = new LocalHttpServer(req => req.Path switch
        {
            "/pic.png" => new HttpReply(200, Png, "image/png"),
            "/page.html" => HttpReply.Text(200, "<html>not a picture</html>", "text/html"),
            "/huge.png" => new HttpReply(200, new byte[2048], "image/png"),
            _ => HttpReply.Text(404, "no"),
        });
        var main = new MainThreadQueue(new Log());
        var web = new HttpWebRequests(main) { MaxPictureBytes = 1024 };
        var op = Run(web, main, w => w.GetTexture(server.Url(path)));
        Assert.Equal((network, http, data), (op.IsNetworkError, op.IsHttpError, op.IsDataError));
        if (!op.IsError)
        {
            Assert.Equal((3, 2), (op.Picture!.Width, op.Picture.Height));
            Assert.Equal(20, op.Picture.Rgba[8]);
        }
        else Assert.Null(op.Picture);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not an address")]
    public void Only_web_addresses_are_requested(string url)
    {
        var main = new MainThreadQueue(new Log());
        var op = new HttpWebRequests(main).GetTexture(url);
        // There is no wait for pending work here: a refused address must be finished after a
        // single drain.
        main.Drain();
        Assert.True(op.IsDone && op.IsNetworkError);
    }

    [Fact]
    public void Unreachable_server_is_a_network_error()
    {
        int port;
        // Port 0 lets the system pick a free port. The listener is closed again at the end of the
        // block, so the request goes to a port where nothing is expected to listen.
        using (var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0)) { l.Start(); port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port; }
        var main = new MainThreadQueue(new Log());
        var op = Run(new HttpWebRequests(main), main, w => w.GetTexture($"http://127.0.0.1:{port}/x.png"));
        Assert.True(op.IsNetworkError);
    }

    [Fact]
    public void A_form_post_sends_url_encoded_fields_and_returns_the_reply_text()
    {
        using var server = new LocalHttpServer(_ => HttpReply.Text(200, "{\"ok\":true}"));
        var main = new MainThreadQueue(new Log());
        var op = Run(new HttpWebRequests(main), main, w => w.PostForm(server.Url("/form"),
            new[] { new KeyValuePair<string, string>("gamename", "a b&c"), new KeyValuePair<string, string>("x", "1") }));
        Assert.False(op.IsError);
        Assert.Equal("{\"ok\":true}", op.Text);
        // The space becomes + and the & inside the value becomes %26, so it cannot be taken for
        // the separator between the two fields.
        Assert.Equal("gamename=a+b%26c&x=1", Assert.Single(server.Requests).BodyText);
    }

    [Fact]
    public void Tracked_work_holds_a_held_frame_until_its_reply_is_queued()
    {
        using var server = new LocalHttpServer(_ => new HttpReply(200, Png, "image/png"));
        var engine = new ZombieSiege.Platform.Engine();
        var main = MainThreadQueue.Of(engine);
        // With the hold on, a single Step has to wait for the reply and deliver it, so the
        // operation is done without a separate wait or drain.
        main.HoldWhileWorking = true;
        var op = new HttpWebRequests(main).GetTexture(server.Url("/p.png"));
        engine.Step(1f / 60f);
        Assert.True(op.IsDone);
        Assert.False(op.IsError);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://files.example/x")]
    [InlineData("--help")]
    [InlineData("")]
    [InlineData("http:/no-host")]
    [InlineData("market://details?id=x")]
    [InlineData("https://store.example/a\nb")]
    [InlineData("https://store.example/a\rSet-Cookie: x")]
    [InlineData("https://store.example/\ta")]
    [InlineData("https://store.\u0000example/")]
    public void Links_that_are_not_http_or_https_are_logged_and_refused(string url)
    {
        // A refusal must leave both traces: nothing in Opened and a line in the log. The cases
        // cover other schemes, text that is no address, a missing host, and control characters
        // inside an otherwise valid https link.
        var log = new Log();
        var links = new LinkOpener(log, recordOnly: true);
        links.OpenURL(url);
        Assert.Empty(links.Opened);
        Assert.Contains(log.Lines, l => l.StartsWith("Link refused"));
    }

    /// <summary>
    /// The recorded link is the normalised address: spaces turn into %20, scheme and host become
    /// lower case, the default port 443 is dropped, and /x/../y shrinks to /y. The other port,
    /// 8080, and the text after the semicolon are kept.
    /// </summary>
    [Theory]
    [InlineData("https://store.example/details?id=com.game&x=1;rm -rf /", "https://store.example/details?id=com.game&x=1;rm%20-rf%20/")]
    [InlineData("http://127.0.0.1:8080/a b", "http://127.0.0.1:8080/a%20b")]
    [InlineData("HTTPS://Store.Example:443/x/../y", "https://store.example/y")]
    public void Web_links_are_recorded_whole_in_their_normal_form(string url, string opened)
    {
        var links = new LinkOpener(new Log(), recordOnly: true);
        links.OpenURL(url);
        Assert.Equal(new[] { opened }, links.Opened);
    }

    [Fact]
    public void Links_go_to_the_opener_as_one_argument()
    {
        var dir = Directory.CreateTempSubdirectory("zs-open").FullName;
        try
        {
            var script = Path.Combine(dir, "opener.sh");
            var outFile = Path.Combine(dir, "args");
            // The script writes its argument count and its first argument on separate lines, so a
            // link split at its spaces would give a count above 1.
            File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{outFile}'\n");
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var links = new LinkOpener(new Log(), recordOnly: false) { Opener = script };
            System.Diagnostics.ProcessStartInfo? seen = null;
            links.StartProcess = psi =>
            {
                seen = psi;
                var p = System.Diagnostics.Process.Start(psi)!;
                // The script has to finish before its output file is read below.
                p.WaitForExit();
                return p;
            };
            // Contains a command substitution, spaces and quotes. Had a shell interpreted it, a
            // file named pwned would appear in the working directory.
            const string url = "https://store.example/x?a=1&b=$(touch pwned) 'q'";
            links.OpenURL(url);
            Assert.False(seen!.UseShellExecute);
            Assert.Equal(script, seen.FileName);
            Assert.Equal(new[] { "1", new Uri(url).AbsoluteUri }, File.ReadAllLines(outFile));
            Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "pwned")));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Offline_forces_not_reachable()
    {
        Assert.Equal(NetworkReachability.NotReachable, new SystemReachability(offline: true).Reachability);
    }
}
