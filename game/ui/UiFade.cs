using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Tweens;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>The screens' fades and pulses in one place, so their look can change in one spot.</summary>
public static class UiFade
{
    /// <summary>Sets the group's alpha to <paramref name="from"/> and fades it to <paramref name="to"/>.</summary>
    public static Tween Fade(CanvasGroup group, float from, float to, float duration, bool realTime)
    {
        Tweens.Kill(group);
        group.Alpha = from;
        return Tweens.To(() => group.Alpha, a => group.Alpha = a, to, duration)
            .SetEase(Ease.Linear).SetUpdate(realTime).SetTarget(group);
    }

    /// <summary>Scales an element to <paramref name="scale"/> (z stays 1) over <paramref name="duration"/> game seconds.</summary>
    public static Tween ScaleTo(Transform t, float scale, float duration) =>
        t.DoScale(new Vector3(scale, scale, 1f), duration);
}
