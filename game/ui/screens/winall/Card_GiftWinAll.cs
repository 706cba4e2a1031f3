using PocketParty.Engine.Core;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>One gift box of the win-all screen: closed and opened looks, its free and paid buttons and the prize inside.</summary>
public sealed class Card_GiftWinAll : Component
{
    public int id;
    public GameObject? obj_Open;
    public GameObject? obj_Close;
    public GameObject? obj_BtnOpenMore;
    public GameObject? obj_BtnOpen;
    public Label? txt_Money;
    public Image? img_IconSkinHand;
    public Image? img_IconSkinFull;
    public UiAnimation? aniGift;

    /// <summary>The box has been opened on this screen.</summary>
    public bool isOpened;

    /// <summary>The lid popping open, and the fanfare of the prize showing (a beat later, so both are heard).</summary>
    public SoundObject? sound_Open, sound_Prize;

    protected override void Awake()
    {
        sound_Open ??= Sound("sound_Open", PocketParty.Game.Content.Sounds.SoundRecipes.Definition(PocketParty.Game.Content.Sounds.SoundNames.GiftOpen));
        var prize = PocketParty.Game.Content.Sounds.SoundRecipes.Definition(PocketParty.Game.Content.Sounds.SoundNames.Reward);
        prize.delay = 0.35f;
        sound_Prize ??= Sound("sound_Prize", prize);
    }

    private SoundObject Sound(string name, Data_Sound def)
    {
        var go = new GameObject(World, name);
        go.Transform.SetParent(Transform, false);
        return go.AddComponent(new SoundObject { listDataSound = new[] { def }, audioSource = go.AddComponent<PocketParty.Engine.Audio.AudioPlayer>() });
    }

    /// <summary>Shows the opened look with its empty prize slots and plays the opening.</summary>
    public void Open(string nameAniOpen)
    {
        isOpened = true;
        obj_Open?.SetActive(true);
        obj_Close?.SetActive(false);
        // An opened box offers nothing more.
        obj_BtnOpen?.SetActive(false);
        obj_BtnOpenMore?.SetActive(false);
        txt_Money?.GameObject.SetActive(false);
        txt_Money?.Transform.Parent?.GameObject.SetActive(false);
        img_IconSkinHand?.GameObject.SetActive(false);
        img_IconSkinFull?.GameObject.SetActive(false);
        sound_Open?.PlaySound(0, -1f);
        if (aniGift != null)
        {
            aniGift.Stop();
            aniGift.Play(nameAniOpen, loop: false);
        }
    }

    /// <summary>After the free gift: a closed box offers its paid opening and wobbles.</summary>
    public void WaitForPaidOpening(string nameAniIdleOpenMore)
    {
        if (isOpened) return;
        obj_BtnOpen?.SetActive(false);
        obj_BtnOpenMore?.SetActive(true);
        aniGift?.Play(nameAniIdleOpenMore, loop: true);
    }

    public void ShowGold(int gold)
    {
        if (txt_Money == null) return;
        txt_Money.Text = gold.ToString(System.Globalization.CultureInfo.InvariantCulture);
        txt_Money.GameObject.SetActive(true);
        txt_Money.Transform.Parent?.GameObject.SetActive(true);
        sound_Prize?.PlaySound(0, -1f);
    }

    /// <summary>Shows the skin won; <paramref name="fanfare"/> false when a prize reveal plays it instead.</summary>
    public void ShowIcon(Image? icon, Texture? picture, bool fanfare = true)
    {
        if (icon == null) return;
        if (picture != null) icon.Texture = picture;
        icon.GameObject.SetActive(true);
        if (fanfare) sound_Prize?.PlaySound(0, -1f);
    }
}
