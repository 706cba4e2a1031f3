using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>
/// What the win panel asks of the skin-progress offer. The full offer (which skin, its icon, granting it)
/// plugs in here; until then <see cref="EndGameSkinBar"/> only fills the bar.
/// </summary>
public interface IEndGameSkinOffer
{
    /// <summary>Runs when the bar has reached the new progress.</summary>
    Action? OnProgressComplete { get; set; }
    /// <summary>The bar at the progress held before this win.</summary>
    void ShowOffer(float currentProcess, float progressSkin);
    /// <summary>Fills the bar toward the new progress, then <see cref="OnProgressComplete"/>.</summary>
    void CallRunProcess();
    /// <summary>A reached offer that was never claimed gives way to the other kind of skin.</summary>
    void SwitchKind();
    /// <summary>Grants the offered skin.</summary>
    void GetSkin();
}

/// <summary>The skin-progress bar of the win panel: fills from the old percentage to the new one.</summary>
public sealed class EndGameSkinBar : Component, IEndGameSkinOffer
{
    public const float FillSeconds = 0.8f;

    public Image? img_Fill;
    public Label? txt_progress;
    public Action? OnProgressComplete { get; set; }

    private float _from, _to, _t = -1f;

    public void ShowOffer(float currentProcess, float progressSkin)
    {
        _from = Math.Clamp(currentProcess, 0f, 100f);
        _to = Math.Clamp(progressSkin, 0f, 100f);
        _t = -1f;
        Draw(_from);
    }

    public void CallRunProcess() => _t = 0f;

    public void SwitchKind() { }

    public void GetSkin() => Log.Warning("GetSkin: the skin offer is not available yet");

    protected override void Update()
    {
        if (_t < 0f) return;
        _t += World.Time.DeltaTime;
        float k = Math.Clamp(_t / FillSeconds, 0f, 1f);
        Draw(_from + (_to - _from) * k);
        if (k < 1f) return;
        _t = -1f;
        var done = OnProgressComplete;
        try { done?.Invoke(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi OnProgressComplete: " + e.Message); }
    }

    private void Draw(float percent)
    {
        if (img_Fill != null) img_Fill.FillAmount = percent / 100f;
        if (txt_progress != null) txt_progress.Text = ((int)percent).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }
}
