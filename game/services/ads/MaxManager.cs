/*
 * Turns the game's ad requests into calls on an IAdMediation service, and the service's events
 * into callbacks, flags and reports. Awake settles the instance and the service, Init starts the
 * service, and its Initialized event attaches the handlers, asks for the first ads and creates the
 * banner; until then load requests do nothing. A show request stores the caller's callbacks and
 * calls the service, and the display-failed or hidden handler later takes them out, runs them and
 * asks for the next ad. A timed watcher stands in for a service that stays silent. Exceptions from
 * the service, the reports and the callers' actions are caught and logged, except
 * OutOfMemoryException.
 */
using System.Collections;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Sequences;

namespace PocketParty.Game;

/// <summary>
/// The game's one gateway to the ad service: keeps an interstitial and a rewarded ad loaded (with
/// back-off retries), applies the interstitial capping rules, runs the rewarded flow, shows or hides the
/// banner and reports every paid impression. First instance wins; it survives scene loads.
/// </summary>
public sealed class MaxManager : Component, IAdWaitSource
{
    /// <summary>
    /// Read through Existing rather than directly: a destroyed manager, or one from a world that is
    /// no longer current, can still be held here and must count as missing.
    /// </summary>
    private static MaxManager? _ins;

    /// <summary>The instance, or null after logging the missing-manager line.</summary>
    public static MaxManager? ins
    {
        get
        {
            var i = Existing;
            if (i == null) Log.Error(string.Format("Lỗi null  '{0}' ", nameof(MaxManager)));
            return i;
        }
    }

    /// <summary>The instance without logging when it is missing.</summary>
    public static MaxManager? Existing =>
        _ins != null && _ins.IsAlive && ReferenceEquals(_ins.World, World.Current) ? _ins : null;

    /// <summary>
    /// Pending callback of the running interstitial request. It is taken out before it is run, so
    /// null means that no caller is waiting.
    /// </summary>
    public Action? OnInter_Finish;
    public Action? OnRewardAds_Finish;
    public Action? OnRewardAds_Fail;
    /// <summary>
    /// Set by the reward event and read when the ad is hidden; this alone decides between the
    /// finish and the fail callback.
    /// </summary>
    public bool recieveReward;
    public bool showingAds;
    /// <summary>
    /// Result of the last interstitial request. A request stopped by the capping rules also leaves
    /// it true, so it does not prove that an ad was seen.
    /// </summary>
    public bool isInterLastSuccess;
    public bool isStartWaitting_Inter;
    public bool isStartWaitting_Reward;
    public bool isBannerShowing;
    public bool isVideoLoaded;
    /// <summary>
    /// Load failures in a row, the input of RetryDelay. A successful load puts it back to 0, so the
    /// next failure waits 2 seconds again.
    /// </summary>
    public int interstitialRetryAttempt;
    public int rewardedRetryAttempt;
    public string? _rewardPlacement;
    public string? _reward;
    public bool isIOS;

    /// <summary>There is no editor in this game; kept so the capping line reads as it always has.</summary>
    public bool isEditor;

    /// <summary>Set before creation: the ad settings (key, units, service behaviour).</summary>
    public AdSettings settings = new();

    /// <summary>Set before creation: the ad service; null makes our house-ad service on this object.</summary>
    public IAdMediation? service;

    /// <summary>Analytics and attribution of the ad events.</summary>
    public IAdReports reports = new AdReportsToAnalytics();

    /// <summary>Set before creation: call <see cref="Init"/> at start (when no service start-up does it).</summary>
    public bool initAtStart;

    /// <summary>The service reported it is initialised.</summary>
    public bool isInitialized { get; private set; }

    /// <summary>Real seconds the "no rewarded ad" notice stays up.</summary>
    public float noticeSeconds = 2.5f;

    private bool _subscribed, _initStarted;
    /// <summary>
    /// A non-null retry handle means a retry is already waiting. The load-failed handlers test it
    /// so that they don't stack several timers for one ad type.
    /// </summary>
    private Coroutine? _interRetry, _rewardRetry, _notice;

