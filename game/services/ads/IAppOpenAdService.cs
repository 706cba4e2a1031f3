namespace PocketParty.Game;

/// <summary>An app-open ad service: loads full-screen ads shown when the game opens or is returned to.</summary>
public interface IAppOpenAdService
{
    /// <summary>Starts the service; <paramref name="ready"/> runs once it can load.</summary>
    void Initialize(Action ready);

    /// <summary>Loads an ad for <paramref name="adUnit"/> in portrait; <paramref name="done"/> gets the ad or an error, on a later frame.</summary>
    void Load(string adUnit, Action<IAppOpenAd?, string?> done);
}

/// <summary>One loaded app-open ad. Its notifications arrive on the main thread.</summary>
public interface IAppOpenAd
{
    event Action? Dismissed;
    event Action<string>? FailedToPresent;
    event Action? Presented;
    event Action? ImpressionRecorded;
    /// <summary>Currency code and value (micros).</summary>
    event Action<string, long>? Paid;

    void Show();
}
