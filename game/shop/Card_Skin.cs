using PocketParty.Engine.Core;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>One card of the skin shop: the skin's icon on its background, with lock, previewed, worn and VIP marks.</summary>
public sealed class Card_Skin : Component
{
    public int idCard;
    public Image? image_BG;
    public Image? image_Avatar;
    public GameObject? obj_Lock;
    public GameObject? obj_Selecting;
    public GameObject? obj_Wearing;
    public GameObject? obj_VIP;
    public Popup_Skin? popup_Skin;

    /// <summary>The tab the card belongs to (0 hair, 1 hand, 2 body, 3 full set).</summary>
    public int tab;

    public void Btn_Select()
    {
        SoundManager.Existing?.PlayClick();
        popup_Skin?.Btn_SelectSkin(this);
    }

    public bool isSelecting => obj_Selecting != null && obj_Selecting.ActiveSelf;
    public bool isWearing => obj_Wearing != null && obj_Wearing.ActiveSelf;
    public bool isLockShown => obj_Lock != null && obj_Lock.ActiveSelf;

    public void SetSelecting(bool on) => obj_Selecting?.SetActive(on);
    public void SetWearing(bool on) => obj_Wearing?.SetActive(on);
}

/// <summary>A card background look: a vertical gradient.</summary>
public readonly record struct CardLook(Color Top, Color Bottom)
{
    public void ApplyTo(Image? image)
    {
        if (image == null) return;
        image.Color = Top;
        image.GradientBottom = Bottom;
    }
}

/// <summary>Scene holder of the shop's preview models and camera; no behaviour of its own.</summary>
public sealed class ModelSkinShopManager : Component
{
    public List<ModelChar> modelCharScripts = new();
    public SkinPreview? camSkin;
}

/// <summary>Scene holder describing one skin on screen; no behaviour of its own.</summary>
public sealed class ObjectSkinUI : Component
{
    public int idSkin;
    public string keyID = "";
    public bool isUSe;
    public bool isOwn;
    public RectTransform? rectTransform;
    public float localPosX;
    public int cost;
}

/// <summary>What the shop asks of the home screen it was opened from.</summary>
public interface ISkinShopHome
{
    /// <summary>The home characters re-dress from the save record.</summary>
    void BackToSkinCur();

    /// <summary>Shows or hides the home screen's gold-offer button.</summary>
    void ShowBtnOfferGold(bool show);
}
