using PocketParty.Engine.Core;
using PocketParty.Engine.Tweens;

namespace PocketParty.Game;

/// <summary>Base of every full-screen form of a scene.</summary>
public abstract class FormBase : Component
{
    public FormUI idForm;
    public bool isOpened;
    /// <summary>Authored entrance tweens; played by the form's own code, not by the base.</summary>
    public TweenComponent[] twn_Pos = Array.Empty<TweenComponent>();
    public Action? OnClosed;

    public virtual void Show()
    {
        isOpened = true;
        GameObject.SetActive(true);
        OnClosed = null;
    }

    public virtual void Close()
    {
        isOpened = false;
        var handlers = OnClosed;
        OnClosed = null;
        try { handlers?.Invoke(); }
        catch (Exception e) when (e is not OutOfMemoryException) { PocketParty.Engine.Logging.Log.Error("Lỗi OnClosed: " + e.Message); }
    }
}
