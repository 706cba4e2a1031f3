using System.Globalization;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Rendering;
using PocketParty.Engine.Tweens;
using PocketParty.Engine.UI;
using Timer = PocketParty.Engine.Sequences.Timer;

namespace PocketParty.Game;

/// <summary>The two kinds of skin the end-of-match offer works toward.</summary>
public enum Skin
{
    hair = 0,
    hand = 1,
}

/// <summary>
/// The skin-progress offer of the win panel: picks the hair or hand skin the player is winning toward (the
/// authored order first, then any other not owned), keeps that choice in the save record from match to match,
/// fills its icon as the wins add up and grants the skin when the offer is claimed.
/// </summary>
public sealed class Popup_EndGame_SkinOffer : Component
{
    /// <summary>The fill waits this long after the result's interstitial, so the player sees it start.</summary>
    public const float DelayRunProcess = 1.2f;

    public Skin skin;
    public Popup_EndGame? endGame;
    public Data_Skin[] datasSkin = Array.Empty<Data_Skin>();
    /// <summary>The faint full icon behind, and the copy that fills (its fill amount is the progress 0 … 1).</summary>
    public Image? parentMain, main;
    /// <summary>Optional backing that fills with the icon (a tint rising in the icon's disc).</summary>
    public Image? img_FillBack;
    public Action? OnProgressComplete;
    public Data_Skin? currentSkin;
    public float timeRunProcess = 2.8f;

    private Tween _fill;
    private int _run;
    private Data_Skin? _iconToRender;

    private static GameSave? Save => DataManager.Existing?.gameSave;

    // ---- choosing --------------------------------------------------------------------------------

    /// <summary>Chooses the skin worked toward and shows it at the progress held before this win.</summary>
    public void ShowOffer()
    {
        var game = GameManager.Existing;
        var save = Save;
        if (game == null || save == null)
        {
            Log.Error(string.Format("Lỗi null  '{0}' ", game == null ? nameof(GameManager) : nameof(DataManager)));
            return;
        }
        save.currentSkinUnlock ??= new Skin_Save("");
        string key = save.currentSkinUnlock.keyID ?? "";

        // A kind with nothing left to win gives way to the other one.
        Skin first = skin == Skin.hair || key.Contains("Hair", StringComparison.Ordinal) ? Skin.hair : Skin.hand;
        Skin other = first == Skin.hair ? Skin.hand : Skin.hair;
        if (!AnyAvailable(first))
        {
            skin = other;
            save.currentSkinUnlock = new Skin_Save("");
            key = "";
            if (!AnyAvailable(other)) { NoOffer(); return; }
        }

        Data_Skin? chosen;
        if (key.Length == 0)
        {
            chosen = FromOrder(save, out bool random);
            if (random) chosen = RandomNotOwned(skin);
            if (chosen == null) { NoOffer(); return; }
        }
        else if (key.Contains("Hair", StringComparison.Ordinal) || key.Contains("hand", StringComparison.Ordinal))
        {
            var kind = key.Contains("Hair", StringComparison.Ordinal) ? Skin.hair : Skin.hand;
            var def = Array.Find(Definitions(game, kind), d => d != null && d.keyID == key);
            // A key no definition has any more (content changed): leave the icons and the save as they are.
            if (def == null) return;
            if (CheckDataSkinIsOwn(def))
            {
                chosen = RandomNotOwned(kind);
                if (chosen == null) { NoOffer(); return; }
            }
            else chosen = def;
        }
        else return;

        Show(chosen);
    }

    /// <summary>The order's skin at the count; owned ones are walked past. Sets <paramref name="random"/> when the order has none left.</summary>
    private Data_Skin? FromOrder(GameSave save, out bool random)
    {
        random = true;
        int count = save.countTimeShowOffer_EndGame;
        if (count < 0 || count >= datasSkin.Length) return null;
        var taken = datasSkin[count];
        if (taken == null) return null;
        random = false;
        if (!CheckDataSkinIsOwn(taken)) return taken;
        bool owned;
        do
        {
            taken = datasSkin[count];
            owned = taken == null || CheckDataSkinIsOwn(taken);
            if (taken?.type == CharSkin_Type.Hat) skin = Skin.hair;
            else if (taken?.type == CharSkin_Type.Hand) skin = Skin.hand;
            count++;
            save.countTimeShowOffer_EndGame = count;
        }
        while (owned && count < datasSkin.Length);
        random = owned;
        return owned ? null : taken;
    }

