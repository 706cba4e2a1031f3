using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.UI;
using PocketParty.Game;

namespace PocketParty.App.Autopilot;

/// <summary>
/// What the autopilot does at home before it presses Play: now and then, by a seeded choice, it visits the
/// skin shop (a tab, a card, buy, try or equip, close), the settings (vibration, close), the no-ads offer or
/// the free-gold offer, so long runs pass through those popups too. One tap per step, a short pause between.
/// </summary>
internal sealed class HomeErrands
{
    private enum Errand { None, Shop, Settings, NoAds, FreeGold }

    /// <summary>Seconds between two taps of an errand.</summary>
    public const float StepSeconds = 0.5f;

    /// <summary>An errand that has not ended after this long is closed and dropped.</summary>
    public const float GiveUpSeconds = 20f;

    private readonly UiTaps _ui;
    private Errand _errand;
    private int _step;
    private int _tab;
    private float _wait, _age;
    private bool _chosenThisVisit;

    public HomeErrands(UiTaps ui) => _ui = ui;

    /// <summary>Errands run to their end so far, by kind.</summary>
    public int shopVisits, settingsVisits, noAdsVisits, freeGoldVisits;

    /// <summary>An errand is under way.</summary>
    public bool Busy => _errand != Errand.None;

    /// <summary>Runs errand <paramref name="kind"/> ("Shop", "Settings", "NoAds", "FreeGold") on the next home frame.</summary>
    internal void Force(string kind, int tab = 0)
    {
        _errand = Enum.Parse<Errand>(kind);
        _chosenThisVisit = true;
        _step = 0;
        _wait = StepSeconds;
        _age = 0f;
        _tab = tab;
    }

    /// <summary>The home screen was left: the next visit chooses again.</summary>
    public void LeftHome()
    {
        _chosenThisVisit = false;
        _errand = Errand.None;
    }

    /// <summary>Runs one frame at home; false when there is nothing to do (so Play may be pressed).</summary>
    public bool Step(World world, SceneManager sm, Form_Home home, float dt)
    {
        if (!_chosenThisVisit)
        {
            _chosenThisVisit = true;
            // Home comes round only after a full bar, so most visits run an errand before Play.
            int roll = world.Random.Range(0, 6);
            _errand = roll switch { 0 or 1 => Errand.Shop, 2 => Errand.Settings, 3 => Errand.FreeGold, 4 => Errand.NoAds, _ => Errand.None };
            if (_errand == Errand.NoAds && (GameManager.Existing?.isRemoveAllAds ?? true)) _errand = Errand.Shop;
            _step = 0;
            _wait = StepSeconds;
            _age = 0f;
            _tab = world.Random.Range(0, 4);
        }
        if (_errand == Errand.None) return false;
        _age += dt;
        _wait -= dt;
        if (_wait > 0f) return true;
        _wait = StepSeconds;
        if (_age > GiveUpSeconds)
        {
            Log.Warning($"Autopilot: the {_errand} errand did not end; closing it");
            CloseAll(sm);
            _errand = Errand.None;
            return true;
        }
        try
        {
            bool more = _errand switch
            {
                Errand.Shop => Shop(world, sm, home),
                Errand.Settings => Settings(sm, home),
                Errand.NoAds => NoAds(sm, home),
                Errand.FreeGold => FreeGold(world, sm, home),
                _ => false,
            };
            if (!more) Done();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Lỗi Autopilot errand: " + e.Message);
            _errand = Errand.None;
        }
        return true;
    }

    private void Done()
    {
        Log.Info($"Autopilot: {_errand} errand done");
        switch (_errand)
        {
            case Errand.Shop: shopVisits++; break;
            case Errand.Settings: settingsVisits++; break;
            case Errand.NoAds: noAdsVisits++; break;
            case Errand.FreeGold: freeGoldVisits++; break;
        }
        _errand = Errand.None;
    }

    private static bool Open(PopupBase? p) => p != null && p.IsAlive && p.isOpened && p.GameObject.ActiveInHierarchy;

