/*
 * Checks the reminders and analytics events that the services send, both in memory and in the
 * files they write. Reminder tests add a NotificationManager to a scene and run a frame, in which
 * it registers its channels and schedules the topic reminder; a weapon reminder then takes that
 * one's place. Analytics tests look at the recorded events or read the written lines back as JSON.
 * Tests that use files work in their own temporary directory and must flush the service before
 * they read.
 */
using System.Text.Json;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Services;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Services;

public class NotificationAndAnalyticsTests
{
    /// <summary>
    /// No stored topic, an empty one and an unknown one such as "Wizard" give the same general
    /// text. The three known topics each have their own.
    /// </summary>
    [Theory]
    [InlineData(null, "Blast ’em out of existence with a lethal arsenal of weapons. Try it Now!")]
    [InlineData("", "Blast ’em out of existence with a lethal arsenal of weapons. Try it Now!")]
    [InlineData("Wizard", "Blast ’em out of existence with a lethal arsenal of weapons. Try it Now!")]
    [InlineData("Challenger", "Hey Challenger, Put them out of their misery with powerful explosives. Try it Now!")]
    [InlineData("Pro", "You are a PRO gamer , You can be an Expert too. Try it Now!")]
    [InlineData("Expert", "Expert gamers wont let it incomplete, WAR TO END THEM ALL! Try it Now!")]
    public void The_reminder_text_follows_the_stored_topic(string? topic, string text)
    {
        var rig = new ServiceRig();
        // The topic is stored before the manager gets its first frame, because the text is chosen
        // when the reminder is scheduled.
        if (topic != null) rig.H.Store.SetString("Topic", topic);
        rig.E.Create("Notifications").Add(new NotificationManager());
        rig.H.Frame();
        // Single checks that one reminder is pending and also returns it for the checks below.
        var n = Assert.Single(rig.Notifications.Notifications);
        Assert.Equal("PING", n.ChannelId);
        Assert.Equal(text, n.Notification.Text);
        Assert.Equal(("icon_0", "icon_1"), (n.Notification.SmallIcon, n.Notification.LargeIcon));
        Assert.Equal(NotificationManager.ProductName, n.Notification.Title);
    }

    /// <summary>
    /// Type 0 gives the text about a video ad; types 1, 2 and -1 give the waiting text. The name
    /// depends on the numbers passed in, and different cars can share one, as 3 and 12 do here.
    /// </summary>
    [Theory]
    [InlineData(3, 1, "Bugati Voyager is waiting for you to Unlock. Try it Now!")]
    [InlineData(12, 1, "Bugati Voyager is waiting for you to Unlock. Try it Now!")]
    [InlineData(0, 0, "Bugati Voyager can be unlocked by watching a Video Ad. Use this feature to unlock")]
    [InlineData(1, 0, "Lamborgini M1 can be unlocked by watching a Video Ad. Use this feature to unlock")]
    [InlineData(6, 2, "Speedin’ Demon is waiting for you to Unlock. Try it Now!")]
    [InlineData(10, -1, "Bugati Eterno is waiting for you to Unlock. Try it Now!")]
    public void Weapon_reminder_texts(int car, int type, string text) => Assert.Equal(text, NotificationManager.CarText(car, type));

