using PocketParty.Engine.Core;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>Quick play's rank of one minigame as lit stars: rank 0 lights one star, rank 4 all five.</summary>
public sealed class NodeProgressBar : Component
{
    public Minigame minigameCur = Minigame.None;
    /// <summary>Lit-star pictures, one per rank.</summary>
    public Image[] listStarOn = Array.Empty<Image>();
    public Texture? sprite_NodeBlack, sprite_NodeGreen, sprite_NodeRed;

    public void Refresh(Minigame minigame, int stateNodeCur) => Refresh(minigame, stateNodeCur, RankOf(minigame));

    /// <summary>Lights the stars of <paramref name="rank"/> (the rank a result started from).</summary>
    public void Refresh(Minigame minigame, int stateNodeCur, int rank)
    {
        minigameCur = minigame;
        for (int i = 0; i < listStarOn.Length; i++)
            listStarOn[i]?.GameObject.SetActive(rank >= i);
    }

    /// <summary>The quick-play rank of a minigame; −1 (no star) when the record has no entry for it.</summary>
    public static int RankOf(Minigame minigame)
    {
        var list = DataManager.Existing?.gameSave.list_Minigames;
        if (list == null) return -1;
        int i = (int)minigame;
        if (i >= 0 && i < list.Length && list[i] != null && list[i].id == i) return list[i].rankQuickGame;
        for (int k = 0; k < list.Length; k++)
            if (list[k] != null && list[k].id == i) return list[k].rankQuickGame;
        return -1;
    }
}
