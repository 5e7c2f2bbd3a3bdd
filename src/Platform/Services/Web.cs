/*
 * Runs picture downloads and form posts on worker threads and hands their results to the main
 * thread. HttpWebRequests.Start returns a WebOperation at once and runs the request in a task; the
 * request yields an action that fills in the operation, and that action is posted to the
 * MainThreadQueue. Callers therefore poll IsDone while the queue is being run. The Http class
 * holds the shared client and the readers that stop at a byte limit, which throw instead of
 * filling in an operation.
 */
using System.Net;
using System.Net.Http.Headers;

namespace ZombieSiege.Platform;

/// <summary>
/// A web request in flight. Its outcome is filled in on the main thread, so a routine can wait on
/// <see cref="IsDone"/> and read the rest without races.
/// </summary>
public sealed class WebOperation
{
    public WebOperation(string url) { Url = url; }

    public string Url { get; }
    public bool IsDone { get; private set; }
    /// <summary>No answer: refused address, connection failure, time-out.</summary>
    public bool IsNetworkError { get; private set; }
    /// <summary>An answer with a status outside 200..299.</summary>
    public bool IsHttpError { get; private set; }
    /// <summary>An answer that is not what was asked for: not a picture, too large.</summary>
    public bool IsDataError { get; private set; }
    public bool IsError => IsNetworkError || IsHttpError || IsDataError;
    public string Error { get; private set; } = "";
    public int ResponseCode { get; private set; }
    public string Text { get; private set; } = "";
    public PictureData? Picture { get; private set; }

    /// <summary>Finishes on the worker before the outcome is posted (tests and shutdown wait on it).</summary>
    public Task Work { get; internal set; } = Task.CompletedTask;

    /// <summary>
    /// Runs on the main thread for real requests, as the posted outcome; Done calls it directly.
    /// The error flags keep their false defaults.
    /// </summary>
    internal void Finish(int code, string text, PictureData? picture)
    {
        ResponseCode = code; Text = text; Picture = picture; IsDone = true;
    }

    internal void Fail(int code, string error, bool network, bool http, bool data, string text = "")
    {
        ResponseCode = code; Error = error; Text = text;
        IsNetworkError = network; IsHttpError = http; IsDataError = data;
        IsDone = true;
    }

    /// <summary>An operation already finished, for scripted services in tests.</summary>
    public static WebOperation Done(string url, string text = "", PictureData? picture = null, int code = 200)
    {
        var op = new WebOperation(url);
        op.Finish(code, text, picture);
        return op;
    }

    public static WebOperation Failed(string url, string error, bool network = true, int code = 0)
    {
        var op = new WebOperation(url);
        // A failure that is not a network one is marked as an HTTP error, so Failed(url, "gone",
        // false, 404) sets IsHttpError; this helper cannot make a data error.
        op.Fail(code, error, network, !network, false);
        return op;
    }
}

/// <summary>Web requests of the game: picture downloads and form posts.</summary>
public interface IWebRequests
{
    WebOperation GetTexture(string url);
    WebOperation PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields);
}

/// <summary>HTTP with time-outs and size limits, off the main thread; outcomes delivered on the main thread.</summary>
public sealed class HttpWebRequests : IWebRequests
{
    private readonly MainThreadQueue _main;
    private readonly List<Task> _inFlight = new();

    public HttpWebRequests(MainThreadQueue main) { _main = main; }

    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(15);
    public int MaxPictureBytes { get; init; } = 4 * 1024 * 1024;
    public int MaxTextBytes { get; init; } = 256 * 1024;

    public WebOperation GetTexture(string url) => Start(url, async (op, ct) =>
    {
        // Returns once the headers are in, so the status and the declared length are checked
        // before the picture's body is read.
        using var resp = await Http.Client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
        int code = (int)resp.StatusCode;
        if (!resp.IsSuccessStatusCode) return () => op.Fail(code, $"HTTP/1.1 {code} {resp.ReasonPhrase}", false, true, false);
        byte[] bytes;
        try { bytes = await Http.ReadCappedAsync(resp.Content, MaxPictureBytes, ct).ConfigureAwait(false); }
        catch (InvalidDataException e) { return () => op.Fail(code, e.Message, false, false, true); }
        PictureData picture;
        // Decoding happens on the worker, so the main thread receives a finished picture.
        try { picture = PngDecoder.Decode(bytes); }
        catch (InvalidDataException e) { return () => op.Fail(code, "not a picture: " + e.Message, false, false, true); }
        return () => op.Finish(code, "", picture);
    });

