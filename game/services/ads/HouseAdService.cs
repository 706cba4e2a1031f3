/*
 * Simulates an ad network with no outside library behind it. Interstitials and rewarded ads each
 * own one slot; Load and Show act on that slot through coroutines, and callers learn the outcome
 * from the events. Loads are ignored until Initialize has finished, and a show needs a slot that a
 * load has made ready. Once an ad is up, Update runs the countdown and decides the reward, and
 * CloseAd hands the slot back for the next load. Both formats share one view and one set of
 * on-screen fields, so only one full-screen ad can be up at a time. The banner runs apart from
 * this, with its own impression loop.
 */
using System.Collections;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Sequences;

namespace PocketParty.Game;

/// <summary>
/// Our own ad service: loads fill, fail and take time as the settings say (draws from its own generator,
/// seeded from the world's), and a shown ad is the house-ad card inside the window. An interstitial can be
/// closed after its countdown; a rewarded ad pays when its countdown ends, and closing it earlier pays
/// nothing. Every answer arrives on a later frame, as a client library's would.
/// </summary>
public sealed class HouseAdService : Component, IAdMediation
{
    /// <summary>
    /// The normal round is Idle, Loading, Ready, Showing and back to Idle. A failed load or a
    /// DisplayError returns the slot to Idle early.
    /// </summary>
    private enum SlotState { Idle, Loading, Ready, Showing }

    /// <summary>
    /// One slot serves a whole format, whatever the ad unit: an ad loaded for unit "A" also counts
    /// as ready when asked about unit "B".
    /// </summary>
    private sealed class Slot
    {
        public SlotState state;
        public string unit = "";
        /// <summary>
        /// Number of the latest load. LoadAfter keeps its own copy and gives up if the two differ
        /// after the wait.
        /// </summary>
        public int ticket;
    }

    public const string NoFillError = "No fill";
    public const string NoNetworkError = "No network connection";
    public const string NotReadyError = "Ad not ready";
    /// <summary>
    /// Also compared in ShowNextFrame, where it marks the one show error that uses up the loaded
    /// ad.
    /// </summary>
    public const string DisplayError = "Display failed";

    /// <summary>Set before creation; read live, so a test may change it later.</summary>
    public AdSettings settings = new();

    public HouseAdView? view;
    public HouseBannerView? banner;

    /// <summary>
    /// Awake replaces this fixed-seed generator with one seeded from the world's.
    /// </summary>
    private GameRandom _rng = new(1);
    private readonly Slot _inter = new(), _reward = new();
    /// <summary>
    /// _initializing covers the frame between the call and the answer, so a second Initialize in
    /// that gap does not start another coroutine.
    /// </summary>
    private bool _initialized, _initializing;
    private Coroutine? _bannerRefresh;

    // The ad on screen.
    private bool _onScreenRewarded;
    /// <summary>
    /// Kept from the show request so that the later reward, click and hidden events carry the same
    /// ids.
    /// </summary>
    private string _onScreenUnit = "", _onScreenPlacement = "";
    private float _remaining;
    /// <summary>
    /// The end of the countdown has been handled. Interstitials set it too, without any reward, so
    /// that Update can stop working.
    /// </summary>
    private bool _paid;

    public event Action? Initialized;
    /// <summary>
    /// The first argument is the ad unit. Load failures add the error text; display failures add
    /// the error text and then the ad info.
    /// </summary>
    public event Action<string, AdInfo>? InterstitialLoaded;
    public event Action<string, string>? InterstitialLoadFailed;
    public event Action<string, string, AdInfo>? InterstitialDisplayFailed;
    public event Action<string, AdInfo>? InterstitialDisplayed;
    public event Action<string, AdInfo>? InterstitialClicked;
    public event Action<string, AdInfo>? InterstitialHidden;
    public event Action<string, AdInfo>? InterstitialRevenuePaid;
    public event Action<string, AdInfo>? RewardedLoaded;
    public event Action<string, string>? RewardedLoadFailed;
    public event Action<string, string, AdInfo>? RewardedDisplayFailed;
    public event Action<string, AdInfo>? RewardedDisplayed;
    public event Action<string, AdInfo>? RewardedClicked;
    public event Action<string, AdInfo>? RewardedReceivedReward;
    public event Action<string, AdInfo>? RewardedHidden;
    public event Action<string, AdInfo>? RewardedRevenuePaid;
    public event Action<string, AdInfo>? BannerRevenuePaid;

