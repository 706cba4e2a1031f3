namespace PocketParty.Game;

// Shared enumerations. Value names double as text keys (save keys, scene names, animation
// parameter names), so never rename or renumber a value.

public enum Minigame
{
    None = 0,
    Quorvel = 1,
    WackyRun = 2,
    SnakeBlock = 3,
    PlatformPush = 4,
    HitAndRun = 5,
    SidestepSlope = 6,
    SkewerScurry = 7,
    GhostChaser = 8,
    OnTheCuttingBoard = 9,
    Slither = 10,
}

public enum Char_State
{
    None = 0,
    Attack = 1,
    Damaged = 2,
    Death = 3,
    Idle = 4,
    Ragdoll = 5,
    Run = 6,
    Win = 7,
    Lose = 8,
}

public enum FormUI
{
    None = 0,
    Form_Loading = 1,
    Form_Home = 2,
    Form_GamePlay = 3,
    Form_EndGame = 4,
}

public enum PopupUI
{
    None = 0,
    Popup_Rate = 1,
    Popup_EndGame = 2,
    Popup_Revive = 3,
    Popup_Settings = 4,
    Popup_Skin = 5,
    Popup_Offer = 6,
    Popup_SelectMiniGame = 7,
    Popup_OutFit = 8,
    Popup_Earning = 9,
    Popup_OfferFreeSkin = 10,
    Popup_NoAds = 11,
    Popup_ChangeDifficulty = 12,
    Popup_Minigame = 13,
    Popup_FreeMoney = 14,
}

/// <summary>Animation parameters; the prefix gives the kind: B_ bool, F_ float, T_ trigger.</summary>
public enum AniParam
{
    None = 0,
    B_Damaged = 1,
    B_Drown = 2,
    B_Lose = 3,
    B_Win = 4,
    F_RunForm = 5,
    F_Speed = 6,
    T_Attack = 7,
    T_BackHit = 8,
    T_FrontHit = 9,
    B_StyleDance = 10,
    T_Dances = 11,
    T_IdleHome = 12,
    T_IdleScratchHead = 13,
    T_IdleWaveHand = 14,
    T_VictoryCup = 15,
}

/// <summary>Object tags, compared by the value's name.</summary>
public enum Tag
{
    None = 0,
    KillZone = 1,
    Character = 2,
    Player = 3,
}

/// <summary>How a character is killed.</summary>
public enum ColliderKillChar
{
    None = 0,
    HorizontalSlice = 1,
    VerticalSlice = 2,
    Smash = 3,
    Water = 4,
    Bomb = 5,
    TakenAndEated = 6,
}

/// <summary>Type of a remote-configuration value.</summary>
public enum TypeValue
{
    None = 0,
    Bool = 1,
    Integer = 2,
    Long = 3,
    Float = 4,
    Double = 5,
    String = 6,
}

/// <summary>The bone a skin part hangs on.</summary>
public enum CharSkin_Skeleton
{
    None = 0,
    Head = 1,
    R_Hand = 2,
    L_Hand = 3,
    L_Foot = 4,
    R_Foot = 5,
    Spine = 6,
    Spine2 = 7,
    L_Shoulder = 8,
    L_Arm = 9,
    L_ForeArm = 10,
}

public enum CharSkin_Type
{
    None = 0,
    Hat = 1,
    Body = 2,
    Hand = 3,
    Face = 4,
    Set = 5,
}

/// <summary>States of the cutting-board boss.</summary>
public enum BossState
{
    Idle = 0,
    LeftHandUp = 1,
    LeftHit = 2,
    RightHandUp = 3,
    RightHit = 4,
}

/// <summary>Side a skewer trap comes from.</summary>
public enum SkewerScurry_TrapPos
{
    Top = 0,
    Down = 1,
    Left = 2,
    Right = 3,
}
