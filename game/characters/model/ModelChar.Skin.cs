using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Rendering;

namespace PocketParty.Game;

public sealed partial class ModelChar
{
    public void WearSkinByGameSave(bool isRemoveOld)
    {
        var save = DataManager.Existing?.gameSave;
        if (save != null)
        {
            idSkin_Full = save.idSkin_Full;
            idSkin_Hair = save.idSkin_Hair;
            idSkin_Hand = save.idSkin_Hand;
            idSkin_Body = save.idSkin_Body;
        }
        WearSkinByIDCur(isRemoveOld);
    }

    public void WearSkinByIDCur(bool isRemoveOld)
    {
    }

    public void ReloadMaterial_Body()
    {
    }
}