    public bool IsInitialized => _initialized;
    public bool HasNetwork => settings.online;
    public string CountryCode => settings.countryCode;

    /// <summary>A full-screen house ad is on screen.</summary>
    public bool IsShowing => view != null && view.IsOpen;

    /// <summary>Seconds left on the countdown of the ad on screen.</summary>
    public float Remaining => _remaining;

    /// <summary>The user id handed over at start (kept, never logged).</summary>
    public string UserId { get; private set; } = "";

    private string _sdkKey = "";

    protected override void Awake()
    {
        settings ??= new AdSettings();
        _rng = new GameRandom(World.Random.NextSeed());
        view = HouseAdView.Build(World, Transform);
        view.onClose = CloseAd;
        view.onClick = ClickAd;
    }

    public void SetUserId(string userId) => UserId = userId ?? "";

    public void SetSdkKey(string sdkKey) => _sdkKey = sdkKey ?? "";

    public void Initialize()
    {
        if (_initialized || _initializing) return;
        _initializing = true;
        StartCoroutine(InitializeAfter());
    }

    private IEnumerator InitializeAfter()
    {
        yield return null;
        _initializing = false;
        // Set before the event, because a listener that loads at once would otherwise be turned
        // away by Load.
        _initialized = true;
        Raise(Initialized);
    }

    // ---- loads -------------------------------------------------------------------------------------

    public void LoadInterstitial(string adUnit) => Load(_inter, adUnit, false);
    public void LoadRewardedAd(string adUnit) => Load(_reward, adUnit, true);
    public bool IsInterstitialReady(string adUnit) => _inter.state == SlotState.Ready;
    public bool IsRewardedAdReady(string adUnit) => _reward.state == SlotState.Ready;

    private void Load(Slot slot, string unit, bool rewarded)
    {
        // A refused request raises no event, so a caller must not wait for an answer to a load
        // made before initialization or while the slot is loading, ready or showing.
        if (!_initialized || slot.state != SlotState.Idle) return;
        slot.state = SlotState.Loading;
        slot.unit = unit ?? "";
        StartCoroutine(LoadAfter(slot, ++slot.ticket, rewarded));
    }

    private IEnumerator LoadAfter(Slot slot, int ticket, bool rewarded)
    {
        float lo = settings.latencyMin, hi = settings.latencyMax;
        float latency = float.IsFinite(hi) ? _rng.Range(lo, hi) : hi;
        // The slot stays in Loading, so later loads of this format are ignored too.
        if (!float.IsFinite(latency)) yield break; // a service that never answers
        if (latency > 0f) yield return new WaitForSecondsRealtime(latency);
        else yield return null;
        if (slot.ticket != ticket || slot.state != SlotState.Loading) yield break;
        // Settings are read after the wait, so going offline during a load makes it fail. With a
        // fillRate of 0.8, a draw of 0.35 fills and a draw of 0.9 gives NoFillError.
        string? error = !settings.online ? NoNetworkError : _rng.Value < settings.fillRate ? null : NoFillError;
        if (error == null)
        {
            slot.state = SlotState.Ready;
            var info = Info(slot.unit, "", rewarded);
            if (rewarded) Raise(RewardedLoaded, slot.unit, info);
            else Raise(InterstitialLoaded, slot.unit, info);
        }
        else
        {
            // Back to Idle before the event, so a listener may ask for a new load from inside its
            // handler.
            slot.state = SlotState.Idle;
            if (rewarded) Raise(RewardedLoadFailed, slot.unit, error);
            else Raise(InterstitialLoadFailed, slot.unit, error);
        }
    }

