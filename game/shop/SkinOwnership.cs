using PocketParty.Engine.Logging;

namespace PocketParty.Game;

/// <summary>Whether the player owns a hair or hand skin, as the offers of skins to win read it.</summary>
public static class SkinOwnership
{
    /// <summary>Not bought, and not hidden on the platform the game runs on.</summary>
    public static bool IsAvailable(Skin_Save? entry, Data_Skin? def, bool isIOS) =>
        entry != null && !entry.isBuy && !(isIOS && def != null && def.HideOnIOS);

    /// <summary>
    /// Hair and hand skins: false when an entry with the skin's key is still available, true otherwise
    /// (also when no entry has the key). Any other kind is reported and counts as not owned.
    /// </summary>
    public static bool CheckDataSkinIsOwn(Data_Skin d)
    {
        var game = GameManager.Existing;
        var save = DataManager.Existing?.gameSave;
        if (d == null) { Log.Error("CheckDataSkinIsOwn bi loi~"); return false; }
        return CheckDataSkinIsOwn(d, save, game?.isIOS ?? false, game);
    }

    public static bool CheckDataSkinIsOwn(Data_Skin d, GameSave? save, bool isIOS, GameManager? game)
    {
        Skin_Save[]? entries;
        Data_Skin[]? defs;
        switch (d.type)
        {
            case CharSkin_Type.Hat: entries = save?.listSkins_Hair; defs = game?.arrayDataSkin_Hair; break;
            case CharSkin_Type.Hand: entries = save?.listSkins_Hand; defs = game?.arrayDataSkin_Hand; break;
            default:
                Log.Error("CheckDataSkinIsOwn bi loi~");
                return false;
        }
        if (entries == null) return true;
        for (int i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            if (e == null || e.keyID != d.keyID) continue;
            var def = defs != null && i < defs.Length ? defs[i] : d;
            if (IsAvailable(e, def, isIOS)) return false;
        }
        return true;
    }
}
