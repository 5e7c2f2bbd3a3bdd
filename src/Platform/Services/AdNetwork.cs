namespace ZombieSiege.Platform;

public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>Size of a banner in pixels of the reference screen.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize MediumRectangle = new(300, 250);
}

/// <summary>A request for an ad; the default has no keywords or targeting.</summary>
public sealed class AdRequest
{
    public IReadOnlyList<string> Keywords { get; init; } = Array.Empty<string>();
}

public readonly record struct AdReward(double Amount, string Type);

public sealed record AdapterStatus(string Name, bool Ready, string Description);

/// <summary>
/// An ad network SDK. Every event of its ad objects is raised on the engine's main thread.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Starts the SDK; the call-back gets the state of each adapter by name.</summary>
    void Initialize(Action<IReadOnlyDictionary<string, AdapterStatus>> onComplete);
    /// <summary>An option of the mobile SDK: pause the app while an ad covers it.</summary>
    bool PauseAppOnBackground { get; set; }
    IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position);
    IInterstitialAd CreateInterstitial(string adUnitId);
    IRewardedAd CreateRewarded(string adUnitId);
}

public interface IBannerAd
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opened;
    event Action? Closed;
    event Action? LeftApplication;
    void Load(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
}

public interface IInterstitialAd
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    /// <summary>Its argument describes the event.</summary>
    event Action<string>? Opened;
    event Action? Closed;
    event Action? LeftApplication;
    void Load(AdRequest request);
    bool IsLoaded();
    /// <summary>Shows it when loaded; a show before the load has finished shows nothing and raises nothing.</summary>
    void Show();
    void Destroy();
}

public interface IRewardedAd
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opening;
    event Action<string>? FailedToShow;
    event Action<AdReward>? UserEarnedReward;
    event Action? Closed;
    void Load(AdRequest request);
    bool IsLoaded();
    void Show();
}