    // ---- shows -------------------------------------------------------------------------------------

    public void ShowInterstitial(string adUnit, string placement) => Show(_inter, adUnit, placement, false);
    public void ShowRewardedAd(string adUnit, string placement) => Show(_reward, adUnit, placement, true);

    private void Show(Slot slot, string unit, string placement, bool rewarded) =>
        StartCoroutine(ShowNextFrame(slot, unit ?? "", placement ?? "", rewarded));

    private IEnumerator ShowNextFrame(Slot slot, string unit, string placement, bool rewarded)
    {
        yield return null;
        var info = Info(unit, placement, rewarded);
        // Checked in this order after the frame's wait; the failure draw happens only for a ready
        // ad with the screen free.
        string? error = slot.state != SlotState.Ready ? NotReadyError
            : IsShowing ? "Another ad is on screen"
            : _rng.Value < settings.failureRate ? DisplayError : null;
        if (error != null)
        {
            // A failed display consumes the ad and a new load is needed. When another ad is on
            // screen, the slot stays Ready and can be shown later.
            if (slot.state == SlotState.Ready && error == DisplayError) slot.state = SlotState.Idle;
            if (rewarded) Raise(RewardedDisplayFailed, unit, error, info);
            else Raise(InterstitialDisplayFailed, unit, error, info);
            yield break;
        }
        slot.state = SlotState.Showing;
        _onScreenRewarded = rewarded;
        _onScreenUnit = unit;
        _onScreenPlacement = placement;
        _remaining = rewarded ? settings.rewardedSeconds : settings.interstitialSeconds;
        _paid = false;
        // No real countdown second is negative, so the first UpdateCountdown of each ad always
        // sets the text.
        _shownSecond = -1;
        view!.Open(rewarded);
        UpdateCountdown();
        if (rewarded)
        {
            Raise(RewardedDisplayed, unit, info);
            // Revenue is reported as soon as the ad is displayed, even if the player closes it
            // before earning the reward.
            Raise(RewardedRevenuePaid, unit, info);
        }
        else
        {
            Raise(InterstitialDisplayed, unit, info);
            Raise(InterstitialRevenuePaid, unit, info);
        }
    }

    protected override void Update()
    {
        // The && binds first: work stops once the countdown is over and handled. With
        // rewardedSeconds at 0, _paid is still false, so the next Update runs once and pays the
        // reward.
        if (!IsShowing || _remaining <= 0f && _paid) return;
        // Unscaled time keeps the countdown going while the game's time scale is zero.
        _remaining -= World.Time.UnscaledDeltaTime;
        if (_remaining <= 0f)
        {
            _remaining = 0f;
            if (_onScreenRewarded && !_paid)
            {
                _paid = true;
                Raise(RewardedReceivedReward, _onScreenUnit, Info(_onScreenUnit, _onScreenPlacement, true));
            }
            _paid = true;
        }
        UpdateCountdown();
    }

    private int _shownSecond = -1;

    /// <summary>
    /// Rounding up turns 4.2 into second 5 and gives 0 only when no time is left, so the closing
    /// text cannot appear early.
    /// </summary>
    private void UpdateCountdown()
    {
        if (view == null) return;
        // The text changes once a second; rebuilding it every frame would allocate while an ad shows.
        int second = (int)MathF.Ceiling(MathF.Max(0f, _remaining));
        if (second == _shownSecond) return;
        _shownSecond = second;
        // The flag matches what CloseAd accepts: a rewarded ad at any moment, an interstitial only
        // at zero.
        if (_onScreenRewarded)
            view.SetCountdown(_remaining > 0f ? "Reward in " + HouseAdView.Seconds(_remaining) : "Reward earned!", true);
        else
            view.SetCountdown(_remaining > 0f ? "Close in " + HouseAdView.Seconds(_remaining) : "Thanks!", _remaining <= 0f);
    }

