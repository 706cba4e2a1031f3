using PocketParty.Engine.Core;
using PocketParty.Engine.Tweens;
using PocketParty.Engine.UI;
using Timer = PocketParty.Engine.Sequences.Timer;

namespace PocketParty.Game;

/// <summary>Timed removal of its object each time it is enabled: a fade, a deactivation (for reuse) or a destroy.</summary>
public sealed class DestroyObj : Component
{
    public float lifeTime = 1f;
    public bool isDisable;
    public bool isFadeOut;
    public CanvasGroup? canvasGroup;
    public TweenComponent? twn_Fade;

    protected override void OnEnable()
    {
        if (isFadeOut && canvasGroup != null && twn_Fade != null)
        {
            canvasGroup.Alpha = 1f;
            twn_Fade.Restart();
            return;
        }
        float delay = float.IsFinite(lifeTime) && lifeTime > 0f ? lifeTime : 0f;
        if (isDisable) Timer.Schedule(this, delay, DisableObj);
        else Timer.Schedule(this, delay, () => Destroy(GameObject));
    }

    /// <summary>Deactivates the object (bound to animation or button events).</summary>
    public void DisableObj() => GameObject.SetActive(false);
}
