using System.Threading;
using System.Net;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Storage;
using PocketParty.Game;

namespace PocketParty.Tests.Game;

/// <summary>A remote configuration the test answers: values, and a fetch that ends when the test says.</summary>
internal sealed class ScriptedRemote : IRemoteConfigService
{
    public readonly Dictionary<string, object> Values = new();
    public TaskCompletionSource Fetch = new();
    private Dictionary<string, object> _active = new();
    public Task<RemoteDependencyStatus> CheckDependenciesAsync() => Task.FromResult(RemoteDependencyStatus.Available);
    public Task FetchAsync(TimeSpan cacheExpiration) => Fetch.Task;
    public void Activate() => _active = new Dictionary<string, object>(Values);
    public int Count => _active.Count;
    public string Source => _active.Count > 0 ? "test" : "none";
    public IReadOnlyList<string> Problems { get; set; } = Array.Empty<string>();

    public RemoteValueState TryGetBool(string key, out bool value)
    {
        value = false;
        if (!_active.TryGetValue(key, out var v)) return RemoteValueState.Missing;
        if (v is not bool b) return RemoteValueState.WrongType;
        value = b;
        return RemoteValueState.Ok;
    }

    public RemoteValueState TryGetLong(string key, out long value)
    {
        value = 0;
        if (!_active.TryGetValue(key, out var v)) return RemoteValueState.Missing;
        if (v is not long l) return RemoteValueState.WrongType;
        value = l;
        return RemoteValueState.Ok;
    }
}

/// <summary>An app-open service whose loads answer only when the test says.</summary>
internal sealed class ScriptedAppOpen : IAppOpenAdService
{
    public readonly List<Action<IAppOpenAd?, string?>> Pending = new();
    public readonly List<ScriptedAppOpenAd> Shown = new();
    public void Initialize(Action ready) => ready();
    public void Load(string adUnit, Action<IAppOpenAd?, string?> done) => Pending.Add(done);

    public void Fill()
    {
        var p = Pending.ToArray();
        Pending.Clear();
        foreach (var done in p) done(new ScriptedAppOpenAd(this), null);
    }
}

internal sealed class ScriptedAppOpenAd : IAppOpenAd
{
    private readonly ScriptedAppOpen _owner;
    public ScriptedAppOpenAd(ScriptedAppOpen owner) => _owner = owner;
    public event Action? Dismissed;
    public event Action<string>? FailedToPresent;
    public event Action? Presented;
    public event Action? ImpressionRecorded;
    public event Action<string, long>? Paid;
    public void Show() { _owner.Shown.Add(this); Presented?.Invoke(); ImpressionRecorded?.Invoke(); Paid?.Invoke("USD", 1); }
    public void Close() => Dismissed?.Invoke();
    public void Fail() => FailedToPresent?.Invoke("test");
}

public class ServiceStartupTests
{
    private sealed record Services(GameFixture G, ScriptedRemote Remote, ScriptedAppOpen AppOpen);

    private static Services Start(int totalSession = 0, bool consent = false, Action<GameOptions>? configure = null)
    {
        var remote = new ScriptedRemote();
        var aoa = new ScriptedAppOpen();
        var g = new GameFixture(boot: false, configure: o =>
        {
            o.isRemoveAllAds = false;
            o.Services = new ServiceStartup();
            o.RemoteConfig = remote;
            o.AppOpenAds = aoa;
            configure?.Invoke(o);
        });
        g.Data.LoadData();
        g.Save.totalSession = totalSession;
        g.Plugin.isCDPR_CCPA = consent;
        g.Plugin.isNoInter_NoBanner = false;
        return new Services(g, remote, aoa);
    }

    /// <summary>Seconds of frames until the first-open flow is done (at most <paramref name="max"/>).</summary>
    private static float UntilDone(GameFixture g, float max = 20f)
    {
        float t = 0f;
        while (!g.Plugin.isFirstOpen_Done && t < max) { g.Test.Frame(); t += 1f / 60f; }
        return t;
    }

    [Fact]
    public void Without_a_remote_answer_the_first_open_flow_goes_on_after_six_seconds_with_the_build_flags()
    {
        var s = Start();
        using var g = s.G;
        g.Plugin.InitAll();
        g.Plugin.FirstOpen();
        float t = UntilDone(g);
        Assert.InRange(t, 5.9f, 6.2f);
        Assert.False(g.Game.GetComponent<AnalyticsManager>()?.is_remote_config_success ?? AnalyticsManager.Existing!.is_remote_config_success);
        Assert.Equal((5L, 1L, 2L), (g.Plugin.NodeStart_WinAll, g.Plugin.NodeIncease_WinAll, g.Plugin.ShowInter_ByWin));
    }

