using System.Numerics;
using PocketParty.Engine.Animation;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Particles;
using PocketParty.Engine.Physics;
using PocketParty.Engine.Rendering;

namespace PocketParty.Game;

/// <summary>
/// The visible body of a character: wears skins (body colour or texture, eyelid colour, parts on bones),
/// shows the face chosen by the state, forwards the punch events and swaps to a breakable death model.
/// Build one with <see cref="ModelCharBuilder.Create"/>.
/// </summary>
public sealed partial class ModelChar : Component
{
    public Data_Skin? dataSkin;
    public int idSkin_Full = -1;
    public int idSkin_Hair = -1;
    public int idSkin_Hand = -1;
    public int idSkin_Body;
    public int idColor;

    /// <summary>Flat arrow under the character, tinted with its colour.</summary>
    public MeshRenderer? sprite_ArrowForward;
    /// <summary>The punch volume (set by the character code; the model only holds it).</summary>
    public Component? collider_AttackChar;
    /// <summary>Point in front of the chest where the punch volume belongs.</summary>
    public Transform? tran_AttackPoint;
    public List<GameObject> obj_shoes = new();
    public ParticleSystem? effect_TrailBooster;
    public List<MeshRenderer> meshBody = new();
    public List<MeshRenderer> meshColor = new();

    public int idBrown;
    public int idLid = -1;
    public int idEye;
    public int idMounth = 7;
    public List<GameObject> list_Brown = new();
    public List<GameObject> list_Lid = new();
    public List<GameObject> list_Eye = new();
    public List<GameObject> list_Mounth = new();

    public GameObject? obj_Animation;
    public GameObject? obj_Death;
    public ModelDeath[] listModelDeath = Array.Empty<ModelDeath>();
    public ICharacterLink? character;
    public Animator? animator;
    public SkinModel[] listSkinModel = Array.Empty<SkinModel>();

    /// <summary>Blob shadow under the feet.</summary>
    public GameObject? obj_Shadow;

    /// <summary>Blood splash played with a body death, in the character's colour.</summary>
    public ParticleSystem? effectBlood;

    /// <summary>The minigame being played, for the rules that differ by minigame (null: none).</summary>
    public static Func<Minigame>? CurrentMinigame { get; set; }

    private static Minigame MinigameNow()
    {
        try { return CurrentMinigame?.Invoke() ?? Minigame.None; }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi CurrentMinigame: " + e.Message); return Minigame.None; }
    }

    /// <summary>Sets the four face indices in the order brow / eye / lid / mouth and shows them.</summary>
    public void SetFace(int brown, int eye, int lid, int mounth)
    {
        idBrown = brown; idEye = eye; idLid = lid; idMounth = mounth;
        ReloadFace();
    }

    /// <summary>
    /// Sets the face a state shows on entry (brow / eye / lid / mouth) and refreshes it; states without their
    /// own face only refresh. Returns whether the state has a face of its own.
    /// </summary>
    public bool SetFaceFor(Char_State state)
    {
        switch (state)
        {
            case Char_State.Damaged: SetFace(2, 1, -1, 1); return true;
            case Char_State.Idle: SetFace(0, 0, -1, 3); return true;
            case Char_State.Win: SetFace(4, 0, 0, 2); return true;
            case Char_State.Lose: SetFace(0, 0, 2, 0); return true;
            default: ReloadFace(); return false;
        }
    }

    public void ReloadFace()
    {
        ShowOnly(list_Brown, idBrown);
        ShowOnly(list_Lid, idLid);
        ShowOnly(list_Eye, idEye);
        ShowOnly(list_Mounth, idMounth);
    }

    private static void ShowOnly(List<GameObject> list, int index)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var go = list[i];
            if (go == null || go.IsDestroyed) continue;
            bool on = i == index;
            if (go.ActiveSelf != on) go.SetActive(on);
        }
    }

    public void AniEvent_ApplyDamage()
    {
        // The punch volume hangs on the chest bone and takes its place the moment it comes out.
        animator?.RealizePose();
        character?.AniEvent_ApplyDamage();
    }

    private Func<bool>? _punchOut;

    /// <summary>
    /// For match characters: with no window, the bones are posed only while the punch volume is out, the one
    /// thing in play that reads them.
    /// </summary>
    public void PoseOnlyForPunch()
    {
        if (animator == null) return;
        animator.PoseNeeded = _punchOut ??= PunchOut;
        animator.PoseOnDemand = true;
    }

    private bool PunchOut() => collider_AttackChar is { } p && p.GameObject.ActiveSelf;

    public void AniEvent_EndAttack() => character?.AniEvent_EndAttack();

    protected override void Awake() => ReloadFace();
}
