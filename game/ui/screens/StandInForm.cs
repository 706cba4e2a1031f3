/*
 * Builds and runs a simple placeholder form: a backdrop, a card with a title, and one or two
 * buttons chosen by form id. The static Build creates the objects, adds the component with its
 * values already set, and connects the buttons to the Btn_ methods. Those methods play a click and
 * hand navigation to SceneManager.ins. Managers are looked up at the time of use and may be
 * missing, in which case the step is skipped or a fallback is used.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>
/// Stands in for a form whose screen comes later (home, gameplay, trophy): says so in the log and offers
/// the buttons that lead on, so the screen flow can be walked through.
/// </summary>
public sealed class StandInForm : FormBase
{
    public string sceneName = "";
    public Minigame minigameCur = Minigame.None;
    public Label? txt_Title;

    protected override void Awake()
    {
        Log.Warning($"Scene '{sceneName}' is a placeholder");
        // A gameplay scene opened without the boot scene sends the player to it.
        if (idForm == FormUI.Form_GamePlay && GameManager.Existing == null)
            SceneManager.ins?.ChangeForm(GameScenes.Boot, 0f);
    }

    /// <summary>
    /// Showing home resets minigameQuickPlay, so an earlier quick-play choice does not outlast the
    /// return; other forms leave it alone.
    /// </summary>
    public override void Show()
    {
        base.Show();
        if (idForm == FormUI.Form_Home)
        {
            var game = GameManager.Existing;
            if (game != null) game.minigameQuickPlay = Minigame.None;
        }
    }

    /// <summary>
    /// Serves both PLAY on home and NEXT MATCH on the gameplay form.
    /// </summary>
    public void Btn_Play() { SoundManager.Existing?.PlayClick(); SceneManager.ins?.ChangeForm_Gameplay(0f); }

    public void Btn_QuickPlay() { SoundManager.Existing?.PlayClick(); SceneManager.ins?.ShowPopup_Minigame(); }

    public void Btn_Home() { SoundManager.Existing?.PlayClick(); SceneManager.ins?.ChangeForm(GameScenes.Home, 0f); }

    /// <summary>Leaving the trophy scene: the difficulty rises through its popup while it is 3 or less.</summary>
    public void Btn_Continue()
    {
        SoundManager.Existing?.PlayClick();
        var sm = SceneManager.ins;
        var save = DataManager.Existing?.gameSave;
        if (sm == null) return;
        // A difficulty of 3 still opens the popup, while 4 goes straight home; so does a missing
        // save.
        if (save != null && save.difficultyMinigame <= 3)
        {
            var popup = sm.ShowPopup_ChangeDifficulty();
            // Going home waits for the popup to close, hence the return here. If no popup came
            // back, control falls through to Btn_Home so the player is not stuck.
            if (popup != null) { popup.OnClosed += Btn_Home; return; }
        }
        Btn_Home();
    }

    public static StandInForm Build(World world, Transform canvas, string sceneName, FormUI id, Minigame minigame)
    {
        var go = new GameObject(world, "Form_" + sceneName);
        go.Transform.SetParent(canvas, false);
        var rt = go.AddComponent<RectTransform>();
        rt.Stretch();
        // The fields are filled before the component is added because Awake reads sceneName and
        // idForm.
        var form = go.AddComponent(new StandInForm { sceneName = sceneName, idForm = id, minigameCur = minigame });
        // The backdrop takes presses that miss the buttons, so they do not reach anything behind
        // the form.
        Look.Backdrop(rt.Transform, "Background").RaycastTarget = true;

        // Any id other than home or gameplay is treated as the trophy form, here and in the button
        // list below.
        string title = id switch
        {
            FormUI.Form_Home => "HOME",
            FormUI.Form_GamePlay => DisplayName(minigame),
            _ => "TROPHY",
        };
        var card = Look.Card(rt.Transform, "Panel", new Vector2(900f, 1000f));
        var t = Look.Ribbon(card.Transform, title, Look.Pink, drop: 70f);
        form.txt_Title = t;
        var note = UiBuild.Label(card.Transform, "txt_StandIn", "This screen is a stand-in for now", 48f, UiBuild.Ink, new Vector2(820f, 140f));
        note.Wrap = true;
        note.Font = UiFont.Regular;
        note.RectTransform.AnchoredPosition = new Vector2(0f, -250f);

        if (id == FormUI.Form_GamePlay)
        {
            var pic = UiBuild.Picture(card.Transform, "image", Thumbnail(minigame), new Vector2(360f, 360f));
            pic.RaycastTarget = false;
            pic.RectTransform.AnchoredPosition = new Vector2(0f, -20f);
        }
        (string caption, Color colour, Action click)[] buttons = id switch
        {
            FormUI.Form_Home => new (string, Color, Action)[] { ("PLAY", Look.Green, form.Btn_Play), ("QUICK PLAY", Look.Blue, form.Btn_QuickPlay) },
            FormUI.Form_GamePlay => new (string, Color, Action)[] { ("NEXT MATCH", Look.Green, form.Btn_Play), ("HOME", Look.Orange, form.Btn_Home) },
            _ => new (string, Color, Action)[] { ("CONTINUE", Look.Green, form.Btn_Continue) },
        };
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = UiBuild.Button(card.Transform, "Btn_" + i, buttons[i].caption, buttons[i].colour, new Vector2(560f, 160f));
            // Y grows downwards. Two buttons land at 240 - 40 = 200 and 240 + 200 - 40 = 400, and
            // a single one at 240. With a height of 160, the step of 200 leaves a gap of 40.
            b.RectTransform.AnchoredPosition = new Vector2(0f, 240f + i * 200f - (buttons.Length - 1) * 40f);
            b.OnClick.AddListener(buttons[i].click);
        }
        return form;
    }

    /// <summary>
    /// The enum value is used as the index into arrayDatasMinigame, so the array must follow the
    /// enum's order. Without a manager, an entry in range or a display name, the enum's own name is
    /// returned.
    /// </summary>
    private static string DisplayName(Minigame m)
    {
        var defs = GameManager.Existing?.arrayDatasMinigame;
        int i = (int)m;
        return defs != null && i >= 0 && i < defs.Length && !string.IsNullOrEmpty(defs[i].nameDisplay) ? defs[i].nameDisplay : m.ToString();
    }

    private static Texture Thumbnail(Minigame m)
    {
        var game = GameManager.Existing;
        int i = (int)m;
        // An index out of range or a missing manager gives a null definition, which is passed on
        // to MinigameArt.
        var def = game != null && i >= 0 && i < game.arrayDatasMinigame.Length ? game.arrayDatasMinigame[i] : null;
        return MinigameArt.Thumbnail(def, game?.isIOS ?? false);
    }
}
