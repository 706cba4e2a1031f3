using PocketParty.Engine.Core;
using PocketParty.Engine.Particles;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>A character standing on the home screen: its model and the bits of screen around it.</summary>
public sealed class CharacterFormHome : Component
{
    public ModelChar? modelChar;
    public GameObject? obj_BtnUnlockSkin;
    public GameObject? obj_CharSelected;
    public Image? img_ArrowCharSelected;
    public ParticleSystem? effect_ChangeSkin;
}