    public WebOperation PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields) => Start(url, async (op, ct) =>
    {
        using var content = new FormUrlEncodedContent(fields);
        using var resp = await Http.Client.PostAsync(url, content, ct).ConfigureAwait(false);
        int code = (int)resp.StatusCode;
        string text;
        // The body is read before the status is judged, so a refused post still carries the
        // server's text. A body over the limit is reported as a data error whatever the status.
        try { text = await Http.ReadTextCappedAsync(resp.Content, MaxTextBytes, ct).ConfigureAwait(false); }
        catch (InvalidDataException e) { return () => op.Fail(code, e.Message, false, false, true); }
        if (!resp.IsSuccessStatusCode) return () => op.Fail(code, $"HTTP/1.1 {code} {resp.ReasonPhrase}", false, true, false, text);
        return () => op.Finish(code, text, null);
    });

    /// <summary>Waits for requests in flight and the main-thread hand-over of their outcome to be queued (tests, shutdown).</summary>
    public bool WaitForPending(TimeSpan timeout)
    {
        Task[] tasks;
        // Copied under the lock but waited for outside it, so Start can still add requests; those
        // added later are not waited for. True means the outcomes are queued, while IsDone still
        // needs the main thread to run them.
        lock (_inFlight) tasks = _inFlight.ToArray();
        try { return Task.WaitAll(tasks, timeout); }
        catch (AggregateException) { return true; }
    }

    private WebOperation Start(string url, Func<WebOperation, CancellationToken, Task<Action>> work)
    {
        var op = new WebOperation(url);
        if (!LinkOpener.IsWebAddress(url))
        {
            // No request is sent and Work stays a completed task, but the failure takes the same
            // queue as other outcomes.
            _main.Post(() => op.Fail(0, "only http and https addresses are requested", true, false, false));
            return op;
        }
        var task = Task.Run(async () =>
        {
            Action outcome;
            // One limit covers the whole request, from connecting to the end of the body.
            using var cts = new CancellationTokenSource(Timeout);
            // Whatever the request throws is turned into an outcome; without one IsDone would stay
            // false and a routine waiting on it would never go on.
            try { outcome = await work(op, cts.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { outcome = () => op.Fail(0, "Request timeout", true, false, false); }
            catch (HttpRequestException e) { outcome = () => op.Fail(0, e.Message, true, false, false); }
            catch (Exception e) { outcome = () => op.Fail(0, e.Message, true, false, false); }
            // Posted inside the task, so when Work completes normally the outcome is already in
            // the queue.
            _main.Post(outcome);
        });
        op.Work = task;
        _main.Track(task);
        lock (_inFlight)
        {
            // Finished tasks are dropped at each start, or the list would grow with every request
            // made.
            _inFlight.RemoveAll(t => t.IsCompleted);
            _inFlight.Add(task);
        }
        return op;
    }
}

/// <summary>Shared HTTP client and size-capped readers.</summary>
public static class Http
{
    /// <summary>
    /// The client sets no overall time limit, so callers must pass a token that expires, as Start
    /// does with its Timeout. Sharing one client lets requests reuse connections.
    /// </summary>
    public static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 5,
        ConnectTimeout = TimeSpan.FromSeconds(10),
    })
    { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    static Http()
    {
        Client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("zombie-siege", "1.0"));
    }

    public static async Task<byte[]> ReadCappedAsync(HttpContent content, int maxBytes, CancellationToken ct)
    {
        // An early refusal when the length is declared. A reply may come without one, so the
        // stream reader counts the bytes as well.
        if (content.Headers.ContentLength is long len && len > maxBytes) throw new InvalidDataException($"reply larger than {maxBytes} bytes");
        await using var s = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        return await ReadCappedAsync(s, maxBytes, ct).ConfigureAwait(false);
    }

    public static async Task<byte[]> ReadCappedAsync(Stream s, int maxBytes, CancellationToken ct)
    {
        using var ms = new MemoryStream();
        var buf = new byte[16 * 1024];
        while (true)
        {
            int n = await s.ReadAsync(buf, ct).ConfigureAwait(false);
            if (n == 0) break;
            // Checked before writing, so the buffer never exceeds the limit: with a limit of 100
            // and 90 held, 10 more pass and 20 more throw.
            if (ms.Length + n > maxBytes) throw new InvalidDataException($"reply larger than {maxBytes} bytes");
            ms.Write(buf, 0, n);
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Decodes as UTF-8 whatever character set the reply declares. A byte-order mark stays in the
    /// text as its first character.
    /// </summary>
    public static async Task<string> ReadTextCappedAsync(HttpContent content, int maxBytes, CancellationToken ct) =>
        System.Text.Encoding.UTF8.GetString(await ReadCappedAsync(content, maxBytes, ct).ConfigureAwait(false));

    public static async Task<string> GetTextAsync(string url, int maxBytes, CancellationToken ct)
    {
        using var resp = await Client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
        // Stricter than the requests above: only 200 passes, so a 204 throws too.
        if (resp.StatusCode != HttpStatusCode.OK) throw new HttpRequestException($"HTTP {(int)resp.StatusCode}");
        return await ReadTextCappedAsync(resp.Content, maxBytes, ct).ConfigureAwait(false);
    }

    /// <summary>A local file's text: a regular file only (nothing waits on a pipe), size capped, a UTF-8 byte-order mark skipped.</summary>
    public static Task<string> ReadFileCappedAsync(string path, int maxBytes, CancellationToken ct)
    {
        // The token is looked at only here; the read itself runs on the caller's thread and the
        // returned task is already complete.
        ct.ThrowIfCancellationRequested();
        return Task.FromResult(System.Text.Encoding.UTF8.GetString(OutsideFile.WithoutBom(OutsideFile.ReadAll(path, maxBytes))));
    }
}
