using PocketParty.Engine.Core;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>
/// The touch hint of a match: hidden while a touch is held, it counts the presses after the start and
/// goes for good after <see cref="maxRelease"/> of them (3 for a newer player, 1 later).
/// </summary>
public sealed class Tutorial : Component
{
    public int amountRelease;
    public int maxRelease = 3;
    public GameObject? obj_All;
    public Label? txt_Hold;
    public CanvasGroup? canvasGroup;

    protected override void Start()
    {
        var save = DataManager.Existing?.gameSave;
        var plugin = PluginManager.Existing;
        if (save == null) return;
        long start = plugin?.NodeStart_WinAll ?? 5, step = plugin?.NodeIncease_WinAll ?? 1;
        maxRelease = save.levelEnded < start + (long)save.amountWinAll * step ? 3 : 1;
    }

    protected override void Update()
    {
        var form = Form_Gameplay.ins;
        var mm = form?.minigameManager;
        bool hidden = SceneManager.ins?.IsOpenPopUp() == true
            || (form?.player != null && form.player.isFinish)
            || (form != null && form.isShowingTutBooster);
        if (canvasGroup != null) canvasGroup.Alpha = hidden ? 0f : 1f;
        if (txt_Hold != null && mm != null && !ReferenceEquals(txt_Hold.Text, mm.touchHint)) txt_Hold.Text = mm.touchHint;
        if (mm == null || !mm.isGameplay_Start) return;
        var input = World.Input;
        if (amountRelease < maxRelease)
        {
            if (input.PointerDown)
            {
                amountRelease++;
                obj_All?.SetActive(false);
            }
            else if (input.PointerHeld) obj_All?.SetActive(false);
            else obj_All?.SetActive(true);
        }
        if (amountRelease >= maxRelease) GameObject.SetActive(false);
    }
}
