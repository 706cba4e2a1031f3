using PocketParty.Engine.Core;
using PocketParty.Engine.Input;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>
/// Desktop keys for the screens: Enter (or Space outside a match) presses the main button of what is on top —
/// Play, Start, Continue, OK —, and Escape closes the top popup or, in a match, opens the settings (the pause).
/// Nothing happens while a text field is being typed in or touches are blocked.
/// </summary>
public sealed class DesktopKeys : Component
{
    /// <summary>Main buttons by name, in the order they are looked for.</summary>
    public static readonly string[] ConfirmNames =
    {
        "Btn_Agree", "Btn_Play", "btn_play", "BtnClose", "obj_Btn100IsEnough", "obj_Btn100IsEnough_skin", "obj_BtnStartOver",
        "obj_BtnLoseIt", "Btn_Collect", "btnOK", "BtnOK", "Btn_OK",
    };

    /// <summary>Buttons that close or decline, in the order they are looked for.</summary>
    public static readonly string[] BackNames =
    {
        "Btn_Close", "BtnClose", "btn_Close", "Btn_NoThanks", "btn_NoThanks", "Btn_Later", "Btn_Collect", "obj_Btn100IsEnough", "obj_Btn100IsEnough_skin",
    };

    public SceneManager? screens;

    protected override void Update()
    {
        var input = World.Input;
        bool confirm = input.GetKeyDown(Key.Enter);
        bool back = input.GetKeyDown(Key.Escape);
        var sm = screens ?? SceneManager.ins;
        bool inMatch = sm?.formCurrent is Form_Gameplay;
        // Space runs and punches in a match; elsewhere it is a second Enter.
        if (!inMatch && input.GetKeyDown(Key.Space)) confirm = true;
        if ((!confirm && !back) || sm == null || Typing() || (sm.obj_BlockInput?.ActiveInHierarchy ?? false)) return;

        var popup = TopPopup(sm);
        if (popup != null)
        {
            Press(popup.Transform, confirm ? ConfirmNames : BackNames);
            return;
        }
        if (sm.formCurrent is Form_Gameplay form)
        {
            if (confirm && form.obj_BtnStartGame is { } start && start.ActiveInHierarchy) form.StartFromKey();
            else if (back && form.obj_BtnSettings is { } settings && settings.ActiveInHierarchy) Press(settings.Transform, new[] { settings.Name });
            return;
        }
        if (confirm && sm.formCurrent != null) Press(sm.formCurrent.Transform, ConfirmNames);
    }

    private bool Typing()
    {
        foreach (var f in World.FindAll<InputField>())
            if (f.IsFocused) return true;
        return false;
    }

    // The popup drawn last that is open.
    private static PopupBase? TopPopup(SceneManager sm)
    {
        var canvas = sm.popupCanvas?.Transform;
        if (canvas == null) return null;
        for (int i = canvas.ChildCount - 1; i >= 0; i--)
        {
            var child = canvas.GetChild(i).GameObject;
            if (!child.ActiveInHierarchy) continue;
            var p = child.GetComponent<PopupBase>();
            if (p != null && p.isOpened) return p;
        }
        return null;
    }

    /// <summary>Clicks the first shown, usable button under <paramref name="root"/> named in <paramref name="names"/>.</summary>
    public static bool Press(Transform root, string[] names)
    {
        foreach (var name in names)
        {
            var b = Find(root, name);
            if (b == null) continue;
            b.OnClick.Invoke();
            return true;
        }
        return false;
    }

    private static Button? Find(Transform t, string name)
    {
        if (t.GameObject.Name == name && t.GameObject.GetComponent<Button>() is { IsInteractable: true } b && t.GameObject.ActiveInHierarchy) return b;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveInHierarchy) continue;
            var found = Find(child, name);
            if (found != null) return found;
        }
        return null;
    }
}
