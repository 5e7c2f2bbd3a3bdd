/*
 * Keeps notification channels and notifications in two in-memory lists, with an optional JSON copy
 * on disk. The constructor reads that copy once; after that a change to either list goes through
 * Save, which turns the full state into one string and hands it to BackgroundFile for its worker
 * to write. No timer runs here: whether an entry is scheduled or displayed is worked out from its
 * fire time and the wall clock when a cancel call asks. The lists have no lock, so callers must
 * keep to one thread.
 */
using System.Text.Encodings.Web;
using System.Globalization;
using System.Text.Json;

namespace ZombieSiege.Platform;

/// <summary>
/// Stored in the file by member name, so renaming a member makes older entries load as None, the
/// zero value a failed parse leaves.
/// </summary>
public enum NotificationImportance { None, Low, Default, High }

public sealed record NotificationChannel(string Id, string Name, string Description, NotificationImportance Importance);

/// <summary>What a local notification shows and when (device local time).</summary>
public sealed record LocalNotification(string Title, string Text, string SmallIcon, string LargeIcon, DateTime FireTime);

public sealed record PendingNotification(string ChannelId, LocalNotification Notification);

/// <summary>Local notifications of the operating system: channels, sending at a fire time, cancelling.</summary>
public interface INotificationService
{
    void RegisterChannel(NotificationChannel channel);
    void CancelAllScheduledNotifications();
    void CancelAllDisplayedNotifications();
    void SendNotification(LocalNotification notification, string channelId);
}

/// <summary>
/// Keeps the channels and the app's notifications in one JSON file (none when the path is empty).
/// A notification whose fire time has passed counts as displayed.
/// </summary>
public sealed class FileNotificationService : INotificationService
{
    private readonly List<NotificationChannel> _channels = new();
    private readonly List<PendingNotification> _notifications = new();
    private readonly IWallClock _wall;
    private readonly Log? _log;
    /// <summary>
    /// Null when no path was given; Save and Flush then do nothing and the lists live in memory
    /// only.
    /// </summary>
    private readonly BackgroundFile? _file;

    public FileNotificationService(string? path, IWallClock wall, Log? log = null)
    {
        _wall = wall;
        _log = log;
        if (string.IsNullOrEmpty(path)) return;
        _file = new BackgroundFile(path, log);
        Load(path);
    }

    public IReadOnlyList<NotificationChannel> Channels => _channels;
    public IReadOnlyList<PendingNotification> Notifications => _notifications;

    public void RegisterChannel(NotificationChannel channel)
    {
        // A channel with a known id is replaced at its old position, so registering again at each
        // start does not grow the list.
        int i = _channels.FindIndex(c => c.Id == channel.Id);
        if (i >= 0) _channels[i] = channel; else _channels.Add(channel);
        Save();
    }

    public void CancelAllScheduledNotifications()
    {
        var now = _wall.Now;
        // Strictly later than now, the complement of the test for displayed entries: at 18:00:00
        // an entry for 18:00:01 goes and one for 18:00:00 stays. The file is rewritten only when
        // something was removed.
        if (_notifications.RemoveAll(n => n.Notification.FireTime > now) > 0) Save();
    }

    public void CancelAllDisplayedNotifications()
    {
        var now = _wall.Now;
        if (_notifications.RemoveAll(n => n.Notification.FireTime <= now) > 0) Save();
    }

    public void SendNotification(LocalNotification notification, string channelId)
    {
        // An unknown channel only earns a warning; the notification is still added and saved.
        if (_channels.All(c => c.Id != channelId)) _log?.Warn($"Notification sent on unregistered channel {channelId}");
        _notifications.Add(new PendingNotification(channelId, notification));
        Save();
    }

    public void Flush() => _file?.Flush();

    /// <summary>
    /// Whole seconds and no offset: 18:30:00.750 comes back as 18:30:00. Load parses with this same
    /// format, so changing it makes Load skip entries already on disk.
    /// </summary>
    private const string TimeFormat = "yyyy-MM-ddTHH:mm:ss";

    private void Save()
    {
        if (_file == null) return;
        using var ms = new MemoryStream();
        // The writer buffers, so its block must close before the stream is read below, or the end
        // of the JSON would be missing.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteStartArray("channels");
            foreach (var c in _channels)
            {
                w.WriteStartObject();
                w.WriteString("id", c.Id);
                w.WriteString("name", c.Name);
                w.WriteString("description", c.Description);
                w.WriteString("importance", c.Importance.ToString());
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("notifications");
            foreach (var p in _notifications)
            {
                var n = p.Notification;
                w.WriteStartObject();
                w.WriteString("channel", p.ChannelId);
                w.WriteString("title", n.Title);
                w.WriteString("text", n.Text);
                w.WriteString("smallIcon", n.SmallIcon);
                w.WriteString("largeIcon", n.LargeIcon);
                w.WriteString("fireTime", n.FireTime.ToString(TimeFormat, CultureInfo.InvariantCulture));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        // Each string holds the complete state, so a newer one may replace one still waiting to be
        // written without losing anything.
        _file.Replace(System.Text.Encoding.UTF8.GetString(ms.ToArray()));
    }

    private void Load(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            if (root.TryGetProperty("channels", out var chans) && chans.ValueKind == JsonValueKind.Array)
                foreach (var c in chans.EnumerateArray())
                {
                    Enum.TryParse(Text(c, "importance"), out NotificationImportance imp);
                    _channels.Add(new NotificationChannel(Text(c, "id"), Text(c, "name"), Text(c, "description"), imp));
                }
            if (root.TryGetProperty("notifications", out var list) && list.ValueKind == JsonValueKind.Array)
                foreach (var n in list.EnumerateArray())
                {
                    // An entry without a readable fire time is skipped alone, as it could be
                    // sorted neither as scheduled nor as displayed; the rest still load.
                    if (!DateTime.TryParseExact(Text(n, "fireTime"), TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var at)) continue;
                    _notifications.Add(new PendingNotification(Text(n, "channel"),
                        new LocalNotification(Text(n, "title"), Text(n, "text"), Text(n, "smallIcon"), Text(n, "largeIcon"), at)));
                }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
        {
            // A root that is not an object also lands here, through TryGetProperty's
            // InvalidOperationException. Both lists are cleared because entries read before the
            // failure may already be in them.
            _log?.Warn($"Notifications file unreadable ({e.Message}); starting empty");
            _channels.Clear();
            _notifications.Clear();
        }
    }

    /// <summary>
    /// A missing property, a value that is not a string or an element that is not an object gives
    /// an empty string, so one odd field does not abort the load.
    /// </summary>
    private static string Text(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
}