    private Data_Skin? RandomNotOwned(Skin s)
    {
        var list = SkinNotOwns(s);
        return list.Count == 0 ? null : list[World.Random.Range(0, list.Count)];
    }

    private void Show(Data_Skin d)
    {
        currentSkin = d;
        SetIcon(d);
        parentMain?.GameObject.SetActive(true);
        main?.GameObject.SetActive(true);
        img_FillBack?.GameObject.SetActive(true);
        float shown = endGame?.currentProcess ?? 0f;
        SetFill(shown / 100f);
        var txt = endGame?.txt_progress;
        if (txt != null)
        {
            txt.GameObject.SetActive(true);
            txt.Text = Percent(shown);
        }
        SaveProcess(d.keyID);
    }

    /// <summary>Nothing left to offer: no icon, no percentage, the progress starts over and the plain reward shows.</summary>
    private void NoOffer()
    {
        currentSkin = null;
        parentMain?.GameObject.SetActive(false);
        main?.GameObject.SetActive(false);
        img_FillBack?.GameObject.SetActive(false);
        endGame?.txt_progress?.GameObject.SetActive(false);
        var save = Save;
        if (save != null) save.progressSkin = 0f;
        endGame?.ShowButtonOffer();
    }

    // ---- ownership -------------------------------------------------------------------------------

    /// <summary>Hair and hand skins: owned unless some entry with its key is still available; other kinds are reported and count as not owned.</summary>
    public bool CheckDataSkinIsOwn(Data_Skin d) => SkinOwnership.CheckDataSkinIsOwn(d);

    /// <summary>Skins of kind <paramref name="s"/> still to win, in catalogue order, leaving out the authored order's.</summary>
    public List<Data_Skin> SkinNotOwns(Skin s)
    {
        var list = new List<Data_Skin>();
        var game = GameManager.Existing;
        if (game == null) return list;
        foreach (var d in Definitions(game, s))
        {
            if (d == null || InOrder(d.keyID)) continue;
            if (!SkinOwnership.CheckDataSkinIsOwn(d, Save, game.isIOS, game)) list.Add(d);
        }
        return list;
    }

    private bool AnyAvailable(Skin s)
    {
        var game = GameManager.Existing;
        if (game == null) return false;
        foreach (var d in Definitions(game, s))
            if (d != null && !SkinOwnership.CheckDataSkinIsOwn(d, Save, game.isIOS, game)) return true;
        return false;
    }

    private bool InOrder(string key)
    {
        foreach (var d in datasSkin)
            if (d != null && d.keyID == key) return true;
        return false;
    }

    private static Data_Skin[] Definitions(GameManager game, Skin s) =>
        s == Skin.hair ? game.arrayDataSkin_Hair : game.arrayDataSkin_Hand;

    /// <summary>Remembers the skin worked toward; an empty key keeps the one saved.</summary>
    public void SaveProcess(string keyId)
    {
        var save = Save;
        if (save == null || string.IsNullOrEmpty(keyId)) return;
        save.currentSkinUnlock = new Skin_Save(keyId);
    }

    /// <summary>An offer was reached: the next offer takes the order's next skin.</summary>
    public void IncreaseDataCountTimeOffer()
    {
        var save = Save;
        if (save != null) Counter.Inc(ref save.countTimeShowOffer_EndGame);
    }

    // ---- filling ---------------------------------------------------------------------------------

    /// <summary>Fills from the progress before this win to the stored one.</summary>
    public void CallRunProcess() =>
        RunProcess((endGame?.currentProcess ?? 0f) / 100f, (Save?.progressSkin ?? 0f) / 100f, timeRunProcess);

