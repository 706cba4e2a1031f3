using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Game;

/// <summary>
/// Base of every minigame's match controller. This is the part the characters read; the match flow
/// (seating, dressing, tags, camera intro, the per-step driver, the end) comes with the match framework,
/// which completes this class. A controller registers itself as <see cref="GameManager.minigameManager"/>.
/// </summary>
public abstract class Minigame_Manager : Component
{
    public Minigame minigame;
    public bool isGameplay_Intro;
    public bool isGameplay_Start;
    public bool isGameplay_End;
    public float speedChar = 60f;
    public int maxCharacter = 10;
    /// <summary>Range in seconds of a bot's idle pause.</summary>
    public Vector2 timeAI_Idle = new(0.2f, 1.5f);
    /// <summary>Range in seconds of a bot's run burst.</summary>
    public Vector2 timeAI_Run = new(2f, 6f);
    public int amountAIReviveFree;
    /// <summary>The player revives without the revive popup.</summary>
    public bool isPlayerReviveFree;
    /// <summary>Some character has crossed the finish line.</summary>
    public bool hasCharFinishLine;
    /// <summary>The match's characters; index 0 is the player.</summary>
    public readonly List<Character> listChars = new();
    /// <summary>Start node per character index.</summary>
    public readonly List<Vector3> nodes_Start = new();
    /// <summary>Characters that crossed the finish line, in crossing order.</summary>
    public readonly List<Character> listCharsWon = new();

    /// <summary>The running controller, or null outside a match.</summary>
    public static Minigame_Manager? Current => GameManager.Existing?.minigameManager as Minigame_Manager;

    protected override void Awake()
    {
        var gm = GameManager.Existing;
        if (gm != null) gm.minigameManager = this;
        ModelChar.CurrentMinigame = s_currentMinigame;
    }

    private static readonly Func<Minigame> s_currentMinigame = () => Current?.minigame ?? Minigame.None;

    /// <summary>Start node of a character index; the origin when the map has none for it.</summary>
    public Vector3 GetNodeStart(int idChar) =>
        idChar >= 0 && idChar < nodes_Start.Count ? nodes_Start[idChar] : Vector3.Zero;

    /// <summary>The track's checkpoints in track order, for the minigames that have them.</summary>
    public virtual IReadOnlyList<Collider_Checkpoint>? Checkpoints => null;

    /// <summary>Shows the pooled hit effect at a position in the character's colour.</summary>
    public virtual void Create_EffectDamaged(Vector3 position, Character character) { }

    /// <summary>Whether the scene has already created its end-of-match popup.</summary>
    public virtual bool HasPopupEndGame => false;

    /// <summary>Opens the revive popup; <paramref name="reborn"/> is its revive action.</summary>
    public virtual void ShowPopup_Revive(Action reborn) { }
}
