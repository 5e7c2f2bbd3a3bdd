/*
 * Checks that FileNotificationService keeps its channels and notifications in a file that a second
 * service on the same path can read. Each test has its own temporary folder, removed in Dispose,
 * and a hand-moved clock decides what counts as shown.
 */
namespace ZombieSiege.Platform.Tests.Services;

public sealed class NotificationFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zs-notes").FullName;
    private string PathOf => System.IO.Path.Combine(_dir, "notifications.json");
    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Channels_and_notifications_survive_a_restart_and_cancelling_sorts_shown_from_scheduled()
    {
        var wall = new ManualWallClock(new DateTime(2026, 12, 23, 12, 0, 0));
        var a = new FileNotificationService(PathOf, wall);
        a.RegisterChannel(new NotificationChannel("PING", "PING", "Generic notifications", NotificationImportance.High));
        a.SendNotification(new LocalNotification("T", "soon", "icon_0", "icon_1", wall.Now.AddHours(1)), "PING");
        a.SendNotification(new LocalNotification("T", "later", "icon_0", "icon_1", wall.Now.AddDays(1)), "PING");
        // The write must be on disk before the second service reads the path.
        a.Flush();

        // Now 14:00: "soon" was due at 13:00 and counts as shown, while "later" is due the next
        // day and is still scheduled.
        wall.Advance(TimeSpan.FromHours(2));
        var b = new FileNotificationService(PathOf, wall);
        Assert.Equal("Generic notifications", Assert.Single(b.Channels).Description);
        Assert.Equal(2, b.Notifications.Count);
        b.CancelAllScheduledNotifications();
        Assert.Equal("soon", Assert.Single(b.Notifications).Notification.Text);
        b.CancelAllDisplayedNotifications();
        Assert.Empty(b.Notifications);
        b.Flush();
        // A third service shows that the cancellations were saved too, not just dropped from
        // memory.
        Assert.Empty(new FileNotificationService(PathOf, wall).Notifications);
    }

    [Fact]
    public void An_unreadable_file_starts_empty_with_a_log_line()
    {
        // Cut off before its closing brace, so it does not parse as JSON.
        File.WriteAllText(PathOf, "{\"channels\": 5");
        var log = new Log();
        var s = new FileNotificationService(PathOf, new ManualWallClock(new DateTime(2026, 12, 23)), log);
        Assert.Empty(s.Channels);
        Assert.Contains(log.Lines, l => l.StartsWith("Notifications file unreadable"));
    }
}