    /// <summary>The player closes the ad on screen (an interstitial only once its countdown is over).</summary>
    public void CloseAd()
    {
        if (!IsShowing) return;
        if (!_onScreenRewarded && _remaining > 0f) return;
        view!.Close();
        var info = Info(_onScreenUnit, _onScreenPlacement, _onScreenRewarded);
        // The slot is freed before the hidden event so that a listener can load the next ad
        // straight away. Hidden alone does not mean the reward was earned; only
        // RewardedReceivedReward does.
        if (_onScreenRewarded)
        {
            _reward.state = SlotState.Idle;
            Raise(RewardedHidden, _onScreenUnit, info);
        }
        else
        {
            _inter.state = SlotState.Idle;
            Raise(InterstitialHidden, _onScreenUnit, info);
        }
    }

    /// <summary>The player presses the card.</summary>
    public void ClickAd()
    {
        if (!IsShowing) return;
        var info = Info(_onScreenUnit, _onScreenPlacement, _onScreenRewarded);
        if (_onScreenRewarded) Raise(RewardedClicked, _onScreenUnit, info);
        else Raise(InterstitialClicked, _onScreenUnit, info);
    }

    // ---- banner ------------------------------------------------------------------------------------

    public void CreateBanner(string adUnit, Color background)
    {
        // The first call fixes the background; later calls keep the existing banner.
        if (banner != null) return;
        banner = HouseBannerView.Build(World, Transform, background);
    }

    public void ShowBanner(string adUnit)
    {
        if (banner == null) CreateBanner(adUnit, Color.Black);
        if (banner!.IsShown) return;
        banner.SetShown(true);
        _bannerRefresh = StartCoroutine(BannerImpressions(adUnit ?? ""));
    }

    public void HideBanner(string adUnit)
    {
        banner?.SetShown(false);
        // Without this stop, a hide and a new show within one refresh wait would leave the old
        // loop running beside the new one, counting impressions twice.
        if (_bannerRefresh != null) StopCoroutine(_bannerRefresh);
        _bannerRefresh = null;
    }

    private IEnumerator BannerImpressions(string unit)
    {
        // The interval is read once per show, so a changed setting takes effect at the next
        // ShowBanner; network name and revenue are read at each impression.
        var wait = new WaitForSecondsRealtime(settings.bannerRefreshSeconds);
        while (banner != null && banner.IsShown)
        {
            yield return null;
            var info = new AdInfo { AdUnitIdentifier = unit, NetworkName = settings.networkName, Placement = "", Revenue = settings.revenueBanner };
            Raise(BannerRevenuePaid, unit, info);
            yield return wait;
        }
    }

    // ---- helpers -----------------------------------------------------------------------------------

    private AdInfo Info(string unit, string placement, bool rewarded) => new()
    {
        AdUnitIdentifier = unit,
        NetworkName = settings.networkName,
        Placement = placement,
        Revenue = rewarded ? settings.revenueRewarded : settings.revenueInterstitial,
    };

    // A listener that throws must not stop the service.
    private static void Raise(Action? e)
    {
        try { e?.Invoke(); }
        catch (Exception x) when (x is not OutOfMemoryException) { Log.Error("Lỗi AdService: " + x.Message); }
    }

    /// <summary>
    /// Callers carry on after a listener throws: ShowNextFrame still reports revenue when a
    /// displayed handler failed.
    /// </summary>
    private static void Raise<T1, T2>(Action<T1, T2>? e, T1 a, T2 b)
    {
        try { e?.Invoke(a, b); }
        catch (Exception x) when (x is not OutOfMemoryException) { Log.Error("Lỗi AdService: " + x.Message); }
    }

    private static void Raise<T1, T2, T3>(Action<T1, T2, T3>? e, T1 a, T2 b, T3 c)
    {
        try { e?.Invoke(a, b, c); }
        catch (Exception x) when (x is not OutOfMemoryException) { Log.Error("Lỗi AdService: " + x.Message); }
    }
}