    private bool Shop(World world, SceneManager sm, Form_Home home)
    {
        var shop = sm.popup_Skin;
        switch (_step++)
        {
            case 0:
                return Begin(home, "obj_BtnSkin");
            case 1:
                if (!Open(shop)) return _age < 3f && Retry();
                return _ui.TapChild(_ui.Find(shop!.Transform, "Tap" + _tab) ?? shop.Transform, "Off") || true;
            case 2:
            {
                if (!Open(shop)) return false;
                var content = _ui.Find(_ui.Find(shop!.Transform, "scroll_Tap" + _tab) ?? shop.Transform, "Content");
                if (content == null || content.ChildCount == 0) return true;
                int pick = world.Random.Range(0, Math.Min(4, content.ChildCount));
                _ui.TapCentre(content.GetChild(pick));
                return true;
            }
            case 3:
                if (!Open(shop)) return false;
                // Buy when it can be bought, else equip what is owned, else (half the time) try it for a match.
                if (_ui.TapIfInteractable(shop!.Transform, "btnBuyByMoney")) return true;
                if (_ui.TapIfInteractable(shop.Transform, "img_BtnEquipp")) return true;
                if (world.Random.Range(0, 2) == 0) _ui.TapIfInteractable(shop.Transform, "btnTryFree");
                return true;
            default:
                if (!Open(shop)) return false;
                // An offer opened over the shop (free gold when short) is closed by the autopilot's offer rules.
                if (Open(sm.popup_FreeMoney)) { _step--; return true; }
                _ui.TapChild(shop!.Transform, "Btn_Close");
                return _step < 8;
        }
    }

    private bool Settings(SceneManager sm, Form_Home home)
    {
        var settings = sm.popup_Settings;
        switch (_step++)
        {
            case 0:
                return Begin(home, "obj_BtnSetting");
            case 1:
                if (!Open(settings)) return _age < 3f && Retry();
                _ui.TapChild(settings!.Transform, "btnVibrate");
                return true;
            case 2:
                if (!Open(settings)) return false;
                _ui.TapChild(settings!.Transform, "btnVibrate");   // and back on
                return true;
            default:
                if (!Open(settings)) return false;
                _ui.TapChild(settings!.Transform, "Btn_Close");
                return _step < 6;
        }
    }

    private bool NoAds(SceneManager sm, Form_Home home)
    {
        var popup = sm.popup_NoAds;
        switch (_step++)
        {
            case 0:
                return Begin(home, "btn_NoAds");
            case 1:
                if (!Open(popup)) return _age < 3f && Retry();
                _ui.TapIfInteractable(popup!.Transform, "Btn_WatchAds");
                return true;
            default:
                if (!Open(popup)) return false;
                // The ad plays first (the autopilot closes it); then the popup is left.
                if (!_ui.TapIfInteractable(popup!.Transform, "Btn_Later")) _ui.TapChild(popup.Transform, "Btn_Close");
                return _step < 10;
        }
    }

    private bool FreeGold(World world, SceneManager sm, Form_Home home)
    {
        switch (_step++)
        {
            case 0:
                return Begin(home, "obj_BtnOfferGold");
            default:
                // The offer itself is answered by the autopilot's offer rules; wait until it has gone.
                return Open(sm.popup_FreeMoney) ? _step < 20 : (_step < 3 && _age < 3f && Retry());
        }
    }

    /// <summary>Taps the home button that opens the errand's popup, once it can be pressed (the arrival may still run).</summary>
    private bool Begin(Form_Home home, string button)
    {
        if (_ui.TapIfInteractable(home.Transform, button)) return true;
        return _age < 5f && Retry();
    }

    /// <summary>Stays on the current step for another pause.</summary>
    private bool Retry()
    {
        _step--;
        return true;
    }

    private void CloseAll(SceneManager sm)
    {
        if (Open(sm.popup_Skin)) _ui.TapChild(sm.popup_Skin!.Transform, "Btn_Close");
        else if (Open(sm.popup_Settings)) _ui.TapChild(sm.popup_Settings!.Transform, "Btn_Close");
        else if (Open(sm.popup_NoAds)) _ui.TapChild(sm.popup_NoAds!.Transform, "Btn_Close");
    }
}