    // A show the service never answers would hold the caller's chain and the waiting overlay for good:
    // after showTimeoutSeconds without an answer it counts as a display failure.
    private int _interShow, _rewardShow;
    /// <summary>
    /// False only between a show call and its first answer. Together with the show counters this
    /// lets a watcher tell its own unanswered show from an older or finished one.
    /// </summary>
    private bool _interAnswered = true, _rewardAnswered = true;
    public const string NoAnswerError = "the ad service did not answer";

    /// <summary>
    /// True from a request until it is refused, displayed, failed or hidden. The manager registers
    /// itself with AdWaiting as the source of this value.
    /// </summary>
    public bool isWaitingForAd => isStartWaitting_Inter || isStartWaitting_Reward;

    public void DropShowAOA() { }

    protected override void Awake()
    {
        // A second manager in the same world removes itself before it touches _ins, the service or
        // AdWaiting. One left over from another world is not returned by Existing, so the new
        // manager takes its place.
        var current = Existing;
        if (current != null && !ReferenceEquals(current, this))
        {
            GameObject.SetActive(false);
            Destroy(GameObject);
            return;
        }
        _ins = this;
        World.DontDestroyOnLoad(GameObject);
        settings ??= new AdSettings();
        reports ??= new AdReportsToAnalytics();
        if (service == null)
        {
            // The house service gets the same settings object, so later changes to its fields are
            // seen by both. Settings must therefore be filled in before this point.
            var house = GameObject.AddComponent(new HouseAdService { settings = settings });
            service = house;
        }
        AdWaiting.Register(this);
    }

    protected override void Start()
    {
        // A duplicate that is being destroyed must not start a service of its own.
        if (!ReferenceEquals(Existing, this)) return;
        var game = GameManager.Existing;
        // Read before Init because the unit ids are chosen by this flag; without a GameManager the
        // field keeps the value it had.
        if (game != null) isIOS = game.isIOS;
        if (initAtStart && !(game?.isRemoveAllAds ?? false)) Init();
    }

    protected override void OnDestroy()
    {
        // A rejected duplicate is destroyed too. Without this test it would clear the live
        // instance and its registration.
        if (!ReferenceEquals(_ins, this)) return;
        _ins = null;
        AdWaiting.Unregister(this);
        Unsubscribe();
    }

    private string InterUnit => settings.InterstitialUnit(isIOS);
    private string RewardUnit => settings.RewardedUnit(isIOS);
    private string BannerUnit => settings.BannerUnit(isIOS);

    /// <summary>
    /// The two defaults differ: with no GameManager ads count as not removed, but with no
    /// PluginManager interstitials and banners are held back. Rewarded ads depend only on the
    /// first.
    /// </summary>
    private bool RemoveAllAds => GameManager.Existing?.isRemoveAllAds ?? false;
    private bool NoInterNoBanner => PluginManager.Existing?.isNoInter_NoBanner ?? true;

    // ---- start ------------------------------------------------------------------------------

    public void Init()
    {
        // Later calls do nothing once a service has been found. If there was none, the throw below
        // comes before the flag is set, so Init can be called again after one is assigned.
        if (_initStarted) return;
        try
        {
            var s = service ?? throw new InvalidOperationException("no ad service");
            _initStarted = true;
            // Removing first keeps the handler attached once, and attaching before Initialize
            // catches a service that answers during the call.
            s.Initialized -= OnSdkInitialized;
            s.Initialized += OnSdkInitialized;
            // A failing device id is logged and replaced by an empty user id, so it does not stop
            // the start-up.
            s.SetUserId(Safe(() => reports.DeviceId) ?? "");
            s.SetSdkKey(settings.sdkKey);
            s.Initialize();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Lỗi Init MaxManager:" + e.Message);
        }
    }

    private void OnSdkInitialized()
    {
        // A repeated Initialized event would attach the handlers a second time, and each ad would
        // then be reported twice.
        if (isInitialized) return;
        // Must be set before the three calls below, since LoadInterstitial and LoadRewardedAd
        // return at once while it is false. Each call catches its own exceptions, so a failing
        // banner does not cost the other ads.
        isInitialized = true;
        Log.Warning("Ad SDK initialised");
        InitializeInterstitialAds();
        InitializeRewardedAds();
        InitializeBannerAds();
    }

