using System.Collections;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Sequences;
using PocketParty.Engine.Storage;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>
/// Asks the player once for privacy consent before the first match: finds out (within 3 s) whether the player
/// is in California, then shows the CCPA panel there and the GDPR panel elsewhere. The answer is stored and not
/// asked again. The last created instance is <see cref="ins"/>.
/// </summary>
public sealed class CDPR_CCPA : Component
{
    public const string KeyIsCalifornia = "IsCalifornia";
    public const string KeyAnswer = "CDPR/CCPA";
    /// <summary>Stored settings key of the privacy-policy page (an https address).</summary>
    public const string KeyPolicyUrl = "Consent_PolicyUrl";
    /// <summary>Seconds the location may take before the panel is chosen without it.</summary>
    public const float DetectSeconds = 3f;

    private static CDPR_CCPA? _ins;
    public static CDPR_CCPA? ins => _ins != null && _ins.IsAlive ? _ins : null;

    public GameObject? GDPR, CCPA;
    public Toggle? toggleAgeGDPR, toggleAgeCCPA;
    public Toggle? toggleAge;
    public RectTransform? transContentGDPR, transContentCCPA;
    public bool isComplete;
    public bool isAgree;
    public bool isCalifornia;
    private volatile bool _isDetectCountryDone;
    public bool waitDetech;

    /// <summary>The stored settings the answer goes to.</summary>
    public KeyValueStore store = new();
    /// <summary>The location service; null fails every request at once.</summary>
    public IGeoLocator? locator;

    /// <summary>The location answer has arrived or failed.</summary>
    public bool isDetectCountryDone => _isDetectCountryDone;

    protected override void Awake() => _ins = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_ins, this)) _ins = null;
    }

    /// <summary>Resets the step and asks where the player is.</summary>
    public void Init()
    {
        try
        {
            isComplete = false;
            _isDetectCountryDone = false;
            // Both texts start scrolled to their top.
            if (transContentGDPR != null) transContentGDPR.AnchoredPosition = System.Numerics.Vector2.Zero;
            if (transContentCCPA != null) transContentCCPA.AnchoredPosition = System.Numerics.Vector2.Zero;
            StartCoroutine(DetectCountry());
        }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi Init CDPR_CCPA:" + e); }
    }

    private IEnumerator DetectCountry()
    {
        Task<string>? request = null;
        try { request = (locator ?? throw new InvalidOperationException("no location service is set")).PostAsync(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Warning(e.Message); }
        if (request == null)
        {
            isCalifornia = false;
            _isDetectCountryDone = true;
            yield break;
        }
        while (!request.IsCompleted) yield return null;
        if (request.Status != TaskStatus.RanToCompletion)
        {
            Log.Warning(request.Exception?.GetBaseException().Message ?? "the location request failed");
            isCalifornia = false;
            _isDetectCountryDone = true;
            yield break;
        }
        var country = GeoLocator.Parse(request.Result);
        // An answer that is not a location never completes: the 3 s wait decides.
        if (country == null) yield break;
        isCalifornia = country.regionName.Contains("California", StringComparison.Ordinal);
        _isDetectCountryDone = true;
    }

    /// <summary>Waits for the location (at most 3 s), then shows the right panel, or completes at once when answered before.</summary>
    public void ShowPopup() => StartCoroutine(IEnumerator_ShowPopup());

    private IEnumerator IEnumerator_ShowPopup()
    {
        StartCoroutine(DetectDeadline());
        while (!_isDetectCountryDone && !waitDetech) yield return null;
        store.SetInt(KeyIsCalifornia, isCalifornia ? 1 : 0);
        toggleAge = isCalifornia ? toggleAgeCCPA : toggleAgeGDPR;
        isComplete = false;
        if (store.HasKey(KeyAnswer))
        {
            isAgree = store.GetInt(KeyAnswer) == 1;
            GDPR?.SetActive(false);
            CCPA?.SetActive(false);
            isComplete = true;
        }
        else
        {
            Popup?.SetActive(true);
            CCPA?.SetActive(isCalifornia);
            GDPR?.SetActive(!isCalifornia);
        }
        store.Save();
    }

    private IEnumerator DetectDeadline()
    {
        yield return new WaitForSecondsRealtime(DetectSeconds);
        Log.Warning("Detech location lau qua");
        waitDetech = true;
    }

    /// <summary>The popup (the first child).</summary>
    private GameObject? Popup => Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;

    public void Btn_Agree() => Answer(true);

    public void BtnNoThanks() => Answer(false);

    private void Answer(bool agree)
    {
        SoundManager.Existing?.PlayClick();
        isAgree = agree;
        store.SetInt(KeyAnswer, agree ? 1 : 0);
        store.Save();
        isComplete = true;
        Popup?.SetActive(false);
    }

    /// <summary>Opens the privacy-policy page in the system browser.</summary>
    public void Btn_Ruler2() => BrowserLink.TryOpen(store.GetString(KeyPolicyUrl));
}
