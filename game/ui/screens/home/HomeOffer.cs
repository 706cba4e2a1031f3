namespace PocketParty.Game;

/// <summary>Which full-set skins the home stand may offer.</summary>
public static class HomeOffer
{
    /// <summary>
    /// The preferred sets that are real, still locked and shown on this platform; with at most one of those,
    /// every other such set joins (preferred ones first, no repeats).
    /// </summary>
    public static List<int> Candidates(int[]? preferred, Data_Skin[] fulls, Skin_Save[] saves, bool isIOS)
    {
        var list = new List<int>();
        if (preferred != null)
            for (int i = 0; i < preferred.Length; i++)
            {
                int id = preferred[i];
                if (Offerable(id, fulls, saves, isIOS) && !list.Contains(id)) list.Add(id);
            }
        if (list.Count <= 1)
            for (int id = 0; id < fulls.Length; id++)
                if (Offerable(id, fulls, saves, isIOS) && !list.Contains(id)) list.Add(id);
        return list;
    }

    /// <summary>A full set that exists in the catalogue and the record, is locked and is not hidden here.</summary>
    public static bool Offerable(int id, Data_Skin[] fulls, Skin_Save[] saves, bool isIOS)
    {
        if (id < 0 || id >= fulls.Length || id >= saves.Length) return false;
        if (saves[id] == null || saves[id].isUnlock) return false;
        return !(isIOS && fulls[id].HideOnIOS);
    }
}
