/*
 * Answers web requests in tests over a real socket, with replies made by a handler the test
 * supplies. The constructor starts listening and launches AcceptLoop, which gives each connection
 * its own Serve task. Serve reads one request, records it in Requests, calls the handler and
 * writes the reply before closing. Connections may be served in parallel, so a handler must guard
 * any state it shares. Dispose ends the accepting but does not wait for Serve tasks still running.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace ZombieSiege.TestKit;

/// <summary>A request as the local test server received it.</summary>
public sealed record HttpRequestSeen(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
}

public sealed record HttpReply(int Status, byte[] Body, string ContentType = "application/octet-stream", string Reason = "")
{
    public static HttpReply Text(int status, string body, string type = "application/json") => new(status, Encoding.UTF8.GetBytes(body), type);
}

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 and a free port, for tests of web requests. Loopback only;
/// one reply per connection.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<HttpRequestSeen, HttpReply> _handler;
    private readonly CancellationTokenSource _stop = new();

    public LocalHttpServer(Func<HttpRequestSeen, HttpReply> handler)
    {
        _handler = handler;
        _listener.Start();
        // Port 0 lets the system choose, so the real number is known only after Start.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";
    public ConcurrentQueue<HttpRequestSeen> Requests { get; } = new();

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Dispose makes the pending accept throw, which ends the loop quietly.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            var head = new List<byte>();
            var one = new byte[1];
            while (!EndsWithBlankLine(head))
            {
                // One byte at a time, so the head stops exactly at the blank line and no body byte
                // is swallowed.
                if (await stream.ReadAsync(one) == 0) return;
                head.Add(one[0]);
                if (head.Count > 64 * 1024) return;
            }
            var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
            var first = lines[0].Split(' ');
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var l in lines.Skip(1))
            {
                int c = l.IndexOf(':');
                // Splits at the first colon, so "Host: a:80" keeps "a:80"; a repeated header keeps
                // its last value, and the empty lines at the end are skipped.
                if (c > 0) headers[l[..c].Trim()] = l[(c + 1)..].Trim();
            }
            var body = Array.Empty<byte>();
            if (headers.TryGetValue("Content-Length", out var lenText) && int.TryParse(lenText, out int len) && len > 0)
            {
                body = new byte[len];
                int got = 0;
                while (got < len)
                {
                    // One read may return only part of the body, hence the loop.
                    int n = await stream.ReadAsync(body.AsMemory(got));
                    if (n == 0) break;
                    got += n;
                }
            }
            var req = new HttpRequestSeen(first[0], first.Length > 1 ? first[1] : "/", headers, body);
            // Queued before the handler runs, so a test sees the request even when the handler
            // throws and the client gets a 500.
            Requests.Enqueue(req);
            HttpReply reply;
            try { reply = _handler(req); }
            catch (Exception e) { reply = HttpReply.Text(500, e.Message, "text/plain"); }
            // Without a reason the enum name is used: 404 gives "NotFound".
            var reason = reply.Reason.Length > 0 ? reply.Reason : ((HttpStatusCode)reply.Status).ToString();
            var header = $"HTTP/1.1 {reply.Status} {reason}\r\nContent-Type: {reply.ContentType}\r\nContent-Length: {reply.Body.Length}\r\nConnection: close\r\n\r\n";
            // A client that hangs up early, as in a time-out test, must not fault the task.
            try
            {
                await stream.WriteAsync(Encoding.ASCII.GetBytes(header));
                await stream.WriteAsync(reply.Body);
            }
            catch (IOException) { }
        }
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