    [Fact]
    public void A_remote_answer_after_one_second_ends_the_wait_and_sets_the_flags_of_the_right_type_only()
    {
        var s = Start();
        using var g = s.G;
        s.Remote.Values["isNoInter_NoBanner"] = false;
        s.Remote.Values["ShowInter_ByWin"] = 3L;
        s.Remote.Values["NodeStart_WinAll"] = "7";          // a text where a number belongs
        s.Remote.Values["isHideQuickPlay"] = 1L;            // a number where a flag belongs
        g.Plugin.isNoInter_NoBanner = true;
        g.Plugin.InitAll();
        g.Plugin.FirstOpen();
        g.Test.Run(1f);
        s.Remote.Fetch.SetResult();
        float t = UntilDone(g);
        Assert.InRange(t, 0f, 0.2f);
        Assert.True(AnalyticsManager.Existing!.is_remote_config_success);
        Assert.False(g.Plugin.isNoInter_NoBanner);
        Assert.Equal(3L, g.Plugin.ShowInter_ByWin);
        Assert.Equal(5L, g.Plugin.NodeStart_WinAll);
        Assert.False(g.Plugin.isHideQuickPlay);
        Assert.Equal(1L, g.Plugin.NodeIncease_WinAll);      // missing: keeps its value
        Assert.True(g.Test.Logged(LogLevel.Warning, "RemoteConfig: NodeStart_WinAll is not a whole number"));
        Assert.True(g.Test.Logged(LogLevel.Warning, "RemoteConfig: isHideQuickPlay is not true or false"));
        Assert.True(g.Test.Logged(LogLevel.Warning, "RemoteConfig: ShowInter_ByWin = 3"));
    }

    [Fact]
    public void A_later_session_waits_three_seconds_for_an_app_open_ad_then_goes_on()
    {
        var s = Start(totalSession: 4);
        using var g = s.G;
        s.Remote.Values["isNoInter_NoBanner"] = false;
        g.Plugin.InitAll();
        g.Plugin.FirstOpen();
        g.Test.Frame();
        s.Remote.Fetch.SetResult();
        float t = UntilDone(g);
        Assert.InRange(t, 2.9f, 3.2f);
        Assert.True(g.Test.Logged(LogLevel.Warning, "AOA_RemoteConfig TurnOn"));
        Assert.Empty(s.AppOpen.Shown);
    }

    [Fact]
    public void A_loaded_app_open_ad_at_start_is_refused_inside_the_capping_time_and_shown_after_it()
    {
        var s = Start(totalSession: 4);
        using var g = s.G;
        s.Remote.Values["isNoInter_NoBanner"] = false;
        g.Plugin.InitAll();
        g.Test.Frame();
        s.AppOpen.Fill();
        s.Remote.Fetch.SetResult();
        g.Plugin.FirstOpen();
        UntilDone(g);
        Assert.True(g.Test.Logged(LogLevel.Warning, "AOA_Goi ham show AOA"));
        g.Test.Frame();
        Assert.True(g.Test.Logged(LogLevel.Warning, "AOA_Loi thoi gian capping"));
        Assert.Empty(s.AppOpen.Shown);

        g.Clock.Advance(TimeSpan.FromSeconds(31));
        AppOpenAdsManager.Existing!.ShowAOA();
        g.Test.Frame();
        Assert.Single(s.AppOpen.Shown);
        Assert.True(AppOpenAdsManager.Existing.isShowingAd);
    }

    [Theory]
    [InlineData(10, false, false)]   // not away long enough
    [InlineData(20, false, false)]   // long enough to ask, but within the 30 s since leaving
    [InlineData(40, false, true)]
    [InlineData(40, true, false)]    // coming back from a full-screen ad of the gateway
    public void Coming_back_shows_an_app_open_ad_only_after_the_interval_and_never_over_another_ad(int away, bool gatewayAd, bool shown)
    {
        var s = Start(totalSession: 4);
        using var g = s.G;
        var aoa = AppOpenAdsManager.Existing!;
        aoa.Init();
        s.AppOpen.Fill();
        var gateway = MaxManager.Existing!;
        g.Clock.Advance(TimeSpan.FromSeconds(60));
        gateway.showingAds = gatewayAd;
        g.World.Pause(true);
        g.Clock.Advance(TimeSpan.FromSeconds(away));
        g.World.Pause(false);
        g.Test.Frame();
        g.Test.Frame();
        Assert.Equal(shown ? 1 : 0, s.AppOpen.Shown.Count);
        if (!shown) Assert.False(gateway.showingAds);   // the return clears the gateway's flag
    }

