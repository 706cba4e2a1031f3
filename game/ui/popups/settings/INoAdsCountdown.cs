namespace PocketParty.Game;

/// <summary>A form that shows the running no-ads period on its no-ads button (the home screen).</summary>
public interface INoAdsCountdown
{
    /// <summary>Starts (or restarts) the once-a-second caption of the no-ads period.</summary>
    void CountdownNoAds();
}
