namespace PocketParty.Game;

/// <summary>One paid ad impression as the ad gateway hands it to analytics.</summary>
public sealed class ImpressionData
{
    /// <summary>The country code of the ad service's configuration.</summary>
    public string CountryCode = "";

    /// <summary>The network that served the ad.</summary>
    public string NetworkName = "";

    public string AdUnitIdentifier = "";

    /// <summary>The placement as the ad service reports it.</summary>
    public string Placement = "";

    /// <summary>Revenue in US dollars.</summary>
    public double Revenue;

    /// <summary>"interstitial", "video_reward" or "Banner".</summary>
    public string AdFormat = "";
}
