using PocketParty.Engine.Core;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>Base of every popup: shows itself with a short fade and runs its close handlers once.</summary>
public abstract class PopupBase : Component
{
    public const float FadeSeconds = 0.2f;

    public PopupUI idPopup;
    /// <summary>May be null: the popup then appears without a fade.</summary>
    public CanvasGroup? canvasGroup;
    public bool isCloseByEscape;
    public bool isOpened;
    public Action? OnClosed;

    public virtual void Show()
    {
        isOpened = true;
        GameObject.SetActive(true);
        var sm = SceneManager.ins;
        sm?.popupList.Add(this);
        // Real time: the fade runs while a popup holds the game clock at 0.
        if (canvasGroup != null) UiFade.Fade(canvasGroup, 0f, 1f, FadeSeconds, realTime: true);
    }

    public virtual void Close(bool showUIForm)
    {
        isOpened = false;
        var handlers = OnClosed;
        OnClosed = null;
        try { handlers?.Invoke(); }
        catch (Exception e) when (e is not OutOfMemoryException) { PocketParty.Engine.Logging.Log.Error("Lỗi OnClosed: " + e.Message); }
        GameObject.SetActive(false);
    }
}