    [Fact]
    public void Two_launches_a_day_apart_leave_one_reminder_due_a_day_after_the_later_and_the_file_holds_it()
    {
        // A fresh directory keeps runs apart, and the finally block removes it even when an
        // assertion fails.
        var dir = Directory.CreateTempSubdirectory("zs-notify").FullName;
        try
        {
            var path = Path.Combine(dir, "notifications.json");
            // Both launches share this clock. The first is at noon, the second a day later at
            // noon, so the one reminder left is due at noon two days after the start.
            var wall = new ManualWallClock(new DateTime(2026, 12, 23, 12, 0, 0));
            for (int launch = 0; launch < 2; launch++)
            {
                // Each launch gets a new harness and a new service on the same path, so the second
                // can learn of the first reminder only through the file.
                var h = new Harness(wall: wall);
                var svc = new FileNotificationService(path, wall);
                h.Engine.Services.Set<INotificationService>(svc);
                h.Scene("Host", s => s.Engine.Create("N").Add(new NotificationManager()));
                h.Frame();
                // Brings the file up to date before the next launch, or the final read below,
                // opens it.
                svc.Flush();
                if (launch == 0) wall.Advance(TimeSpan.FromDays(1));
            }
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var list = doc.RootElement.GetProperty("notifications");
            var only = Assert.Single(list.EnumerateArray());
            Assert.Equal("2026-12-25T12:00:00", only.GetProperty("fireTime").GetString());
            // Both launches register the channels, yet each id must be in the file once and in
            // this order.
            Assert.Equal(new[] { "PING", "CARS", "LEVELS" },
                doc.RootElement.GetProperty("channels").EnumerateArray().Select(c => c.GetProperty("id").GetString()));
            Assert.All(doc.RootElement.GetProperty("channels").EnumerateArray(), c => Assert.Equal("High", c.GetProperty("importance").GetString()));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_weapon_reminder_replaces_the_topic_reminder_and_nothing_goes_on_LEVELS()
    {
        var rig = new ServiceRig();
        var n = rig.E.Create("Notifications").Add(new NotificationManager());
        rig.H.Frame();
        // The frame above has already scheduled the topic reminder on PING. Finding a single
        // reminder on CARS afterwards shows that it was replaced, not joined by a second.
        n.ScheduleCarNotification(2, 0);
        var only = Assert.Single(rig.Notifications.Notifications);
        Assert.Equal("CARS", only.ChannelId);
        // The two icons are the other way round from the topic reminder.
        Assert.Equal(("icon_1", "icon_0"), (only.Notification.SmallIcon, only.Notification.LargeIcon));
        // Exact equality works because the wall clock does not move between the scheduling and
        // this read.
        Assert.Equal(rig.E.Wall.Now.AddDays(1), only.Notification.FireTime);
        // The LEVELS channel is registered even though no reminder is pending on it.
        Assert.Contains(rig.Notifications.Channels, c => c.Id == "LEVELS");
    }

    [Theory]
    [InlineData(7, false, "Level_7", "Mode_Normal")]
    [InlineData(1, true, "Level_1", "Mode_Survival")]
    public void Level_start_carries_the_level_and_the_mode(int level, bool survival, string levelValue, string mode)
    {
        var rig = new ServiceRig();
        LevelSelection.selectedLevel = level;
        // The level comes from the static selection, the mode from this object's own flag. Both
        // are set before the frame in which level_start is sent.
        rig.E.Create("Analytics").Add(new GameAnalytics { isSurvival = survival });
        rig.H.Frame();
        var ev = Assert.Single(rig.Events("level_start"));
        // The list is compared as a whole, so an extra parameter or a changed order fails too.
        Assert.Equal(new[] { new AnalyticsParameter("level", levelValue), new AnalyticsParameter("Mode", mode) }, ev.Parameters);
    }

    [Fact]
    public void Both_channels_append_one_json_line_per_event_with_ordered_parameters()
    {
        var dir = Directory.CreateTempSubdirectory("zs-analytics").FullName;
        try
        {
            var path = Path.Combine(dir, "analytics.jsonl");
            var rig = new ServiceRig();
            // One object serves both analytics interfaces, so events from either route land in the
            // same file in the order they were sent. The channel field tells the routes apart.
            var file = new JsonlAnalytics(path, rig.E.Wall);
            rig.E.Services.Set<IAnalyticsService>(file);
            rig.E.Services.Set<IEngineAnalytics>(file);
            rig.H.Frame();
            AnalyticsManager.instance!.EventTrigger("More");
            AnalyticsManager.CustomEvent(rig.E, "Quit_Click");
            AnalyticsManager.LogEvent(rig.E, "car_unlocked", new AnalyticsParameter("Gun", "Gun_3"), new AnalyticsParameter("Type", "Type_Brought"));
            file.Flush();
            var lines = File.ReadAllLines(path);
            // Three calls give three lines, which also shows that starting the rig wrote no events
            // of its own to this file.
            Assert.Equal(3, lines.Length);
            using var more = JsonDocument.Parse(lines[0]);
            Assert.Equal("More", more.RootElement.GetProperty("name").GetString());
            Assert.Equal("service", more.RootElement.GetProperty("channel").GetString());
            // The time comes from the rig's wall clock and is written with milliseconds, even when
            // they are zero.
            Assert.Equal("2026-12-23T12:00:00.000", more.RootElement.GetProperty("time").GetString());
            using var quit = JsonDocument.Parse(lines[1]);
            Assert.Equal("engine", quit.RootElement.GetProperty("channel").GetString());
            using var car = JsonDocument.Parse(lines[2]);
            // Each parameter is joined as name=value, so one comparison covers the names, the
            // values and the order of the call.
            Assert.Equal(new[] { "Gun=Gun_3", "Type=Type_Brought" }, car.RootElement.GetProperty("parameters").EnumerateArray()
                .Select(p => p.GetProperty("name").GetString() + "=" + p.GetProperty("value").GetString()));
        }
        finally { Directory.Delete(dir, true); }
    }
}
