namespace DrivingSchool.Platform.AdNetworks;

/// <summary>How a video of the second network ended.</summary>
public enum NimbusShowResult { Failed, Skipped, Finished }

/// <summary>Receives the second network's notifications, on whichever thread the network delivers them.</summary>
public interface INimbusListener
{
    void OnNimbusAdsReady(string placementId);
    void OnNimbusAdsDidError(string message);
    void OnNimbusAdsDidStart(string placementId);
    void OnNimbusAdsDidFinish(string placementId, NimbusShowResult result);
}

/// <summary>
/// The second ad network: a video service initialised once with a game id. It prepares its placements by itself,
/// reports each one that becomes ready, and shows a placement by name. Calls are made on the main thread.
/// </summary>
public interface INimbusClient
{
    void AddListener(INimbusListener listener);
    void Initialize(string gameId, bool testMode);
    void Show(string placementId);
}

/// <summary>A placement the second network serves: its name, and whether it is a rewarded video.</summary>
public sealed record NimbusPlacement(string Id, bool Rewarded);
