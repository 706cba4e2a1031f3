namespace PocketParty.Game;

/// <summary>A notice that holds the game while the device has no connection; it only lets go once one exists.</summary>
public sealed class Popup_TurnOnInternet : PopupBase
{
    public override void Show()
    {
        base.Show();
        var sm = SceneManager.ins;
        if (sm == null) return;
        sm.isPauseSound = true;
        sm.isPause = true;
    }

    public override void Close(bool showUIForm) => base.Close(showUIForm);

    public void BtnOK()
    {
        SoundManager.Existing?.PlayClick();
        var sm = SceneManager.ins;
        DeviceConnection.Refresh();
        if (DeviceConnection.IsOnline)
        {
            if (sm != null)
            {
                sm.isPauseSound = false;
                sm.isPause = false;
            }
            Close(true);
            var notice = sm?.obj_RewardAdsNotAvailable;
            if (notice != null && notice.ActiveSelf) notice.SetActive(false);
            return;
        }
        var hidden = sm?.obj_RewardAdsNotAvailable;
        if (hidden != null && !hidden.ActiveSelf) hidden.SetActive(true);
    }

    /// <summary>
    /// The notice is due: enough matches ended (the flag Level_PopupTurnOnInternet) and no connection.
    /// </summary>
    public static bool IsNeeded()
    {
        var save = DataManager.Existing?.gameSave;
        if (save == null) return false;
        long from = PluginManager.Existing?.Level_PopupTurnOnInternet ?? 2;
        return save.levelEnded >= from && !DeviceConnection.IsOnline;
    }
}
