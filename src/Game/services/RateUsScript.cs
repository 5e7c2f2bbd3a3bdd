using System.Globalization;
using System.Text.Json;
using ZombieSiege.Game.Core;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Services;

/// <summary>
/// The rating prompt: a row of stars, then the store page or a feedback panel. After levels it comes on
/// every F-th request and stops for good once the player has rated.
/// </summary>
public class RateUsScript : Component
{
    public SceneObject[] starsObjects = Array.Empty<SceneObject>();
    public PictureData? star;
    public PictureData? whiteStar;
    public SceneObject? mainPanel;
    public SceneObject? RateBorderPanel;
    public SceneObject? SendFeedBorderPanel;
    public SceneObject? closeBtn;
    /// <summary>Runs every frame the prompt is on screen; the services object hides the ads' rectangle banner with it.</summary>
    public Action? whileShown;
    /// <summary>Runs when the prompt is closed; the services object counts it as a button press for the ads.</summary>
    public Action? closed;
    public UiText[] options = Array.Empty<UiText>();
    /// <summary>The last star tapped, counted from 1 at the left.</summary>
    public int selectedStar;

    /// <summary>Form value naming this game to the feedback-options service.</summary>
    public string gameName = "vortelquispan";
    /// <summary>Address of the feedback-options service (configuration).</summary>
    public string feedbackOptionsUrl = AppLinks.FeedbackOptions;

    public static RateUsScript? instance;
    /// <summary>Prompt counter of the frequency rule; 1 at app start.</summary>
    public static int rated = 1;

    public const int DefaultFrequency = 1;

    public override void OnFirstRun() => instance = this;

    public override void OnFrame()
    {
        if (mainPanel != null && RateBorderPanel != null && mainPanel.ActiveInHierarchy && RateBorderPanel.ActiveInHierarchy)
            whileShown?.Invoke();
    }

    public void ShowRate(bool isMenu)
    {
        if (isMenu)
        {
            Open();
            return;
        }
        if (RemoteConfigManager.IsRemoteValueTrue(Constants.DISABLE_RATING)) return;
        int f = Frequency(RemoteConfigManager.GetRemoteValue(Constants.RATING_FREQUENCY), Engine.Log);
        if (rated % f == 0 && Engine.Store.GetInt(StoreKeys.Rated) == 0) Open();
        rated++;
        if (rated > f) rated = 1;
    }

    private void Open()
    {
        mainPanel?.SetActive(true);
        RateBorderPanel?.SetActive(true);
        if (RemoteConfigManager.IsRemoteValueTrue(Constants.RATING_CLOSE_BTN)) closeBtn?.SetActive(true);
    }

    /// <summary>Requests per shown prompt: a whole number above 0; anything else gives 1.</summary>
    public static int Frequency(string text, Log? log = null)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) && f >= 1) return f;
        log?.Warn($"ratingFrequency \"{text}\" is not a whole number above 0; using {DefaultFrequency}");
        return DefaultFrequency;
    }

    public void AnimStars(int startNum)
    {
        selectedStar = startNum;
        Engine.Store.SetInt(StoreKeys.Rated, 1);
        for (int i = 0; i < starsObjects.Length; i++)
        {
            var img = starsObjects[i]?.Get<UiImage>();
            if (img != null) img.Picture = i < startNum ? star : whiteStar;
        }
    }

    public void ShowSendFeedBackBtn()
    {
        if (RemoteConfigManager.IsRemoteValueTrue(Constants.ENABLE_CUSTOM_RATNG))
        {
            RateMyApp();
            return;
        }
        closeBtn?.SetActive(false);
        SendFeedBorderPanel?.SetActive(true);
    }

    /// <summary>Opens the store's page of the game (only where a store page is configured).</summary>
    public void RateMyApp()
    {
        if (string.IsNullOrEmpty(AppLinks.StoreDetailsPrefix)) return;
        GameServices.Links(Engine).OpenURL(AppLinks.StoreDetailsPage);
        Engine.Store.SetInt(StoreKeys.Rated, 1);
        mainPanel?.SetActive(false);
        RateBorderPanel?.SetActive(false);
    }

    public void FeedbackButton()
    {
        mainPanel?.SetActive(false);
        RateBorderPanel?.SetActive(false);
        SendFeedBorderPanel?.SetActive(false);
    }

    public void CloseRatePanel()
    {
        mainPanel?.SetActive(false);
        RateBorderPanel?.SetActive(false);
        SendFeedBorderPanel?.SetActive(false);
        closed?.Invoke();
    }

    public void CloseBtnAnalytics() => AnalyticsManager.CustomEvent(Engine, "Rate_Clos");

    /// <summary>Fetches the feedback options and puts them on the option labels.</summary>
    public IEnumerator<Wait> GetDATA()
    {
        var op = GameServices.Web(Engine).PostForm(feedbackOptionsUrl,
            new[] { new KeyValuePair<string, string>("gamename", gameName) });
        while (!op.IsDone) yield return Wait.NextFrame;
        if (op.IsError)
        {
            Log("Error Uploading : " + op.Error);
            yield break;
        }
        Log("Form upload complete!");
        Log(op.Text);
        string[] names;
        try { names = OptionNames(op.Text, options.Length); }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            Engine.Log.Warn("Feedback options reply unreadable: " + e.Message);
            yield break;
        }
        for (int i = 0; i < options.Length; i++)
        {
            Log(names[i]);
            // The feedback choices come from the studio's service, already in their own words.
            if (options[i] != null) { options[i].Text = names[i]; options[i].IsName = true; }
        }
    }

    public void StartGetDATA() => StartRoutine(GetDATA(), "GetDATA");

    /// <summary>"gfo_option_name" of the first <paramref name="count"/> "results"; a missing one is the empty text.</summary>
    public static string[] OptionNames(string json, int count)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("reply is not a JSON object");
        var names = new string[count];
        JsonElement results = default;
        bool has = doc.RootElement.TryGetProperty("results", out results) && results.ValueKind == JsonValueKind.Array;
        int n = has ? results.GetArrayLength() : 0;
        for (int i = 0; i < count; i++)
        {
            names[i] = "";
            if (i >= n) continue;
            var item = results[i];
            if (item.ValueKind == JsonValueKind.Object && item.TryGetProperty("gfo_option_name", out var v) && v.ValueKind == JsonValueKind.String)
                names[i] = v.GetString() ?? "";
        }
        return names;
    }
}
