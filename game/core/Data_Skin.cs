using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Game;

/// <summary>One authored skin. Textures and icons are ids (see game/content/README.md for their form).</summary>
public sealed class Data_Skin
{
    public string keyID = "";
    public CharSkin_Type type;
    public string nameCharSkin = "";
    public int idColor = -1;
    public Color colorEyelid = Color.White;
    /// <summary>Texture id, empty for none (the body then takes its palette colour).</summary>
    public string texure_Skin = "";
    public string icon = "";
    public int cost;
    public int amountVideoAds;
    public bool isFree;
    public bool isVip;
    public bool HideOnIOS;
    public CharSkin_Component[] listComponent = Array.Empty<CharSkin_Component>();
}

/// <summary>
/// One 3D part of a skin: the bone it hangs on, its local pose, and the part to build, named by kind
/// (for example "TopHat", "Sword") with its colours.
/// </summary>
public sealed class CharSkin_Component
{
    public CharSkin_Skeleton skeleton;
    public Vector3 pos_Skin;
    public Vector3 rot_Skin;
    public Vector3 scale_Skin = Vector3.One;
    /// <summary>Part kind; empty means no part template.</summary>
    public string obj_3D = "";
    public Color color = Color.White;
    public Color color2 = Color.White;
}