    /// <summary>Shows <paramref name="original"/> at once, then after a short wait fills linearly to <paramref name="target"/> and runs <see cref="OnProgressComplete"/>.</summary>
    public void RunProcess(float original, float target, float time)
    {
        _fill.Kill();
        SetFill(original);
        WriteProgress(original);
        // A later run replaces one still waiting to start.
        int run = ++_run;
        Timer.Schedule(this, DelayRunProcess, () =>
        {
            if (run != _run) return;
            float from = main?.FillAmount ?? original;
            _fill = Tweens.Value(from, target, time, v =>
                {
                    SetFill(v);
                    WriteProgress(main?.FillAmount ?? v);
                })
                .SetEase(Ease.Linear)
                .SetTarget(this)
                .OnComplete(ProgressComplete);
        });
    }

    private void SetFill(float v)
    {
        if (main != null) main.FillAmount = v;
        if (img_FillBack != null) img_FillBack.FillAmount = v;
    }

    private void ProgressComplete()
    {
        try { OnProgressComplete?.Invoke(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi OnProgressComplete: " + e.Message); }
    }

    private void WriteProgress(float fill)
    {
        var txt = endGame?.txt_progress;
        if (txt != null) txt.Text = Percent(fill * 100f);
    }

    // The fill writes its label every frame: the usual 0-100 % texts are made once.
    private static readonly string?[] PercentTexts = new string?[101];

    private static string Percent(float percent)
    {
        int n = (int)MathF.Round(percent, MidpointRounding.AwayFromZero);
        if ((uint)n < (uint)PercentTexts.Length)
            return PercentTexts[n] ??= n.ToString(CultureInfo.InvariantCulture) + "%";
        return n.ToString(CultureInfo.InvariantCulture) + "%";
    }

    // ---- granting --------------------------------------------------------------------------------

    /// <summary>Grants and wears the skin shown; a full set worn stays worn (the model decides what shows).</summary>
    public void GetSkin()
    {
        var d = currentSkin;
        var save = Save;
        if (d == null || save == null) return;
        Skin_Save[]? entries = d.type switch
        {
            CharSkin_Type.Hat => save.listSkins_Hair,
            CharSkin_Type.Hand => save.listSkins_Hand,
            _ => null,
        };
        if (entries == null) return;
        bool matched = false;
        for (int i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            if (e == null || e.keyID != d.keyID) continue;
            e.play1Game_Unlock1Time = false;
            e.isUnlock = true;
            e.isBuy = true;
            if (d.type == CharSkin_Type.Hat) save.idSkin_Hair = i;
            else save.idSkin_Hand = i;
            matched = true;
        }
        if (!matched) Log.Error("Ko thể tìm thấy SkinOffer phù hợp");
    }

    // ---- icon ------------------------------------------------------------------------------------

    // The drawn stand-in shows at once; the picture rendered from the model replaces it after this frame.
    private void SetIcon(Data_Skin d)
    {
        int tab = d.type == CharSkin_Type.Hand ? Popup_Skin.TabHand : Popup_Skin.TabHair;
        bool rendered = SkinIcons.TryGetRendered(tab, d, out var tex);
        if (!rendered) tex = SkinIcons.Fallback(tab, d);
        if (parentMain != null) parentMain.Texture = tex;
        if (main != null) main.Texture = tex;
        _iconToRender = !rendered && GraphicsDevice.IsReady ? d : null;
    }

    protected override void LateUpdate()
    {
        var d = _iconToRender;
        if (d == null) return;
        _iconToRender = null;
        var game = GameManager.Existing;
        if (game == null || !GraphicsDevice.IsReady) return;
        bool hand = d.type == CharSkin_Type.Hand;
        int id = Array.IndexOf(hand ? game.arrayDataSkin_Hand : game.arrayDataSkin_Hair, d);
        if (id < 0) return;
        var model = SkinIcons.CreateIconModel(World, null);
        try
        {
            var tex = SkinIcons.Render(model, hand ? Popup_Skin.TabHand : Popup_Skin.TabHair, d, id);
            if (tex == null || currentSkin != d) return;
            if (parentMain != null) parentMain.Texture = tex;
            if (main != null) main.Texture = tex;
        }
        finally { World.Destroy(model.GameObject); }
    }

    protected override void OnDestroy() => _fill.Kill();
}
