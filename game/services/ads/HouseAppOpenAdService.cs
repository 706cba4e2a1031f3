/*
 * Runs app-open ads as coroutines on one component, with the card drawn by a HouseAdView built in
 * Awake. Load waits out a latency and answers with a HouseAppOpenAd or an error text; calling Show
 * on that ad comes back to the service, which opens the card a frame later. Update counts the
 * closing delay down, and Close removes the card once it reaches zero. _onScreen and _remaining
 * are the shared state that decides whether Update and Close act.
 */
using System.Collections;
using PocketParty.Engine.Core;
using PocketParty.Engine.Sequences;

namespace PocketParty.Game;

/// <summary>
/// Our own app-open ads: the house-ad card inside the window with a "WELCOME" tag, closable after a short
/// countdown. Loads fill, fail and take time as the ad settings say, answering on a later frame.
/// </summary>
public sealed class HouseAppOpenAdService : Component, IAppOpenAdService
{
    public const string NoFillError = "No fill";
    public const string NoNetworkError = "No network connection";

    public AdSettings settings = new();
    /// <summary>Seconds before the card can be closed.</summary>
    public float closeAfterSeconds = 3f;

    public HouseAdView? view;
    private GameRandom _rng = new(1);
    private HouseAppOpenAd? _onScreen;
    private float _remaining;
    private int _shownSecond = -1;

    protected override void Awake()
    {
        _rng = new GameRandom(World.Random.NextSeed());
        view = HouseAdView.Build(World, Transform);
        view.onClose = Close;
        view.onClick = null;
    }

    public void Initialize(Action ready) => StartCoroutine(NextFrame(ready));

    private static IEnumerator NextFrame(Action a)
    {
        yield return null;
        a();
    }

    public void Load(string adUnit, Action<IAppOpenAd?, string?> done) => StartCoroutine(LoadAfter(done));

    private IEnumerator LoadAfter(Action<IAppOpenAd?, string?> done)
    {
        float lo = settings.latencyMin, hi = settings.latencyMax;
        // An infinite maximum skips the draw and becomes the latency itself, so the next check
        // ends the coroutine without calling done.
        float latency = float.IsFinite(hi) ? _rng.Range(lo, hi) : hi;
        if (!float.IsFinite(latency)) yield break; // a service that never answers
        if (latency > 0f) yield return new WaitForSecondsRealtime(latency);
        else yield return null;
        // Offline is tested first, so it wins whatever the fill rate. With fillRate 0.8, a draw of
        // 0.8 or more gives no fill.
        if (!settings.online) done(null, NoNetworkError);
        else if (_rng.Value >= settings.fillRate) done(null, NoFillError);
        else done(new HouseAppOpenAd(this), null);
    }

    internal void Show(HouseAppOpenAd ad) => StartCoroutine(ShowNextFrame(ad));

    private IEnumerator ShowNextFrame(HouseAppOpenAd ad)
    {
        yield return null;
        // Checked after the frame's wait, so of two ads shown in the same frame the first takes
        // the screen and the second is failed.
        if (_onScreen != null || view == null || view.IsOpen || ad.used)
        {
            ad.RaiseFailed(ad.used ? "The ad was already shown" : "Another ad is on screen");
            yield break;
        }
        ad.used = true;
        _onScreen = ad;
        _remaining = closeAfterSeconds;
        // No real second is -1, so the UpdateCountdown below sets the text and the close button
        // even when closeAfterSeconds is 0.
        _shownSecond = -1;
        view.Open("WELCOME");
        UpdateCountdown();
        ad.RaisePresented();
        ad.RaiseImpression();
        // Paid carries micros: revenue of 0.02 is sent as 20000.
        ad.RaisePaid("USD", (long)Math.Round(settings.revenueInterstitial * 1_000_000));
    }

    protected override void Update()
    {
        if (_onScreen == null || _remaining <= 0f) return;
        _remaining = MathF.Max(0f, _remaining - World.Time.UnscaledDeltaTime);
        UpdateCountdown();
    }

    private void UpdateCountdown()
    {
        if (view == null) return;
        // Rounding up shows 3 for 2.1 seconds left and gives 0 only at the end, so the view
        // changes only with the number and the close button appears exactly then.
        int second = (int)MathF.Ceiling(_remaining);
        if (second == _shownSecond) return;
        _shownSecond = second;
        view.SetCountdown(_remaining > 0f ? "Close in " + HouseAdView.Seconds(_remaining) : "Welcome back!", _remaining <= 0f);
    }

    /// <summary>The player closes the card (once its countdown is over).</summary>
    public void Close()
    {
        if (_onScreen == null || _remaining > 0f) return;
        // Cleared before Dismissed is raised, so its handlers already see IsShowing as false.
        var ad = _onScreen;
        _onScreen = null;
        view?.Close();
        ad.RaiseDismissed();
    }

    /// <summary>Whether an app-open card is on screen.</summary>
    public bool IsShowing => _onScreen != null;
}

internal sealed class HouseAppOpenAd : IAppOpenAd
{
    private readonly HouseAppOpenAdService _service;
    internal bool used;

    public HouseAppOpenAd(HouseAppOpenAdService service) => _service = service;

    public event Action? Dismissed;
    public event Action<string>? FailedToPresent;
    public event Action? Presented;
    public event Action? ImpressionRecorded;
    public event Action<string, long>? Paid;

    public void Show() => _service.Show(this);

    internal void RaiseDismissed() => Dismissed?.Invoke();
    internal void RaiseFailed(string error) => FailedToPresent?.Invoke(error);
    internal void RaisePresented() => Presented?.Invoke();
    internal void RaiseImpression() => ImpressionRecorded?.Invoke();
    internal void RaisePaid(string currency, long value) => Paid?.Invoke(currency, value);
}
