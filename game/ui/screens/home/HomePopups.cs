using PocketParty.Engine.Logging;

namespace PocketParty.Game;

/// <summary>
/// The home screen's way to its popups that are not in the game yet: each says so in the log and returns
/// null, so the buttons and the arrival chain carry on without them.
/// </summary>
public static class HomePopups
{
    public static PopupBase? ShowPopup_Earning(SceneManager? sm) => NotAvailable("Popup_Earning");
    public static PopupBase? ShowPopup_OfferFreeSkin(SceneManager? sm) => NotAvailable("Popup_OfferFreeSkin");
    public static PopupBase? ShowPopupTurnOnInternet(SceneManager? sm) => NotAvailable("Popup_TurnOnInternet");
    public static PopupBase? ShowPopup_Skin(SceneManager? sm) => NotAvailable("Popup_Skin");
    public static PopupBase? ShowPopup_Settings(SceneManager? sm) => NotAvailable("Popup_Settings");
    public static PopupBase? ShowPopup_NoAds(SceneManager? sm) => NotAvailable("Popup_NoAds");
    public static PopupBase? ShowPopup_FreeMoney(SceneManager? sm) => NotAvailable("Popup_FreeMoney");

    private static PopupBase? NotAvailable(string name)
    {
        Log.Warning($"{name} is not available yet");
        return null;
    }
}
