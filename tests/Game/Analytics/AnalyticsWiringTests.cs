/*
 * Boots a headless game and checks that analytics calls travel from game code through
 * AnalyticsManager to two outputs: the recorder's file in the data folder and the host's own tap.
 * The file is read back as JSON lines once the game is disposed. The other tests cover
 * DeviceConnection, whose probe and ForceOffline are static, so each test that changes them
 * restores them in a finally block.
 */
using System.Text.Json;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Game;

namespace PocketParty.Tests.Game.Analytics;

public class AnalyticsWiringTests
{
    /// <summary>
    /// Each line of the record is a complete JSON object, so a half-written or blank line makes the
    /// parse throw and fails the test.
    /// </summary>
    private static List<JsonElement> ReadRecord(string dir) =>
        File.ReadAllLines(Path.Combine(dir, AnalyticsRecorder.RecordFileName)).Select(l => JsonDocument.Parse(l).RootElement).ToList();

    [Fact]
    public void The_boot_scene_installs_one_manager_that_records_the_game_s_reports_in_the_data_folder()
    {
        // Declared outside the game's using block, so the folder outlives the game and can still
        // be read after it.
        using var dir = new TempDir();
        var tap = new RecordingAnalytics();
        using (var g = new GameFixture(configure: o => { o.DataDirectory = dir.Path; o.Analytics = tap; }, boot: false))
        {
            var a = AnalyticsManager.Existing!;
            Assert.Same(a, g.Data.analytics);
            Assert.NotNull(a.Recorder);
            // Cleared before the first report, because a debug build holds reports back, as it
            // does with the start-up properties.
            a.isDebugBuild = false;

            // A second copy of the boot scene's manager removes itself.
            var copy = new GameObject(g.World, "AnalyticsManager").AddComponent(new AnalyticsManager());
            Assert.False(copy.IsInstance);

            g.Data.LoadData();
            // This one call accounts for the first two records: the new total as a property, then
            // the earn event.
            g.Data.ChangeGold(300, "OfflineEarning", true, false);
            ScreenServices.check_point(3, "WackyRun", 1, 0);
            ScreenServices.ads_reward_offer("UnlockSkin_Home", "");
            AttributionEventRegister.af_inters_api_called();
            g.World.Quit();
            // Flush returns false if the writer is not done within five seconds, so a slow write
            // fails here instead of as missing lines below.
            Assert.True(a.Recorder!.Flush(TimeSpan.FromSeconds(5)));
        }
        var lines = ReadRecord(dir.Path);
        Assert.Equal(new[] { "property total_currency", "event earn_virtual_currency", "event checkpoint_03", "event ads_reward_offer", "attribution af_inters_api_called" },
            lines.Select(e => e.GetProperty("kind").GetString() + " " + e.GetProperty("name").GetString()));
        Assert.Equal(300, lines[1].GetProperty("parameters").GetProperty("value").GetInt64());
        // The stamp equals GameFixture.Start, which shows that it comes from the game's manual
        // clock and not from the machine's time.
        Assert.Equal("2026-03-14T10:00:00.000", lines[0].GetProperty("time").GetString());
        // The host's tap sees each call once.
        Assert.Single(tap.Lines, l => l.StartsWith("checkpoint_03", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_data_folder_or_collector_nothing_is_started()
    {
        using var g = new GameFixture(boot: false);
        Assert.Null(AnalyticsManager.Existing!.Recorder);
        g.Data.LoadData();
        g.Data.ChangeGold(10, "FreeMoney", true, false);
        Assert.DoesNotContain(g.Test.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_connection_state_can_be_forced_offline_and_a_failed_check_counts_as_online()
    {
        using var t = new TestWorld();
        try
        {
            DeviceConnection.probe = () => true;
            Assert.True(DeviceConnection.IsOnline);
            DeviceConnection.ForceOffline = true;
            Assert.False(DeviceConnection.IsOnline);
            DeviceConnection.ForceOffline = false;
            DeviceConnection.probe = () => throw new InvalidOperationException("no interfaces");
            Assert.True(DeviceConnection.IsOnline);
            Assert.True(DeviceConnection.IsOnline);
            // The probe threw on both reads above, yet the error is logged once.
            Assert.Single(t.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Lỗi DeviceConnection"));
            DeviceConnection.probe = null;
            _ = DeviceConnection.IsOnline;   // the real interfaces can be read
        }
        finally
        {
            // GameFixture sets its always-online probe only when the field is null, so a probe
            // left here would leak into later tests.
            DeviceConnection.probe = null;
            DeviceConnection.ForceOffline = false;
        }
    }

    [Fact]
    public void The_force_offline_setting_reaches_the_connection_state()
    {
        try
        {
            // The fixture's probe answers online, so an offline result can only come from the
            // setting.
            using var g = new GameFixture(configure: o => o.AnalyticsSettings = new AnalyticsSettings { ForceOffline = true }, boot: false);
            Assert.False(DeviceConnection.IsOnline);
        }
        finally { DeviceConnection.ForceOffline = false; }
    }
}
