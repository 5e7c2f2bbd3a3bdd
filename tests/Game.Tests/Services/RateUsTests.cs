/*
 * Covers the rating prompt from request to answer: how often it appears, what the stars and
 * buttons store or open, how it shares the screen with the rectangle banner, and how the feedback
 * options are fetched. Rig starts the services with optional remote values and returns the
 * prompt's singleton. In these tests ShowRate(false) is the request after a level, which settings
 * and an earlier rating can refuse, and ShowRate(true) is the menu control, which still opens it.
 * The feedback tests add a local HTTP server, so a real request and reply go through the web
 * service.
 */
using ZombieSiege.Game.Ads;
using ZombieSiege.Game.Services;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Services;

public class RateUsTests
{
    /// <summary>
    /// Remote values must be given here, before the rig starts, since the prompt reads its settings
    /// from the remote config. The half second lets the services come up.
    /// </summary>
    private static (ServiceRig rig, RateUsScript rate) Rig(Action<ScriptedRemoteConfig>? remote = null)
    {
        var rig = new ServiceRig(remote: remote).Started(0.5f);
        return (rig, RateUsScript.instance!);
    }

    /// <summary>
    /// Both panels must be active, so a negative check already holds when one of them is hidden.
    /// </summary>
    private static bool Shown(RateUsScript r) => r.mainPanel!.Active && r.RateBorderPanel!.Active;

    /// <summary>
    /// Clears the panels directly, without the close button's click count and log event.
    /// </summary>
    private static void Hide(RateUsScript r)
    {
        r.mainPanel!.SetActive(false);
        r.RateBorderPanel!.SetActive(false);
    }

    /// <summary>
    /// A frequency of 2 shows the prompt on requests 2 and 4, and 3 shows it on request 3 of the
    /// four. No value, zero, negative numbers, fractions and words act as 1, so every request shows
    /// it.
    /// </summary>
    [Theory]
    [InlineData(null, "1,2,3,4")]
    [InlineData("2", "2,4")]
    [InlineData("3", "3")]
    [InlineData("0", "1,2,3,4")]
    [InlineData("-1", "1,2,3,4")]
    [InlineData("1.5", "1,2,3,4")]
    [InlineData("often", "1,2,3,4")]
    public void After_levels_the_prompt_comes_on_every_fth_request(string? frequency, string shownAt)
    {
        var (rig, rate) = Rig(r => { if (frequency != null) r.Remote["ratingFrequency"] = frequency; });
        var shown = new List<int>();
        for (int i = 1; i <= 4; i++)
        {
            rig.AdsManager.ShowRate();
            if (Shown(rate)) shown.Add(i);
            // Hidden after each request so that the next check can't see a prompt left over from
            // this one.
            Hide(rate);
        }
        Assert.Equal(shownAt, string.Join(",", shown));
        // A rejected frequency must be logged with its key and value; a missing one is normal and
        // isn't checked.
        if (frequency is "0" or "-1" or "1.5" or "often")
            Assert.Contains(rig.H.Log.Lines, l => l.Contains("ratingFrequency") && l.Contains(frequency));
    }

    [Fact]
    public void Tapping_a_star_fills_up_to_it_and_ends_the_after_level_prompt_for_good()
    {
        var (rig, rate) = Rig();
        rate.ShowRate(false);
        // Three is a count of stars, not an index: the first three get the filled picture and the
        // last two don't. The tap alone stores the rating, without any further button.
        rate.AnimStars(3);
        Assert.Equal(3, rate.selectedStar);
        Assert.Equal(1, rig.H.Store.GetInt("Rated"));
        Assert.Equal(new[] { true, true, true, false, false }, rate.starsObjects.Select(s => s.Get<UiImage>()!.Picture == rate.star));
        Hide(rate);
        rate.ShowRate(false);
        Assert.False(Shown(rate));
        rate.ShowRate(true);
        Assert.True(Shown(rate));

        // Values outside 1 to 5 are accepted: 9 fills all the stars and 0 empties them all.
        rate.AnimStars(9);
        Assert.All(rate.starsObjects, s => Assert.Same(rate.star, s.Get<UiImage>()!.Picture));
        rate.AnimStars(0);
        Assert.All(rate.starsObjects, s => Assert.Same(rate.whiteStar, s.Get<UiImage>()!.Picture));
    }

    [Fact]
    public void Disabled_rating_stops_level_prompts_but_not_the_menu_control()
    {
        var (_, rate) = Rig(r => r.Remote["disableRating"] = "true");
        rate.ShowRate(false);
        Assert.False(Shown(rate));
        // The request count still stands at 1 after the refused request.
        Assert.Equal(1, RateUsScript.rated);
        rate.ShowRate(true);
        Assert.True(Shown(rate));
        Assert.True(rate.closeBtn!.Active);
    }

    [Fact]
    public void Close_button_follows_its_switch()
    {
        // This switch removes the close button but leaves the prompt itself working.
        var (_, rate) = Rig(r => r.Remote["ratingCloseBtn"] = "false");
        rate.ShowRate(false);
        Assert.True(Shown(rate));
        Assert.False(rate.closeBtn!.Active);
    }

    [Fact]
    public void Custom_rating_goes_straight_to_the_store_page()
    {
        var (rig, rate) = Rig(r => r.Remote["enableCustomRating"] = "true");
        rate.ShowRate(false);
        // With custom rating on, this button opens the store page, marks the player as rated and
        // closes the prompt in one step.
        rate.ShowSendFeedBackBtn();
        Assert.Equal(new[] { AppLinks.StoreDetailsPage }, rig.Links.Opened);
        Assert.Equal(1, rig.H.Store.GetInt("Rated"));
        Assert.False(Shown(rate));
    }

