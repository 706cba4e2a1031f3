namespace PocketParty.Game;

/// <summary>
/// The home screen's way to its popups; a popup that cannot be made returns null, so the buttons and the
/// arrival chain carry on without it.
/// </summary>
public static class HomePopups
{
    public static PopupBase? ShowPopup_Earning(SceneManager? sm) => sm?.ShowPopup_Earning();
    // An offer with nothing left to give closes as it opens: the caller gets null and hides nothing for it.
    public static PopupBase? ShowPopup_OfferFreeSkin(SceneManager? sm)
    {
        var p = sm?.ShowPopup_OfferFreeSkin();
        return p != null && p.isOpened ? p : null;
    }
    public static PopupBase? ShowPopupTurnOnInternet(SceneManager? sm) => sm?.ShowPopupTurnOnInternet();
    public static PopupBase? ShowPopup_Skin(SceneManager? sm) => sm?.ShowPopup_Skin();
    public static PopupBase? ShowPopup_Settings(SceneManager? sm) => sm?.ShowPopup_Settings();
    public static PopupBase? ShowPopup_NoAds(SceneManager? sm) => sm?.ShowPopup_NoAds();
    public static PopupBase? ShowPopup_FreeMoney(SceneManager? sm) => sm?.ShowPopup_FreeMoney();
}
