/*
 * Grants the speed booster of a match, either free through the tutorial overlay or after a
 * rewarded ad. A press goes through Btn_Booster, which picks the path and ends in ApplyBooster,
 * where the runner is changed and the button hidden. Both paths share the isClickBooster latch
 * with the rest of the form.
 */
using PocketParty.Engine.Logging;

namespace PocketParty.Game;

public sealed partial class Form_Gameplay
{
    /// <summary>The booster overlay of the free booster is on screen.</summary>
    public bool isShowingTutBooster => obj_Tutorial_Booster != null && obj_Tutorial_Booster.ActiveInHierarchy;

    public void Btn_Booster()
    {
        // Ignores presses from the moment one is accepted until the free path or one of the two ad
        // callbacks clears the latch.
        if (isClickBooster) return;
        isClickBooster = true;
        SoundManager.Existing?.PlayClick();
        if (isShowingTutBooster)
        {
            if (img_BGTutorial_Booster != null) img_BGTutorial_Booster.Enabled = false;
            obj_Tutorial_Booster!.SetActive(false);
            obj_RewardAds_Booster?.SetActive(true);
            isClickBooster = false;
            ApplyBooster();
            return;
        }
        SceneManager.ins?.BlockInput(0.5f);
        var ads = MaxManager.ins;
        if (ads == null)
        {
            isClickBooster = false;
            return;
        }
        // The first callback grants the reward; the second only releases the latch, so the player
        // can press again.
        ads.ShowRewardedAd("Booster", "Booster_" + minigameCur, () =>
        {
            isClickBooster = false;
            ApplyBooster();
        }, () => isClickBooster = false);
    }

    /// <summary>Speeds the player up for the rest of the match (entry 0 of the controller's list).</summary>
    public void ApplyBooster()
    {
        // Without a controller, or with an empty list, the form's own player is used instead.
        var mm = minigameManager;
        var c = mm != null && mm.listChars.Count > 0 ? mm.listChars[0] : player;
        if (c == null)
        {
            Log.Error("Lỗi Booster: the match has no player");
            return;
        }
        c.isBooster = true;
        // Scales the run time, so 20 becomes 15.
        c.timeRunToWin *= 0.75f;
        var model = c.modelChar;
        if (model?.effect_TrailBooster != null)
        {
            model.effect_TrailBooster.GameObject.SetActive(true);
            model.effect_TrailBooster.Play();
        }
        if (c.effect_SpeedUp != null)
        {
            c.effect_SpeedUp.GameObject.SetActive(true);
            c.effect_SpeedUp.Restart();
        }
        if (model != null)
            for (int i = 0; i < model.obj_shoes.Count; i++) model.obj_shoes[i]?.SetActive(true);
        tran_BtnBooster?.SetActive(false);
    }
}
