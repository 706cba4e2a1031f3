/*
 * Pins the waits between load retries for interstitial and rewarded ads. The scripted service
 * refuses each load while the fixture's clock runs, and the gaps between the recorded load times
 * must follow the doubling schedule. MaxManager.RetryDelay, which gives the wait for an attempt
 * number, is also checked directly, up to its 16 s cap.
 */
using PocketParty.Game;

namespace PocketParty.Tests.Game;

public class LoadRetryTests
{
    [Theory]
    [InlineData("inter")]
    [InlineData("reward")]
    public void Failed_loads_back_off_2_4_8_16_16_and_a_success_resets(string kind)
    {
        var s = new ScriptedAds { FailLoads = "No fill" };
        using var f = new AdFixture(s);
        f.Test.Run(50f); // tries at 0, 2, 6, 14, 30, 46
        var times = s.Loads.Where(l => l.Kind == kind).Select(l => l.RealTime).ToList();
        // Pairing each time with the next turns six tries into five gaps. A seventh try would fall
        // at 62 s, past the 50 s run.
        var gaps = times.Zip(times.Skip(1), (a, b) => Math.Round(b - a)).ToArray();
        Assert.Equal(new double[] { 2, 4, 8, 16, 16 }, gaps);

        // One success sets the count back: the next failure waits 2 s again.
        if (kind == "inter") { s.InterLoaded(); Assert.Equal(0, f.Ads.interstitialRetryAttempt); }
        else { s.RewardLoaded(); Assert.Equal(0, f.Ads.rewardedRetryAttempt); Assert.True(f.Ads.isVideoLoaded); }
        s.FailLoads = null;
        f.Test.Run(20f);
        int before = s.Loads.Count(l => l.Kind == kind);
        s.FailLoads = "No fill";
        if (kind == "inter") s.LoadInterstitial("unit"); else s.LoadRewardedAd("unit");
        double failedAt = f.World.Time.RealTime;
        f.Test.Run(2.5f);
        // Skips the earlier loads and the one just made by hand, which leaves the retry that
        // followed it.
        var next = s.Loads.Where(l => l.Kind == kind).Skip(before + 1).First();
        Assert.Equal(2, Math.Round(next.RealTime - failedAt));
    }

    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 4f)]
    [InlineData(3, 8f)]
    [InlineData(4, 16f)]
    [InlineData(9, 16f)]
    public void Retry_delay(int attempt, float seconds) => Assert.Equal(seconds, MaxManager.RetryDelay(attempt));
}
