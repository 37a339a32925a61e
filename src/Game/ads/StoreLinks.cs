/*
 * Holds the store and privacy links and sends analytics events. Awake calls SetUpLinks after
 * storing PackageName, because the identifier decides whether the two nullable links are filled
 * in. When they stay null, OpenMoreApps does nothing and PrivacyPolicy returns null.
 */
using DrivingSchool.Platform.App;

namespace DrivingSchool.Game.Ads;

public sealed partial class AdsManager
{
    public const string StoreDetailsPage = "https://play.google.com/store/apps/details";
    public const string StudioDeveloperName = "Kestrel Games";
    public const string StudioDeveloperPage = "https://play.google.com/store/apps/developer?id=Kestrel+Games";
    public const string StudioPrivacyPage = "https://www.kestrelgames.com/privacy-policy";

    public string PrivacyLinks = "";
    public string MoreAppsLinks = "";
    public string? MoreAppsLink;
    public string? PrivacyPolicyLink;

    private void SetUpLinks()
    {
        MoreAppsLinks = StudioDeveloperPage;
        PrivacyLinks = StudioPrivacyPage;
        // The match is case-sensitive and includes the closing dot, so an identifier that ends
        // right after the studio's name does not qualify.
        if (PackageName.Contains("com.kestrel.", StringComparison.Ordinal) || PackageName.Contains("com.halyard.", StringComparison.Ordinal))
        {
            MoreAppsLink = MoreAppsLinks;
            PrivacyPolicyLink = PrivacyLinks;
        }
    }

    /// <summary>Opens the app's own page in the store.</summary>
    public void ShowRateDialog() => Runtime.App.Links.Open($"{StoreDetailsPage}?id={Uri.EscapeDataString(Runtime.App.Identifier)}");

    /// <summary>Opens the studio's page of other apps; nothing for builds outside the studio.</summary>
    public void OpenMoreApps()
    {
        if (MoreAppsLink != null) Runtime.App.Links.Open(MoreAppsLink);
    }

    public string? PrivacyPolicy() => PrivacyPolicyLink;

    /// <summary>Sends a named analytics event while online; offline events are dropped.</summary>
    public void NimbusLogs(string logName)
    {
        if (Runtime.App.Reachability.Current == NetworkReachability.NotReachable) return;
        Analytics?.CustomEvent(logName);
    }

    /// <summary>
    /// Sends one parameter with the event: logDiscription is its key and number its value, so
    /// ("level", "stars", 3) sends "level" with stars = 3.
    /// </summary>
    public void NimbusLogs(string logName, string logDiscription, int number)
    {
        if (Runtime.App.Reachability.Current == NetworkReachability.NotReachable) return;
        // With no Analytics client the dictionary is not even built, and the event is dropped.
        Analytics?.CustomEvent(logName, new Dictionary<string, object> { [logDiscription] = number });
    }
}
