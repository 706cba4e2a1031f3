using PocketParty.Engine.Core;

namespace PocketParty.Game;

/// <summary>
/// What the model and the screen tag need from the character that owns them. `Character` implements it
/// (explicitly where its members are fields), so the model and tag stay independent of the character code.
/// </summary>
public interface ICharacterLink
{
    int idChar { get; }
    string username { get; }
    /// <summary>Raises the character's tag by that many pixel units.</summary>
    int level { get; }
    /// <summary>Race position; 0 is the leader (wears the crowns).</summary>
    int top { get; }
    bool isAlive { get; }
    ModelChar? modelChar { get; }
    /// <summary>Point the tag follows.</summary>
    Transform? tran_IndicatorTarget { get; }
    Indicator? indicator { get; set; }
    void AniEvent_ApplyDamage();
    void AniEvent_EndAttack();
}
