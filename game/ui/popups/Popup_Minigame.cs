/*
 * Lists the available minigames as cards and starts the chosen one in quick play. The first Show
 * builds the cards from the game manager's list; each Show then reads the save again to set locks
 * and stars and to move unlocked cards to the front. A click goes from Card_Minigame back to its
 * owning popup, which sets minigameQuickPlay and opens the gameplay scene.
 */
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>The quick-play list: one card per playable minigame; an unlocked card starts it in quick play.</summary>
public sealed class Popup_Minigame : PopupBase
{
    /// <summary>
    /// Set on the first build attempt, even one that fails, so a missing template is logged once
    /// and not at each opening.
    /// </summary>
    public bool isLoaded;
    /// <summary>
    /// Indexed like the available minigames; a slot stays null when its card could not be created.
    /// </summary>
    public Card_Minigame[] listMinigames = Array.Empty<Card_Minigame>();
    public Template? cardMinigameBase;
    public Color colorCardLock = new(0.35f, 0.36f, 0.45f);
    public ScrollRect? scroll;

    public Popup_Minigame() => idPopup = PopupUI.Popup_Minigame;

    public override void Show()
    {
        base.Show();
        var game = GameManager.Existing;
        if (game == null) return;
        if (!isLoaded) Build(game);
        var save = DataManager.Existing?.gameSave;
        // Walking backwards while moving unlocked cards to the front keeps their order. With cards
        // 0 to 3 and 1 and 3 unlocked, the list becomes 3 0 1 2 and then 1 3 0 2.
        for (int i = listMinigames.Length - 1; i >= 0; i--)
        {
            var card = listMinigames[i];
            if (card == null) continue;
            var entry = Entry(save, card.minigame);
            bool unlocked = entry != null && entry.isUnlock;
            card.SetLocked(!unlocked, colorCardLock);
            if (!unlocked) continue;
            card.nodeProgressBar?.Refresh(Progression.ClampRank(entry!.rankQuickGame));
            card.Transform.SetAsFirstSibling();
        }
        scroll?.ScrollToTop();
    }

    private void Build(GameManager game)
    {
        isLoaded = true;
        var content = scroll?.Content;
        if (cardMinigameBase == null || content == null)
        {
            Log.Error("Lỗi Popup_Minigame: no card template or no list to hold the cards");
            return;
        }
        var defs = game.listDatasMinigame_Available;
        listMinigames = new Card_Minigame[defs.Count];
        // Each new card goes to the front, so building from the last to the first leaves them in
        // list order.
        for (int i = defs.Count - 1; i >= 0; i--)
        {
            var card = World.Instantiate<Card_Minigame>(cardMinigameBase, content.Transform);
            if (card == null) { Log.Error("Lỗi Popup_Minigame: the card template has no Card_Minigame"); continue; }
            card.Transform.SetAsFirstSibling();
            card.Setup(i, defs[i], this, game.isIOS);
            listMinigames[i] = card;
        }
    }

    private static MiniGame_Save? Entry(GameSave? save, Minigame m)
    {
        int i = (int)m;
        // A minigame without a slot in the save yields null, which Show treats as locked.
        if (save?.list_Minigames == null || i < 0 || i >= save.list_Minigames.Length) return null;
        return save.list_Minigames[i];
    }

    public void Btn_PlayMiniGame(Card_Minigame card)
    {
        // Goes by what the card shows, so a card drawn as locked cannot be started.
        if (card == null || !card.isUnlockedLook) return;
        SoundManager.Existing?.PlayClick();
        var game = GameManager.Existing;
        if (game == null) return;
        // Must be set before the scene change; Popup_EndGame later reads it to tell quick play
        // from a normal match.
        game.minigameQuickPlay = card.minigame;
        SceneManager.ins?.ChangeForm_Gameplay(0);
    }

    public void Btn_Close()
    {
        SoundManager.Existing?.PlayClick();
        Close(true);
    }
}

/// <summary>One card of the quick-play list.</summary>
public sealed class Card_Minigame : Component
{
    public int idCard;
    public Minigame minigame;
    public Image? image;
    public Label? text_Name;
    public GameObject? obj_Unlock;
    public GameObject? obj_Lock;
    public StarRow? nodeProgressBar;
    public Popup_Minigame? popupMinigame;

    /// <summary>
    /// Reads the unlock object first and the lock object only if that is missing; with neither, the
    /// card counts as locked.
    /// </summary>
    public bool isUnlockedLook => obj_Unlock != null ? obj_Unlock.ActiveSelf : obj_Lock != null && !obj_Lock.ActiveSelf;

    public void Setup(int id, Data_Minigame def, Popup_Minigame owner, bool isIOS)
    {
        idCard = id;
        minigame = def.minigame;
        popupMinigame = owner;
        if (image != null) image.Texture = MinigameArt.Thumbnail(def, isIOS);
        if (text_Name != null) text_Name.Text = def.nameDisplay;
        Name = "Card_" + def.minigame;
    }

    public void SetLocked(bool locked, Color lockTint)
    {
        obj_Lock?.SetActive(locked);
        obj_Unlock?.SetActive(!locked);
        // White restores the thumbnail's own colours when a card is unlocked after an earlier
        // opening.
        if (image != null) image.Color = locked ? lockTint : Color.White;
    }

    public void ClickToCard() => popupMinigame?.Btn_PlayMiniGame(this);
}

/// <summary>A row of stars showing a rank: star i lit when the rank is at least i.</summary>
public sealed class StarRow : Component
{
    public Card_Star[] stars = Array.Empty<Card_Star>();

    public void Refresh(int rank) => Card_Star.Light(stars, rank);
}
