namespace ZombieSiege.Game.Services;

/// <summary>Addresses the game opens or asks; configuration, never built from outside input.</summary>
public static class AppLinks
{
    /// <summary>The platform store's details page: prefix followed by the app's identifier.</summary>
    public static string StoreDetailsPrefix = "https://store.zombiesiege.example/details?id=";
    public static string AppIdentifier = "com.zombiesiege.game";
    public static string DeveloperPage = "https://store.zombiesiege.example/developer?id=ZombieSiegeStudio";
    public static string PrivacyPolicy = "https://zombiesiege.example/privacy";
    /// <summary>The studio's feedback-options service.</summary>
    public static string FeedbackOptions = "https://api.zombiesiege.example/v1/feedback-options";

    public static string StoreDetailsPage => StoreDetailsPrefix + AppIdentifier;
}