    [Fact]
    public void Without_custom_rating_the_feedback_panel_opens_and_sends_nothing()
    {
        var (rig, rate) = Rig();
        rate.ShowRate(false);
        rate.ShowSendFeedBackBtn();
        // While the feedback panel is open the close button is hidden. Going this way opens no
        // link and leaves the stored rating at 0, so later level prompts aren't stopped by it.
        Assert.False(rate.closeBtn!.Active);
        Assert.True(rate.SendFeedBorderPanel!.Active);
        Assert.Empty(rig.Links.Opened);
        rate.FeedbackButton();
        Assert.False(Shown(rate) || rate.SendFeedBorderPanel.Active);
        Assert.Equal(0, rig.H.Store.GetInt("Rated"));
    }

    [Fact]
    public void The_close_button_logs_counts_a_click_and_hides_every_panel()
    {
        var (rig, rate) = Rig();
        rate.ShowRate(true);
        // Pressed by name through the UI, so the link from button to handler is tested along with
        // the handler.
        rig.H.Press("RateClose");
        Assert.False(Shown(rate));
        Assert.Equal(1, ClickManager.clicked);
        var ev = Assert.Single(rig.Analytics.Recent, e => e.Name == "Rate_Clos");
        Assert.Equal(JsonlAnalytics.EngineChannel, ev.Channel);
    }

    [Fact]
    public void The_open_prompt_keeps_the_rectangle_banner_away()
    {
        var (rig, rate) = Rig(r => r.Remote["bannerRecGoogle"] = "true");
        // The banner needs time to load. Its presence is checked before the prompt opens, or its
        // absence later would prove nothing.
        rig.H.Tick(3f);
        rig.AdsManager.ShowRectangleBanner();
        Assert.True(rig.H.IsActive("TestAds/TestAd_Rectangle"));
        rate.ShowRate(true);
        rig.H.Frame();
        Assert.False(rig.H.IsActive("TestAds/TestAd_Rectangle"));
        // The prompt has to be hidden first; the banner is then requested again and is allowed to
        // appear.
        rig.AdsManager.HideRate();
        rig.AdsManager.ShowRectangleBanner();
        rig.H.Frame();
        Assert.True(rig.H.IsActive("TestAds/TestAd_Rectangle"));
    }

    /// <summary>
    /// Starts a server that gives the same reply to every request, points the prompt at it and runs
    /// the fetch. The caller takes over the server and has to dispose it.
    /// </summary>
    private static (ServiceRig rig, RateUsScript rate, LocalHttpServer server) Feedback(HttpReply reply)
    {
        var (rig, rate) = Rig();
        var server = new LocalHttpServer(_ => reply);
        // The real web service and the address must be in place before StartGetDATA. Replies come
        // back through the main thread queue, so frames have to run before the labels can change.
        rig.E.Services.Set<IWebRequests>(new HttpWebRequests(MainThreadQueue.Of(rig.E)));
        rate.feedbackOptionsUrl = server.Url("/v1/feedback-options");
        // A known text in every label tells one that was left alone from one that was set to
        // empty.
        foreach (var o in rate.options) o.Text = "old";
        rate.StartGetDATA();
        rig.H.Frame(3);
        return (rig, rate, server);
    }

    [Fact]
    public void GetDATA_posts_the_game_name_and_fills_the_labels_leaving_missing_ones_empty()
    {
        var (rig, rate, server) = Feedback(HttpReply.Text(200,
            "{\"results\":[{\"gfo_option_name\":\"Too hard\"},{\"gfo_option_name\":\"Too many ads\"},{\"other\":1}]}"));
        using (server)
        {
            // The third result has no gfo_option_name and the fourth label has no result at all;
            // both end up empty instead of keeping "old".
            Assert.Equal(new[] { "Too hard", "Too many ads", "", "" }, rate.options.Select(o => o.Text));
            var req = Assert.Single(server.Requests);
            Assert.Equal("POST", req.Method);
            Assert.Equal("/v1/feedback-options", req.Path);
            Assert.StartsWith("application/x-www-form-urlencoded", req.Headers["Content-Type"]);
            // The body is compared whole, so the request must carry this one form field and
            // nothing else.
            Assert.Equal("gamename=vortelquispan", req.BodyText);
            Assert.Contains("Form upload complete!", rig.H.Log.Lines);
        }
    }

    /// <summary>
    /// The cases are an HTTP error, a body that is not JSON, and valid JSON of the wrong shape, an
    /// array where an object with results is expected. None of them may throw or touch the labels.
    /// </summary>
    [Theory]
    [InlineData(500, "oops", "Error Uploading : HTTP/1.1 500 InternalServerError")]
    [InlineData(200, "not json", "Feedback options reply unreadable")]
    [InlineData(200, "[1,2]", "Feedback options reply unreadable")]
    public void A_failed_options_request_is_logged_and_leaves_the_labels(int status, string body, string logged)
    {
        var (rig, rate, server) = Feedback(HttpReply.Text(status, body));
        using (server)
        {
            Assert.All(rate.options, o => Assert.Equal("old", o.Text));
            // Matched by its start, so details added after the message don't matter.
            Assert.Contains(rig.H.Log.Lines, l => l.StartsWith(logged));
        }
    }
}