    private void InitializeInterstitialAds()
    {
        try
        {
            var s = service!;
            // Handlers go on before the first load so that an immediate answer is not lost.
            s.InterstitialLoaded += OnInterstitialLoadedEvent;
            s.InterstitialLoadFailed += OnInterstitialLoadFailedEvent;
            s.InterstitialDisplayFailed += OnInterstitialDisplayFailedEvent;
            s.InterstitialDisplayed += OnInterstitialDisplayedEvent;
            s.InterstitialClicked += OnInterstitialClickedEvent;
            s.InterstitialHidden += OnInterstitialHiddenEvent;
            s.InterstitialRevenuePaid += OnInterstitialRevenuePaidEvent;
            _subscribed = true;
            LoadInterstitial();
        }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi InitializeInterstitialAds:" + e.Message); }
    }

    private void InitializeRewardedAds()
    {
        try
        {
            var s = service!;
            s.RewardedLoaded += OnRewardedAdLoadedEvent;
            s.RewardedLoadFailed += OnRewardedAdLoadFailedEvent;
            s.RewardedDisplayFailed += OnRewardedAdFailedToDisplayEvent;
            s.RewardedDisplayed += OnRewardedAdDisplayedEvent;
            s.RewardedClicked += OnRewardedAdClickedEvent;
            s.RewardedReceivedReward += OnRewardedAdReceivedRewardEvent;
            s.RewardedHidden += OnRewardedAdHiddenEvent;
            s.RewardedRevenuePaid += OnRewardedAdRevenuePaidEvent;
            LoadRewardedAd();
        }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi InitializeRewardedAds:" + e.Message); }
    }

    private void InitializeBannerAds()
    {
        try
        {
            var s = service!;
            s.BannerRevenuePaid += OnBannerAdRevenuePaidEvent;
            s.CreateBanner(BannerUnit, Color.Black);
        }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi InitializeBannerAds:" + e.Message); }
    }

    private void Unsubscribe()
    {
        var s = service;
        if (s == null) return;
        // Removed ahead of the _subscribed test because Init attaches it earlier than the others:
        // a manager destroyed while the service is still starting has only this one.
        s.Initialized -= OnSdkInitialized;
        if (!_subscribed) return;
        s.InterstitialLoaded -= OnInterstitialLoadedEvent;
        s.InterstitialLoadFailed -= OnInterstitialLoadFailedEvent;
        s.InterstitialDisplayFailed -= OnInterstitialDisplayFailedEvent;
        s.InterstitialDisplayed -= OnInterstitialDisplayedEvent;
        s.InterstitialClicked -= OnInterstitialClickedEvent;
        s.InterstitialHidden -= OnInterstitialHiddenEvent;
        s.InterstitialRevenuePaid -= OnInterstitialRevenuePaidEvent;
        s.RewardedLoaded -= OnRewardedAdLoadedEvent;
        s.RewardedLoadFailed -= OnRewardedAdLoadFailedEvent;
        s.RewardedDisplayFailed -= OnRewardedAdFailedToDisplayEvent;
        s.RewardedDisplayed -= OnRewardedAdDisplayedEvent;
        s.RewardedClicked -= OnRewardedAdClickedEvent;
        s.RewardedReceivedReward -= OnRewardedAdReceivedRewardEvent;
        s.RewardedHidden -= OnRewardedAdHiddenEvent;
        s.RewardedRevenuePaid -= OnRewardedAdRevenuePaidEvent;
        s.BannerRevenuePaid -= OnBannerAdRevenuePaidEvent;
        _subscribed = false;
    }

    // ---- loading -----------------------------------------------------------------------------

