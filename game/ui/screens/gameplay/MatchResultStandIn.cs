/*
 * Shows the outcome of an ended match in a popup and records it in the save. Show builds the popup
 * under the current scene's popup canvas, moves progression on through the two managers, fills in
 * the text and only then opens it. Either button leaves by asking SceneManager for another form,
 * by which time the save has already been advanced.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>
/// Stands in for the end-of-match popup until it is built: shows the result, counts the ended match and
/// moves the map rotation on, and offers the next match or the home screen. Gold, level bar, stars and
/// ads are the real popup's.
/// </summary>
public sealed class MatchResultStandIn : PopupBase
{
    public bool isWin;
    public Label? txt_Result;
    public Button? btn_Next, btn_Home;

    public static MatchResultStandIn? Show(Form_Gameplay form, bool isWin)
    {
        var sm = SceneManager.ins;
        if (sm?.popupCanvas == null) { Log.Error("Lỗi ShowPopup_EndGame: the scene has no popup canvas"); return null; }
        var popup = Build(form.World, sm.popupCanvas.Transform);
        popup.isWin = isWin;
        Log.Warning("ShowPopup_EndGame " + (isWin ? "win" : "lose"));
        var game = GameManager.Existing;
        var data = DataManager.Existing;
        // Progress needs both managers; without them the popup still opens, but nothing is counted
        // or saved.
        if (game != null && data != null)
        {
            var save = data.gameSave;
            Progression.CountEnded(save);
            // The last argument is true when a quick-play minigame is set, which marks the match
            // as chosen outside the normal order. This runs before SaveGame so that one write
            // covers both updates.
            Progression.AdvanceMap(game, save, (int)form.minigameCur, form.rankCur, game.minigameQuickPlay != Minigame.None);
            data.SaveGame();
        }
        popup.txt_Result!.Text = isWin ? "YOU WIN!" : "NICE TRY!";
        popup.txt_Result.Color = isWin ? Look.Sun : Color.White;
        popup.Show();
        return popup;
    }

    /// <summary>
    /// The scene manager is looked up again at the click; if there is none, the click changes no
    /// form.
    /// </summary>
    public void Btn_Next()
    {
        SoundManager.Existing?.PlayClick();
        SceneManager.ins?.ChangeForm_Gameplay(0f);
    }

    public void Btn_Home()
    {
        SoundManager.Existing?.PlayClick();
        SceneManager.ins?.ChangeForm(GameScenes.Home, 0f);
    }

    private static MatchResultStandIn Build(World world, Transform canvas)
    {
        var group = Look.PopupRoot(world, "Popup_EndGame", out var root);
        root.Transform.SetParent(canvas, false);
        var card = Look.Card(root.Transform, "Panel", new Vector2(860f, 760f));
        card.RectTransform.AnchoredPosition = new Vector2(0f, -60f);
        var title = Look.Ribbon(card.Transform, "RESULT", Look.Pink, drop: 70f);
        var result = UiBuild.Label(card.Transform, "txt_Result", "", 120f, Look.Sun).Outlined(11f, UiBuild.Ink);
        result.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(800f, 170f), new Vector2(0f, 250f));
        var next = UiBuild.Button(card.Transform, "Btn_Next", "NEXT", Look.Green, new Vector2(560f, 150f));
        next.RectTransform.AnchoredPosition = new Vector2(0f, 110f);
        var home = UiBuild.Button(card.Transform, "Btn_Home", "HOME", Look.Orange, new Vector2(560f, 150f));
        home.RectTransform.AnchoredPosition = new Vector2(0f, 285f);
        // The references go in with the initializer, and the listeners follow because they need
        // the finished instance.
        var p = root.GameObject.AddComponent(new MatchResultStandIn { canvasGroup = group, txt_Result = result, btn_Next = next, btn_Home = home, idPopup = PopupUI.Popup_EndGame });
        next.OnClick.AddListener(p.Btn_Next);
        home.OnClick.AddListener(p.Btn_Home);
        return p;
    }
}
