namespace PocketParty.Game;

/// <summary>One paid ad impression, as handed to analytics.</summary>
public sealed class ImpressionData
{
    public string CountryCode = "";
    public string NetworkName = "";
    public string AdUnitIdentifier = "";
    public string Placement = "";
    /// <summary>US dollars.</summary>
    public double Revenue;
    /// <summary>"interstitial", "video_reward" or "Banner".</summary>
    public string AdFormat = "";
}