    public bool IsLoadInterstitial()
    {
        // The readiness question goes to the service only after initialisation; before that, and
        // on an exception, the answer is false.
        try { return isInitialized && service!.IsInterstitialReady(InterUnit); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi LoadInterstitial:" + e.Message); return false; }
    }

    public bool isRewardedVideoAvailable()
    {
        try { return isInitialized && service!.IsRewardedAdReady(RewardUnit); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi LoadRewardedAd:" + e.Message); return false; }
    }

    public void LoadInterstitial()
    {
        try
        {
            if (!isInitialized) return;
            var s = service!;
            // Asks only when connected and when no ad is ready, so callers may call this freely
            // after every show without discarding a loaded ad.
            if (s.HasNetwork && !s.IsInterstitialReady(InterUnit)) s.LoadInterstitial(InterUnit);
        }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi LoadInterstitial:" + e.Message); }
    }

    public void LoadRewardedAd()
    {
        try
        {
            if (!isInitialized) return;
            var s = service!;
            if (s.HasNetwork && !s.IsRewardedAdReady(RewardUnit)) s.LoadRewardedAd(RewardUnit);
        }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi LoadRewardedAd:" + e.Message); }
    }

    /// <summary>Seconds before the next try after the n-th failure in a row: 2, 4, 8, 16, 16, …</summary>
    public static float RetryDelay(int attempt) => MathF.Pow(2f, Math.Clamp(attempt, 1, 4));

    // Ads run beside the game clock, so the back-off counts real seconds (a paused match does not stall it).
    private IEnumerator Retry(float delay, bool inter)
    {
        // The handle is cleared before the load is asked for, because the load may fail straight
        // away and its handler starts a new retry only when the handle is null.
        yield return new WaitForSecondsRealtime(delay);
        if (inter) { _interRetry = null; LoadInterstitial(); }
        else { _rewardRetry = null; LoadRewardedAd(); }
    }

    /// <summary>
    /// Turns silence into a display failure after showTimeoutSeconds of real time. The token is the
    /// show's number: if show 1 was answered and show 2 is now waiting, the watcher of show 1 holds
    /// 1 while the counter is 2, so it does nothing. Calling the normal failure handler gives a
    /// timeout the same clean-up, callback and report as a reported failure.
    /// </summary>
    private IEnumerator WatchShow(bool inter, int token)
    {
        yield return new WaitForSecondsRealtime(settings.showTimeoutSeconds);
        if (inter && token == _interShow && !_interAnswered)
            OnInterstitialDisplayFailedEvent(InterUnit, NoAnswerError, new AdInfo { AdUnitIdentifier = InterUnit });
        else if (!inter && token == _rewardShow && !_rewardAnswered)
            OnRewardedAdFailedToDisplayEvent(RewardUnit, NoAnswerError, new AdInfo { AdUnitIdentifier = RewardUnit });
    }

    // ---- interstitial ----------------------------------------------------------------------------

    /// <summary>
    /// Asks for an interstitial. <paramref name="OnFinish"/> runs once in every outcome; true when an ad is being shown.
    /// </summary>
    public bool ShowInterstitial(string placement, Action? OnFinish, bool isSkip)
    {
        // Shared by every exit of this call, so OnFinish runs once even if an event handler has
        // already run it and an exception follows.
        bool finished = false;
        void Finish()
        {
            if (finished) return;
            finished = true;
            Invoke(OnFinish, "Inter");
        }
        try
        {
            isInterLastSuccess = false;
            isStartWaitting_Inter = true;
            var v = InterVetoes(isSkip);
            Log.Warning("Ko đủ ĐK show Inter" + v.LogValues());
            if (v.Any)
            {
                // A capped request is treated as passed: the flag is true and the caller goes on
                // at once, while the return value false says that no ad is up.
                isStartWaitting_Inter = false;
                isInterLastSuccess = true;
                Finish();
                return false;
            }
            // Stored only after the vetoes, so that the display-failed or hidden handler can
            // continue the caller. The displayed event does not run it; the caller waits until the
            // ad is gone.
            OnInter_Finish = Finish;
            Report("ads_inter_click");
            if (!IsLoadInterstitial())
            {
                // With nothing loaded the caller is not kept waiting: a load is started for a
                // later request, and the stored callback is dropped before it is run directly.
                Log.Error("Lỗi chưa load đc Inter");
                isStartWaitting_Inter = false;
                isInterLastSuccess = false;
                LoadInterstitial();
                OnInter_Finish = null;
                Finish();
                return false;
            }
            Attribution("af_inters_ad_eligible");
            showingAds = true;
            var save = DataManager.Existing?.gameSave;
            if (save != null)
            {
                // The win and loss counts start over when a show begins, not when it is confirmed,
                // so a display failure also restarts the capping by wins.
                save.amountWin_AfterShowInter = 0;
                save.amountLose_AfterShowInter = 0;
            }
            Report("ads_inter_start_show");
            // Set before the call because the service may answer inside it. In that case the flag
            // is true again on return and no watcher is started.
            _interAnswered = false;
            int token = ++_interShow;
            service!.ShowInterstitial(InterUnit, placement ?? "");
            if (!_interAnswered) StartCoroutine(WatchShow(true, token));
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Lỗi Inter: " + e);
            isStartWaitting_Inter = false;
            isInterLastSuccess = false;
            // Clears the stored callback only if it still belongs to this call; a request made
            // meanwhile from a callback keeps its own.
            if (OnInter_Finish == Finish) OnInter_Finish = null;
            Finish();
            return false;
        }
    }

    /// <summary>The capping conditions of an interstitial request, each a veto.</summary>
    public readonly record struct InterVeto(bool Editor, bool NoInterNoBanner, bool RemoveAllAds, bool A, bool D, bool E, bool C, bool F)
    {
        /// <summary>
        /// Groups the vetoes that come from the set-up and the purchases, as opposed to the
        /// player's progress; Any needs just one veto from either group.
        /// </summary>
        public bool B => Editor || NoInterNoBanner || RemoveAllAds;
        public bool Any => A || B || C || D || E || F;

        /// <summary>The eight values in the order of the capping log line.</summary>
        public string LogValues() => string.Join("_", T(Editor), T(NoInterNoBanner), T(RemoveAllAds), T(A), T(D), T(E), T(C), T(F));

        private static string T(bool b) => b ? "True" : "False";
    }

    public InterVeto InterVetoes(bool isSkip)
    {
        var save = DataManager.Existing?.gameSave;
        var plugin = PluginManager.Existing;
        // Without a PluginManager both limits are 2, but NoInterNoBanner is then true as well, so
        // the request is vetoed in any case.
        long byWin = plugin?.ShowInter_ByWin ?? 2;
        long byEndgame = plugin?.ShowInter_ByEndgame ?? 2;
        return Vetoes(isEditor, NoInterNoBanner, RemoveAllAds, save, byWin, byEndgame, World.Clock.Now, isSkip);
    }

    /// <summary>The capping rules on their own (a missing record counts as a fresh player).</summary>
    public static InterVeto Vetoes(bool editor, bool noInterNoBanner, bool removeAllAds, GameSave? save,
        long showInterByWin, long showInterByEndgame, DateTime now, bool isSkip)
    {
        int levelEnded = save?.levelEnded ?? 0;
        // No interstitial until two levels have ended.
        bool a = levelEnded < 2;
        bool c = false;
        // Ad-free time applies only on the stored day: the veto holds while the current second of
        // the day is below secondNoAds + SECOND_REMOVEADS, and ends at the latest when the day
        // number changes. The cast to long keeps the sum from overflowing an int.
        if (save != null && DayClock.DayNumber(now) == save.dayNoAds)
            c = (long)save.secondNoAds + Constants.SECOND_REMOVEADS - DayClock.SecondOfDay(now) > 0;
        bool d = false, e = false;
        // A positive win limit uses the counts since the last shown ad, zero switches to the level
        // rule, and a negative value applies neither.
        if (showInterByWin > 0)
        {
            int wins = save?.amountWin_AfterShowInter ?? 0;
            int loses = save?.amountLose_AfterShowInter ?? 0;
            // Enough wins or more losses than the limit lift the veto. With a limit of 2, 1 win
            // and 2 losses is still vetoed, while 2 wins or 3 losses passes.
            d = wins < showInterByWin && loses <= showInterByWin;
        }
        else if (showInterByWin == 0)
        {
            // Passes only on multiples of showInterByEndgame: with 3, level count 6 passes and 7
            // is vetoed. Zero is handled apart because the remainder would divide by zero; then
            // only a count of 0 passes this rule.
            e = showInterByEndgame == 0 ? levelEnded != 0 : levelEnded % showInterByEndgame != 0;
        }
        return new InterVeto(editor, noInterNoBanner, removeAllAds, a, d, e, c, isSkip);
    }

    private void OnInterstitialLoadedEvent(string adUnit, AdInfo info)
    {
        interstitialRetryAttempt = 0;
        Log.Warning("Interstitial loaded");
        Report("ads_inter_load");
        Attribution("af_inters_api_called");
    }

    private void OnInterstitialLoadFailedEvent(string adUnit, string error)
    {
        interstitialRetryAttempt++;
        // One retry at a time: further failures raise the count but leave the running timer alone.
        // IsAlive keeps a late event from starting a coroutine on a destroyed component.
        if (_interRetry == null && IsAlive) _interRetry = StartCoroutine(Retry(RetryDelay(interstitialRetryAttempt), true));
        Log.Warning("Interstitial failed to load with error code: " + error);
        Report("ads_inter_load_fail", ("errormsg", "Load Fail: " + error));
    }

    private void OnInterstitialDisplayFailedEvent(string adUnit, string error, AdInfo info)
    {
        _interAnswered = true;
        // The ad is drawn in the window, so no return to the app follows it to clear this flag.
        showingAds = false;
        isStartWaitting_Inter = false;
        isInterLastSuccess = false;
        interstitialRetryAttempt = 0;
        // The next load is asked for before the caller continues, and the flags above are already
        // settled, so a callback that requests another interstitial starts from a clean state.
        LoadInterstitial();
        RunInterFinish();
        Log.Warning("Interstitial failed to display with error code: " + error);
        Report("ads_inter_fail", ("errormsg", "Display Fail: " + error));
    }

    private void OnInterstitialDisplayedEvent(string adUnit, AdInfo info)
    {
        _interAnswered = true;
        // Ends the waiting state, but showingAds stays true until the ad is hidden or fails.
        isStartWaitting_Inter = false;
        interstitialRetryAttempt = 0;
        isInterLastSuccess = true;
        Log.Warning("Interstitial Displayed");
        Report("ads_inter_displayed");
        Attribution("af_inters_displayed");
    }

    private void OnInterstitialClickedEvent(string adUnit, AdInfo info)
    {
        isStartWaitting_Inter = false;
        interstitialRetryAttempt = 0;
        isInterLastSuccess = true;
    }

    private void OnInterstitialHiddenEvent(string adUnit, AdInfo info)
    {
        _interAnswered = true;
        showingAds = false;
        isStartWaitting_Inter = false;
        isInterLastSuccess = true;
        interstitialRetryAttempt = 0;
        LoadInterstitial();
        RunInterFinish();
        Report("ads_inter_closed");
        Log.Warning("Interstitial dismissed");
    }

    private void OnInterstitialRevenuePaidEvent(string adUnit, AdInfo info)
    {
        Log.Warning("Interstitial revenue paid");
        Revenue(info, "interstitial");
    }

    // The caller's chain goes on exactly once, whichever of failure or dismissal comes.
    private void RunInterFinish()
    {
        // Taken out and cleared before it runs, so a callback that starts a new request can store
        // its own without having it wiped here.
        var f = OnInter_Finish;
        OnInter_Finish = null;
        Invoke(f, "Inter");
    }

    // ---- rewarded ---------------------------------------------------------------------------------

    /// <summary>
    /// Asks for a rewarded ad. <paramref name="OnFinish"/> runs only when the reward is earned,
    /// <paramref name="OnFail"/> when it is not; false when no ad could be started.
    /// </summary>
    public bool ShowRewardedAd(string placement, string reward, Action? OnFinish, Action? OnFail)
    {
        try
        {
            isStartWaitting_Reward = true;
            _rewardPlacement = placement ?? "";
            _reward = reward ?? "";
            // Local copies for the lambda, since the fields change with the next request and the
            // completion report must name the placement and reward of this one.
            string p = _rewardPlacement, r = _reward;
            OnRewardAds_Finish = () =>
            {
                // Invoke swallows and logs an exception from the caller, so the completion is
                // reported even then.
                Invoke(OnFinish, "VideoAds");
                Report("ads_reward_complete", ("placement", p), ("reward", r));
            };
            OnRewardAds_Fail = OnFail;
            recieveReward = false;

            // With ads removed the reward is given without an ad. Completion is still reported,
            // and true is returned because the caller gets its reward.
            if (isEditor || RemoveAllAds)
            {
                isStartWaitting_Reward = false;
                OnRewardAds_Fail = null;
                RunRewardFinish();
                return true;
            }

            Report("ads_reward_click", ("placement", p), ("reward", r));
            if (!isRewardedVideoAvailable())
            {
                Log.Error("Lỗi chưa load đc Video Ads");
                isStartWaitting_Reward = false;
                showingAds = false;
                LoadRewardedAd();
                // A refused request can no longer succeed, so the finish callback goes first; then
                // the fail callback runs and the player sees the notice.
                OnRewardAds_Finish = null;
                RunRewardFail();
                ShowNotAvailable();
                return false;
            }
            Attribution("af_rewarded_ad_eligible");
            showingAds = true;
            Report("ads_reward_start_show", ("placement", p), ("reward", r));
            // Same order as for interstitials: the flag drops before the call so that an answer
            // given inside it makes the watcher unnecessary.
            _rewardAnswered = false;
            int token = ++_rewardShow;
            service!.ShowRewardedAd(RewardUnit, p);
            if (!_rewardAnswered) StartCoroutine(WatchShow(false, token));
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Lỗi VideoAds: " + e);
            isStartWaitting_Reward = false;
            showingAds = false;
            OnRewardAds_Finish = null;
            RunRewardFail();
            ShowNotAvailable();
            return false;
        }
    }

    private void RunRewardFinish()
    {
        // Both callbacks are cleared together before either runs, so one request can end only one
        // way and a new request made from the callback is kept.
        var f = OnRewardAds_Finish;
        OnRewardAds_Finish = null;
        OnRewardAds_Fail = null;
        Invoke(f, "VideoAds");
    }

    private void RunRewardFail()
    {
        var f = OnRewardAds_Fail;
        OnRewardAds_Fail = null;
        OnRewardAds_Finish = null;
        Invoke(f, "VideoAds");
    }

    private void ShowNotAvailable()
    {
        var notice = SceneManager.ins?.obj_RewardAdsNotAvailable;
        // A notice that is already up keeps its first timer; repeated requests don't extend it.
        if (notice == null || notice.IsDestroyed || notice.ActiveSelf) return;
        notice.SetActive(true);
        // A timer can outlive its notice when something else has hidden it. Stopping it keeps the
        // old timer from closing the new notice early.
        if (_notice != null) StopCoroutine(_notice);
        _notice = StartCoroutine(HideNotice(notice));
    }

    private IEnumerator HideNotice(GameObject notice)
    {
        yield return new WaitForSecondsRealtime(noticeSeconds);
        _notice = null;
        // The notice may have been destroyed during the wait, for example by a scene change.
        if (!notice.IsDestroyed) notice.SetActive(false);
    }

    private void OnRewardedAdLoadedEvent(string adUnit, AdInfo info)
    {
        Log.Warning("Rewarded ad loaded");
        isVideoLoaded = true;
        rewardedRetryAttempt = 0;
        Attribution("af_rewarded_api_called");
    }

    private void OnRewardedAdLoadFailedEvent(string adUnit, string error)
    {
        isVideoLoaded = false;
        rewardedRetryAttempt++;
        if (_rewardRetry == null && IsAlive) _rewardRetry = StartCoroutine(Retry(RetryDelay(rewardedRetryAttempt), false));
        Log.Warning("Rewarded ad failed to load with error code: " + error);
        // A load belongs to no placement, so the values of the latest request are sent, or empty
        // strings before the first one.
        Report("ads_reward_fail", ("placement", _rewardPlacement ?? ""), ("reward", _reward ?? ""), ("errormsg", "Load Fail: " + error));
    }

    private void OnRewardedAdFailedToDisplayEvent(string adUnit, string error, AdInfo info)
    {
        _rewardAnswered = true;
        isStartWaitting_Reward = false;
        LoadRewardedAd();
        RunRewardFail();
        showingAds = false;
        Log.Warning("Rewarded ad failed to display with error code: " + error);
        Report("ads_reward_fail", ("placement", _rewardPlacement ?? ""), ("reward", _reward ?? ""), ("errormsg", "Display Fail: " + error));
    }

    private void OnRewardedAdDisplayedEvent(string adUnit, AdInfo info)
    {
        _rewardAnswered = true;
        // Cleared at display so that only a reward event from this ad counts; the service must
        // therefore send the reward after displayed and before hidden.
        recieveReward = false;
        isStartWaitting_Reward = false;
        Log.Warning("Rewarded ad displayed");
        Report("ads_reward_displayed", ("placement", _rewardPlacement ?? ""), ("reward", _reward ?? ""));
        Attribution("af_rewarded_displayed");
    }

    private void OnRewardedAdClickedEvent(string adUnit, AdInfo info)
    {
        isStartWaitting_Reward = false;
        Log.Warning("Rewarded ad clicked");
    }

    private void OnRewardedAdReceivedRewardEvent(string adUnit, AdInfo info)
    {
        recieveReward = true;
        Log.Warning("Rewarded ad received reward");
        Attribution("af_rewarded_ad_completed");
    }

    private void OnRewardedAdHiddenEvent(string adUnit, AdInfo info)
    {
        _rewardAnswered = true;
        isStartWaitting_Reward = false;
        LoadRewardedAd();
        // The reward is paid out when the ad closes, not when it is earned, so the caller's code
        // runs with the card gone. Closing without a reward event ends in the fail callback.
        if (recieveReward)
        {
            recieveReward = false;
            RunRewardFinish();
        }
        else RunRewardFail();
        showingAds = false;
        Log.Warning("Rewarded ad dismissed");
    }

    private void OnRewardedAdRevenuePaidEvent(string adUnit, AdInfo info)
    {
        Revenue(info, "video_reward");
        Log.Warning("Rewarded ad revenue paid");
    }

    // ---- banner -----------------------------------------------------------------------------------

    public void ShowBanner()
    {
        try
        {
            if (isEditor || NoInterNoBanner || RemoveAllAds) return;
            service!.ShowBanner(BannerUnit);
            // Set only after the service call returned without throwing; ReloadBanner relies on it
            // to avoid repeating a show or hide.
            isBannerShowing = true;
        }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi ShowBanner:" + e.Message); }
    }

    public void HideBanner()
    {
        try
        {
            service!.HideBanner(BannerUnit);
            isBannerShowing = false;
        }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi HideBanner:" + e.Message); }
    }

    public void ReloadBanner()
    {
        // Brings the banner in line with the current purchase state, so it can be called again
        // after that state changes; when nothing differs it does nothing.
        if (NoInterNoBanner || RemoveAllAds)
        {
            if (isBannerShowing) HideBanner();
        }
        else if (!isBannerShowing) ShowBanner();
    }

    private void OnBannerAdRevenuePaidEvent(string adUnit, AdInfo info)
    {
        Revenue(info, "Banner");
        Log.Warning("Banner ad revenue paid");
    }

    // ---- reports ----------------------------------------------------------------------------------

    private void Revenue(AdInfo info, string format)
    {
        // The shared end of the three revenue handlers. Missing info gives empty texts and zero
        // revenue rather than an exception, and a failing country lookup gives an empty code, so
        // the impression is still reported.
        var data = new ImpressionData
        {
            CountryCode = Safe(() => service?.CountryCode) ?? "",
            NetworkName = info?.NetworkName ?? "",
            AdUnitIdentifier = info?.AdUnitIdentifier ?? "",
            Placement = info?.Placement ?? "",
            Revenue = info?.Revenue ?? 0,
            AdFormat = format,
        };
        try { reports.Revenue(data); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi ADS_RevenuePain:" + e.Message); }
    }

    private void Report(string name, params (string Key, object Value)[] parameters)
    {
        // A failing report is logged under its event name and goes no further; several callers
        // report in the middle of a show, which must carry on.
        try { reports.Analytics(name, parameters); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi " + name + ": " + e.Message); }
    }

    private void Attribution(string name)
    {
        try { reports.Attribution(name); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi " + name + ": " + e.Message); }
    }

    private static string? Safe(Func<string?> f)
    {
        try { return f(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi MaxManager: " + e.Message); return null; }
    }

    // A caller's action that throws is its own fault: logged, and the gateway's state stays sound.
    private static void Invoke(Action? a, string what)
    {
        if (a == null) return;
        // Containing the exception here lets the handlers finish the steps after the callback,
        // such as clearing showingAds once a rewarded ad has closed.
        try { a(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi " + what + ": " + e); }
    }
}