    [Fact]
    public void A_show_request_waits_for_a_load_and_a_change_of_screen_drops_it()
    {
        var s = Start();
        using var g = s.G;
        var aoa = AppOpenAdsManager.Existing!;
        aoa.Init();
        g.Clock.Advance(TimeSpan.FromSeconds(60));
        aoa.ShowAOA();
        g.Test.Run(1f);
        aoa.DropShowAOA();
        s.AppOpen.Fill();
        g.Test.Run(0.5f);
        Assert.Empty(s.AppOpen.Shown);
        aoa.ShowAOA();
        g.Test.Run(0.2f);
        Assert.Single(s.AppOpen.Shown);
    }

    [Fact]
    public void The_app_open_ad_never_shows_while_interstitials_and_banners_are_off()
    {
        var s = Start();
        using var g = s.G;
        g.Plugin.isNoInter_NoBanner = true;
        var aoa = AppOpenAdsManager.Existing!;
        aoa.Init();
        s.AppOpen.Fill();
        g.Clock.Advance(TimeSpan.FromSeconds(60));
        aoa.ShowAOA();
        g.Test.Run(0.5f);
        Assert.True(aoa.IsAdAvailable);
        Assert.Empty(s.AppOpen.Shown);
    }

    [Theory]
    [InlineData("""{"regionName":"California"}""", true)]
    [InlineData("""{"regionName":"Baja California"}""", true)]
    [InlineData("""{"regionName":"california"}""", false)]
    [InlineData("""{"regionName":"Bavaria"}""", false)]
    [InlineData("not json", false)]                          // never completes: the 3 s wait decides
    public void The_consent_panel_follows_the_region(string body, bool ccpa)
    {
        var s = Start(consent: true, configure: o => o.GeoLocator = new FixedLocator(body));
        using var g = s.G;
        var consent = CDPR_CCPA.ins!;
        consent.Init();
        consent.ShowPopup();
        g.Test.Run(body.StartsWith('{') ? 0.2f : 3.2f);
        Assert.Equal(ccpa, consent.CCPA!.ActiveSelf);
        Assert.Equal(!ccpa, consent.GDPR!.ActiveSelf);
        Assert.Equal(ccpa ? 1 : 0, g.Store.GetInt(CDPR_CCPA.KeyIsCalifornia, -1));
        Assert.False(consent.isComplete);
    }

    [Fact]
    public void The_first_open_flow_waits_for_the_consent_answer_and_a_second_start_does_not_ask_again()
    {
        var store = new KeyValueStore();
        var s = Start(consent: true, configure: o => o.Store = store);
        using (var g = s.G)
        {
            g.Plugin.InitAll();
            g.Plugin.FirstOpen();
            g.Test.Run(10f);
            Assert.False(g.Plugin.isFirstOpen_Done);         // waiting for the player
            Assert.True(CDPR_CCPA.ins!.GDPR!.ActiveInHierarchy);   // no location service set: outside California
            CDPR_CCPA.ins.Btn_Agree();
            float t = UntilDone(g);
            Assert.InRange(t, 0f, 0.2f);                      // the 6 s of the remote flags ran out meanwhile
            Assert.Equal(1, store.GetInt(CDPR_CCPA.KeyAnswer, -1));
        }
        var again = Start(consent: true, configure: o => o.Store = store);
        using (var g = again.G)
        {
            var consent = CDPR_CCPA.ins!;
            consent.Init();
            consent.ShowPopup();
            g.Test.Run(0.1f);
            Assert.True(consent.isComplete);
            Assert.True(consent.isAgree);
            Assert.False(consent.GDPR!.ActiveInHierarchy || consent.CCPA!.ActiveInHierarchy);
        }
    }

    [Fact]
    public void The_ad_free_switch_skips_the_whole_start_up()
    {
        using var g = new GameFixture(configure: o => { o.isRemoveAllAds = true; o.Services = new ServiceStartup(); });
        g.Test.Run(1f);
        Assert.False(g.Test.Logged(LogLevel.Warning, "PluginManager_InitAll"));
        Assert.False(g.Test.Logged(LogLevel.Warning, "PluginManager_FirstOpen"));
    }

