using System.Numerics;
using PocketParty.Engine.Logging;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>Gold of the reward popups: flown as gems from a label, booked once, then the popup closes.</summary>
public static class RewardCredit
{
    /// <summary>
    /// Credits <paramref name="amount"/> under <paramref name="nameEvent"/> from <paramref name="from"/>'s place and
    /// runs <paramref name="done"/> when the gold count ends. Without the gem effect the gold is booked at once.
    /// </summary>
    public static void Credit(int amount, Label? from, string nameEvent, Action done)
    {
        var sm = SceneManager.ins;
        var effect = sm?.effectGem;
        if (effect != null && effect.IsAlive)
        {
            var origin = from != null && from.IsAlive ? from.RectTransform.ScreenPosition : new Vector2(float.NaN, float.NaN);
            effect.CreditGold(amount, origin, nameEvent, done);
            return;
        }
        Log.Error("Lỗi CreditGold: the scene has no gem effect; the reward is booked at once");
        DataManager.Existing?.ChangeGold(amount, nameEvent, true, true);
        done();
    }
}
