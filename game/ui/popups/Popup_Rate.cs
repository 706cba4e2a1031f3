/*
 * Runs a star-rating prompt from opening to answer. Show clears the earlier choice, hides the
 * close button and starts a coroutine that brings it back after a delay. A tapped star reports
 * through BtnStar, which keeps the choice in idStarRate until BtnOk stores it and closes. BtnClose
 * leaves without storing a choice, so the save keeps the 0 that Show wrote.
 */
using System.Collections;
using PocketParty.Engine.Core;
using PocketParty.Engine.Sequences;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>The five-star rating prompt, asked at most once per save; five stars open the app's store page.</summary>
public sealed class Popup_Rate : PopupBase
{
    public const float CloseDelaySeconds = 2f;

    public int idStarRate;
    public Card_Star[] listStar = Array.Empty<Card_Star>();
    public Button? btn_Submit;
    public GameObject? obj_BtnClose;
    public bool isShow;

    private Coroutine? _showClose;

    public Popup_Rate() => idPopup = PopupUI.Popup_Rate;

    public bool IsShow => isShow;

    public override void Show()
    {
        base.Show();
        // BtnStar works from idCard, so the cards must be numbered by list position before a tap
        // arrives.
        for (int i = 0; i < listStar.Length; i++)
            if (listStar[i] != null) listStar[i].idCard = i;
        idStarRate = 0;
        Card_Star.Light(listStar, -1);
        isShow = true;
        var data = DataManager.Existing;
        if (data != null)
        {
            data.gameSave.starRate = 0;
            data.SaveGame();
        }
        obj_BtnClose?.SetActive(false);
        if (_showClose != null) StopCoroutine(_showClose);
        _showClose = StartCoroutine(ShowCloseLater());
    }

    // Real time: a prompt opened while the game clock stands still still gets its way out.
    private IEnumerator ShowCloseLater()
    {
        yield return new WaitForSecondsRealtime(CloseDelaySeconds);
        _showClose = null;
        obj_BtnClose?.SetActive(true);
    }

    public void BtnStar(Card_Star card)
    {
        SoundManager.Existing?.PlayClick();
        if (card == null) return;
        // Cards count from 0 and ratings from 1: tapping the third card, idCard 2, gives rating 3.
        idStarRate = card.idCard + 1;
        Card_Star.Light(listStar, card.idCard);
    }

    public void BtnOk()
    {
        SoundManager.Existing?.PlayClick();
        var data = DataManager.Existing;
        if (data != null) data.gameSave.starRate = idStarRate;
        // With five cards, just the last one gives a rating above 4. Submitting without a tap
        // stores 0.
        if (idStarRate > 4) StorePage.Open(GameManager.Existing?.isIOS ?? false, data?.store);
        data?.SaveGame();
        isShow = false;
        Close(true);
    }

    public void BtnClose()
    {
        SoundManager.Existing?.PlayClick();
        isShow = false;
        Close(true);
    }
}
