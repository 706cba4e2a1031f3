using PocketParty.Engine.Logging;

namespace PocketParty.Game;

/// <summary>
/// The home screen's way to its popups. Those not in the game yet say so in the log and return null, so the
/// buttons and the arrival chain carry on without them.
/// </summary>
public static class HomePopups
{
    public static PopupBase? ShowPopup_Earning(SceneManager? sm) => NotAvailable("Popup_Earning");
    public static PopupBase? ShowPopup_OfferFreeSkin(SceneManager? sm) => NotAvailable("Popup_OfferFreeSkin");
    public static PopupBase? ShowPopupTurnOnInternet(SceneManager? sm) => sm?.ShowPopupTurnOnInternet();
    public static PopupBase? ShowPopup_Skin(SceneManager? sm) => sm?.ShowPopup_Skin();
    public static PopupBase? ShowPopup_Settings(SceneManager? sm) => sm?.ShowPopup_Settings();
    public static PopupBase? ShowPopup_NoAds(SceneManager? sm) => sm?.ShowPopup_NoAds();
    public static PopupBase? ShowPopup_FreeMoney(SceneManager? sm) => NotAvailable("Popup_FreeMoney");

    private static PopupBase? NotAvailable(string name)
    {
        Log.Warning($"{name} is not available yet");
        return null;
    }
}
