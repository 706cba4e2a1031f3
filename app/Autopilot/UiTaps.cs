using PocketParty.Game;
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.UI;

namespace PocketParty.App.Autopilot;

/// <summary>Finds the game's buttons by name and taps their centres with the autopilot's finger.</summary>
internal sealed class UiTaps
{
    private readonly PilotTouch _touch;

    public UiTaps(PilotTouch touch) => _touch = touch;

    /// <summary>The first object named <paramref name="name"/> under <paramref name="root"/> (itself included), depth first.</summary>
    public Transform? Find(Transform root, string name)
    {
        if (root.GameObject.Name == name) return root;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var f = Find(root.GetChild(i), name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Taps the named object when it is shown; true when it tapped.</summary>
    public bool TapChild(Transform root, string name)
    {
        var t = Find(root, name);
        if (t == null || !t.GameObject.ActiveInHierarchy) return false;
        return TapCentre(t);
    }

    /// <summary>Taps the named button only when it is shown and can be pressed.</summary>
    public bool TapIfInteractable(Transform root, string name)
    {
        var t = Find(root, name);
        if (t == null || !t.GameObject.ActiveInHierarchy) return false;
        if (t.GameObject.GetComponent<Button>() is { } b && !b.IsInteractable) return false;
        return TapCentre(t);
    }

    /// <summary>Taps the middle of a UI object; false when it has no rectangle.</summary>
    public bool TapCentre(Transform t)
    {
        var rt = t.GameObject.GetComponent<RectTransform>();
        if (rt == null) return false;
        _touch.Tap(Centre(rt));
        return true;
    }

    public static Vector2 Centre(RectTransform rt)
    {
        var r = rt.ScreenRect;
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }
}
