using System.Numerics;

namespace PocketParty.Game;

// What characters read from a minigame's map. Each minigame's controller implements the view of its own
// map, so a minigame's character rules stay inside that minigame.

/// <summary>A minigame that reacts when one of its characters dies (a list of the living, attached pieces).</summary>
public interface IMinigame_CharDeath
{
    void OnCharDie(Character character);
}

/// <summary>A minigame whose own rule picks a bot's next move target.</summary>
public interface IMinigame_BotRetarget
{
    /// <summary>Called every physics step while the bot runs; updates <see cref="AIBot.pos_TargetMove"/> when due.</summary>
    void RetargetBot(AIBot bot);
}

/// <summary>A minigame with its own revive point (for example the first standing block).</summary>
public interface IMinigame_RespawnPoint
{
    /// <summary>The point a revived character reappears around, before the minigame's spread and height.</summary>
    bool TryGetRespawnPoint(Character character, out Vector3 position);
}

/// <summary>A minigame where ground can vanish under a bot although a ray still finds it (a fallen block).</summary>
public interface IMinigame_GroundCheck
{
    /// <summary>False when the bot stands over ground that no longer carries it.</summary>
    bool IsGroundStanding(AIBot bot);
}

/// <summary>The hit-and-run boats as the characters see them; boat index equals <see cref="Character.idChar"/>.</summary>
public interface IHitAndRun_CharMap
{
    bool IsShowingBalloon(int idChar);
    bool IsShowingBomb(int idChar);
    /// <summary>Seconds a balloon stands before it goes.</summary>
    float timeBallStanding { get; }
    /// <summary>The character's boat reacts to its burst balloon.</summary>
    void BalloonBurst_MoveBoat(int idChar, bool isPlayer);
}

/// <summary>A block of the skewer gauntlet as a bot sees it.</summary>
public interface ISkewerScurry_BotBlock
{
    bool isDanger { get; }
    Vector3 Position { get; }
}

/// <summary>The skewer gauntlet's rows of blocks as a bot sees them.</summary>
public interface ISkewerScurry_BotMap
{
    bool isActive { get; }
    float widthBlock { get; }
    float heightBlock { get; }
    int RowCount { get; }
    IReadOnlyList<ISkewerScurry_BotBlock> GetRow(int index);
    /// <summary>The blocks that are safe right now.</summary>
    IReadOnlyList<ISkewerScurry_BotBlock> blocksClear { get; }
}

/// <summary>The slope's ordered move targets.</summary>
public interface ISidestepSlope_BotMap
{
    IReadOnlyList<Vector3> listTargetMove { get; }
}

/// <summary>The cutting board: centre and size of its box.</summary>
public interface IOnTheCuttingBoard_BotMap
{
    Vector3 BoardCenter { get; }
    Vector3 BoardSize { get; }
}

/// <summary>The ghost arena's walkable zone and its bosses.</summary>
public interface IGhostChaser_BotMap
{
    Vector3 ZoneCenter { get; }
    Vector3 ZoneSize { get; }
    int BossCount { get; }
    Vector3 GetBossPosition(int index);
    float GetBossRangeDetectAI(int index);
}
