/*
 * Drives the boot and the scene changes without any real screens. ShowCurrentForm marks the
 * character as selected on the GameManager, and Update grows the fill value that the boot waits
 * on. ChangeForm and ChangeForm_Gameplay share one busy flag: each raises it and loads its scene
 * after a delay, and Update lowers it once that load is done.
 */
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Scenes;
using PocketParty.Engine.Sequences;
using Timer = PocketParty.Engine.Sequences.Timer;

namespace PocketParty.Game;

/// <summary>
/// Stands in for the screen manager and the loading screen so the boot runs to its end: fills a bar
/// at 0.25 per second while loading, passes the character choice at once (character 0) and changes
/// scenes directly.
/// </summary>
public sealed class PlaceholderScreens : Component, IScreenFlow
{
    /// <summary>
    /// Reaching the 1.2 that a normal build's boot waits for takes 1.2 / 0.25 = 4.8 seconds of
    /// loading.
    /// </summary>
    public const float speedLoading = 0.25f;

    private float _fill;
    private SceneLoadHandle? _async;
    private bool _changing;

    public float fillAmountProcess => _fill;

    /// <summary>True while a scene change it started is under way.</summary>
    public bool isChangingForm => _changing;

    protected override void Update()
    {
        var game = GameManager.Existing;
        if (game != null && game.isFormLoading_Proccess) _fill += speedLoading * World.Time.FrameDelta;
        // During the delay _async is still null, so the flag stays up until the timer has fired
        // and the load has finished.
        if (_changing && _async != null && _async.IsDone) { _changing = false; _async = null; }
    }

    public void ShowCurrentForm()
    {
        var game = GameManager.Existing;
        if (game == null) return;
        var save = DataManager.Existing?.gameSave;
        if (save != null && !save.isSelectCharacter) Log.Warning("Placeholder loading screen: character 0 chosen");
        game.isSelectedChar = true;
    }

    public void ChangeForm(string formNext, float delay)
    {
        if (_changing) return;
        _changing = true;
        Log.Warning("ChangeForm" + formNext);
        Timer.Schedule(this, delay, () => _async = World.Scenes.LoadAsync(formNext));
    }

    public void ChangeForm_Gameplay(float delay)
    {
        // Checked before choosing, because ChooseNextMinigame can advance the saved order and a
        // refused call must not skip a minigame.
        if (_changing) return;
        var game = GameManager.Existing;
        var save = DataManager.Existing?.gameSave;
        if (game == null || save == null) return;
        bool bosses = PluginManager.Existing?.OpenMinigameBosses ?? true;
        var choice = Progression.ChooseNextMinigame(game, save, bosses);
        if (choice.kind == MinigameChoiceKind.None)
        {
            Log.Error("Lỗi ChangeForm_Gameplay: no minigame can be played yet; going home");
            // _changing is still false here; raising it earlier would make ChangeForm return at
            // once.
            ChangeForm(GameScenes.Home, delay);
            return;
        }
        _changing = true;
        Log.Warning("ChangeForm_Gameplay" + (choice.kind switch
        {
            MinigameChoiceKind.DeveloperOverride => "0",
            MinigameChoiceKind.QuickPlay => "1",
            MinigameChoiceKind.NextInOrder => "2",
            _ => "3",
        }));
        string scene = GameScenes.Gameplay(choice.minigame);
        Timer.Schedule(this, delay, () => _async = World.Scenes.LoadAsync(scene));
    }
}
