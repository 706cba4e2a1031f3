using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;

namespace PocketParty.Game;

/// <summary>Starts the podium character's cup pose on the trophy scene's first frame.</summary>
public sealed class Scene_NangCupManager : Component
{
    /// <summary>The player character of the scene, when one is placed; its model is animated.</summary>
    public Player? player;
    /// <summary>The model animated when no player character is placed (the podium model alone).</summary>
    public ModelChar? modelChar;
    public string nangCup = "VictoryCup";
    public string nangCupIdle = "VictoryCupHold";

    public ModelChar? Model => player?.modelChar ?? modelChar;

    protected override void Start() => PlayScript();

    /// <summary>Plays the cup state by name straight away (no trigger, no blend).</summary>
    public void PlayScript()
    {
        var animator = Model?.animator;
        if (animator == null) { Log.Error("Lỗi PlayScript: the trophy scene has no character to animate"); return; }
        animator.Play(nangCup);
    }
}