    private sealed class FixedLocator : IGeoLocator
    {
        private readonly string _body;
        public FixedLocator(string body) => _body = body;
        public Task<string> PostAsync() => Task.FromResult(_body);
    }
}

public class RemoteConfigServiceTests
{
    private sealed class Answer : HttpMessageHandler
    {
        private readonly Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> _f;
        public Answer(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> f) => _f = f;
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) => _f(request, cancellationToken);
        public static Answer Body(string body) => new((_, _) => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(body) }));
    }

    private static (bool ok, RemoteConfigService rc) Fetch(string? file, string? address, HttpMessageHandler? handler, TimeSpan? timeout = null)
    {
        var rc = new RemoteConfigService(file, address, handler, timeout);
        bool ok;
        try { rc.FetchAsync(TimeSpan.Zero).Wait(TimeSpan.FromSeconds(10)); ok = true; }
        catch (AggregateException) { ok = false; }
        rc.Activate();
        return (ok, rc);
    }

    [Fact]
    public void The_file_and_the_address_are_merged_the_address_winning()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("rc.json"), """{"ShowInter_ByWin": 4, "isNoInter_NoBanner": true}""");
        var (ok, rc) = Fetch(dir.File("rc.json"), "https://config.example/values", Answer.Body("""{"isNoInter_NoBanner": false}"""));
        Assert.True(ok);
        Assert.Equal(RemoteValueState.Ok, rc.TryGetLong("ShowInter_ByWin", out long n));
        Assert.Equal(4, n);
        Assert.Equal(RemoteValueState.Ok, rc.TryGetBool("isNoInter_NoBanner", out bool b));
        Assert.False(b);
        Assert.Equal(RemoteValueState.WrongType, rc.TryGetLong("isNoInter_NoBanner", out _));
        Assert.Equal(RemoteValueState.Missing, rc.TryGetBool("Capping_Inter", out _));
        Assert.Equal("file + https://config.example", rc.Source);
    }

    [Fact]
    public void Without_an_address_the_fetch_is_done_when_it_returns()
    {
        // Simulated-time runs must see it finish on the same frame every time.
        using var dir = new TempDir();
        File.WriteAllText(dir.File("rc.json"), """{"ShowInter_ByWin": 4}""");
        foreach (var file in new[] { dir.File("rc.json"), dir.File("missing.json"), null })
        {
            var rc = new RemoteConfigService(file, null);
            Assert.True(rc.FetchAsync(TimeSpan.Zero).IsCompletedSuccessfully, file ?? "no file");
            rc.Activate();
            Assert.Equal(file == dir.File("rc.json") ? 1 : 0, rc.Count);
        }
    }

    public static TheoryData<string, Func<HttpMessageHandler>> Faults => new()
    {
        { "refused", () => new Answer((_, _) => throw new HttpRequestException("connection refused")) },
        { "garbage", () => Answer.Body("<html>not json") },
        { "not an object", () => Answer.Body("[1, 2]") },
        { "500", () => new Answer((_, _) => Task.FromResult(new HttpResponseMessage(HttpStatusCode.InternalServerError))) },
        { "100 MB", () => new Answer((_, _) => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(new EndlessStream()) })) },
        { "slow", () => new Answer(async (_, c) => { await Task.Delay(TimeSpan.FromSeconds(30), c); return new HttpResponseMessage(HttpStatusCode.OK); }) },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failing_address_fails_the_fetch_and_leaves_no_values(string what, Func<HttpMessageHandler> handler)
    {
        var (ok, rc) = Fetch(null, "https://config.example/values", handler(), TimeSpan.FromSeconds(0.5));
        Assert.False(ok, what);
        Assert.Equal(0, rc.Count);
        Assert.NotEmpty(rc.Problems);
    }

    [Theory]
    [InlineData("http://config.example/values")]      // plain http to another machine
    [InlineData("https://user:secret@config.example/")]
    [InlineData("ftp://config.example/")]
    public void An_address_against_the_rules_is_never_asked(string address)
    {
        bool asked = false;
        var (_, rc) = Fetch(null, address, new Answer((_, _) => { asked = true; return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK)); }));
        Assert.False(asked);
        Assert.NotNull(rc.AddressProblem);
        Assert.DoesNotContain("secret", rc.AddressProblem);
    }

    /// <summary>A body that never ends (a 100 MB answer and more).</summary>
    private sealed class EndlessStream : Stream
    {
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => 0; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) { Array.Fill(buffer, (byte)' ', offset, count); return count; }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
