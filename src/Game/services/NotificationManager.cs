/*
 * Builds the texts of local reminders and hands them to the platform's notification service. On
 * the first run it registers the channels, clears old notifications and queues a reminder worded
 * from the stored topic. A car reminder takes the same path when it is asked for. Both kinds clear
 * everything before sending, so the one scheduled last replaces the other.
 */
using ZombieSiege.Game.Core;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Services;

/// <summary>
/// Keeps one reminder pending: every launch cancels the app's notifications and schedules the next one
/// a day later, so the player sees it only after a day without playing.
/// </summary>
public class NotificationManager : Component
{
    public static NotificationManager? instance;

    /// <summary>The display name of the build, the title of every notification.</summary>
    public const string ProductName = "Zombie Siege";

    /// <summary>
    /// "PING" and "CARS" must stay equal to the channel names passed to SendNotification below.
    /// </summary>
    public static readonly NotificationChannel[] Channels =
    {
        new("PING", "PING", "Generic notifications", NotificationImportance.High),
        new("CARS", "CARS", "If Guns available for unlocking, which sends you the notification", NotificationImportance.High),
        new("LEVELS", "LEVELS", "As you progress on your levels we will let you know you are getting better in the game", NotificationImportance.High),
    };

    private INotificationService Service => GameServices.Notifications(Engine);

    public override void OnFirstRun()
    {
        instance = this;
        // Channels go first because the reminder scheduled below is sent to one of them.
        RegisterChannel();
        CancelNotification();
        ScheduleNotification();
    }

    public void RegisterChannel()
    {
        foreach (var c in Channels) Service.RegisterChannel(c);
    }

    public void CancelNotification()
    {
        Service.CancelAllScheduledNotifications();
        Service.CancelAllDisplayedNotifications();
    }

    public void ScheduleNotification()
    {
        CancelNotification();
        // The wording is fixed here, so a topic stored later shows only once a reminder is
        // scheduled again. The fallback "Beginner" has no case in TopicText and gets the general
        // text.
        var text = TopicText(Engine.Store.GetString(StoreKeys.Topic, "Beginner"));
        Service.SendNotification(new LocalNotification(ProductName, text, "icon_0", "icon_1", Engine.Wall.Now.AddDays(1)), "PING");
    }

    public void ScheduleCarNotification(int car, int type)
    {
        // Also drops the topic reminder queued at launch, so the player gets one message, not two.
        CancelNotification();
        var text = CarText(car, type);
        Service.SendNotification(new LocalNotification(ProductName, text, "icon_1", "icon_0", Engine.Wall.Now.AddDays(1)), "CARS");
    }

    public static string TopicText(string topic) => topic switch
    {
        "Challenger" => "Hey Challenger, Put them out of their misery with powerful explosives. Try it Now!",
        "Pro" => "You are a PRO gamer , You can be an Expert too. Try it Now!",
        "Expert" => "Expert gamers wont let it incomplete, WAR TO END THEM ALL! Try it Now!",
        _ => "Blast ’em out of existence with a lethal arsenal of weapons. Try it Now!",
    };

    /// <summary>
    /// Numbers without their own case, such as 0, 3 or 11, get the last name. CarText(4, 0) gives
    /// "Fordin Inferno" with the video ad wording; a nonzero type gives the plain one.
    /// </summary>
    public static string CarText(int car, int type)
    {
        var name = car switch
        {
            1 => "Lamborgini M1",
            2 => "Mercedis -Draco",
            4 => "Fordin Inferno",
            5 => "Chevrolit Crusher",
            6 => "Speedin’ Demon",
            7 => "Bugati Night Fury",
            8 => "Classic Thunderbolt",
            9 => "Audii Spyder",
            10 => "Bugati Eterno",
            _ => "Bugati Voyager",
        };
        return type == 0
            ? name + " can be unlocked by watching a Video Ad. Use this feature to unlock"
            : name + " is waiting for you to Unlock. Try it Now!";
    }
}
