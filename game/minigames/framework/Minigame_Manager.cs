using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Physics;
using PocketParty.Engine.Rendering;
using PocketParty.Engine.Time;
using Timer = PocketParty.Engine.Sequences.Timer;

namespace PocketParty.Game;

/// <summary>How a minigame is won.</summary>
public enum MatchFamily
{
    /// <summary>Finish the track and its run-out before the clock ends.</summary>
    Race,
    /// <summary>Be alive when the clock ends.</summary>
    Survival,
}

/// <summary>
/// Base of every minigame's match controller: seats and dresses the bots, hands out tags, runs the camera
/// intro, flips the match from intro to play to end, drives the characters once per physics step and
/// decides who wins. A controller registers itself as <see cref="GameManager.minigameManager"/>.
///
/// How the gameplay screen runs a match:
/// <code>
/// var mm = MapLibrary.Create(world, mapId, out var error);   // null (error logged, naming the map) when broken
/// mm.host = this;                                            // the screen implements IMatchHost
/// mm.listChars.Add(player);                                  // index 0 is always the player (CharacterFactory.CreatePlayer)
/// mm.listIndicators.Add(indicatorPlayer);                    // optional: missing tags are made from prefab_Indicator
/// // first frame: the controller runs InitGame (bots, looks, names, tags, camera intro);
/// // when the glide ends it sets isGameplay_Intro and calls host.UIIntroGame() — offer Start.
/// mm.StartGame();                                            // Start pressed; calls host.UIStartGame()
/// // the screen's clock ticks every 0.9 s (host.timeCur) and, when it goes below 0:
/// mm.EndGame();
/// // the controller asks for the end-of-match popup through host.ShowPopup_EndGame(isWin, 0).
/// </code>
/// A subclass calls <see cref="InitGame"/> on its first frame and <see cref="DriveMatch"/> every physics step.
/// </summary>
public abstract class Minigame_Manager : Component
{
    /// <summary>Seconds from the end of a match (or the player's win) to the end-of-match popup.</summary>
    public const float timeDelayPopupEnd = 3f;
    /// <summary>Seconds before the camera starts its glide to the start view.</summary>
    public const float timeDelayIntro = 1.5f;
    /// <summary>The ranking starts when the clock shows this or less.</summary>
    public const int timeStartRanking = 26;
    /// <summary>`top` of a dead character in the ranking.</summary>
    public const int topDead = 50;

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
    public int pointIntelligence_StartMin = 20;
    public int pointIntelligence_StartRange = 60;
    public int amountAIReviveFree;
    /// <summary>The player revives without the revive popup.</summary>
    public bool isPlayerReviveFree;
    /// <summary>Some character has crossed the finish line.</summary>
    public bool hasCharFinishLine;
    /// <summary>Fog colour of the map; fully transparent black means no fog.</summary>
    public Color colorFog = new(0f, 0f, 0f, 0f);
    /// <summary>The match's characters; index 0 is the player.</summary>
    public readonly List<Character> listChars = new();
    /// <summary>Template copied for each missing bot.</summary>
    public Template? prefab_AIBot;
    /// <summary>Start node per character index.</summary>
    public readonly List<Vector3> nodes_Start = new();
    /// <summary>Template copied for each missing tag; built on <see cref="IndicatorLayer"/>.</summary>
    public Template? prefab_Indicator;
    /// <summary>One tag per character, same index.</summary>
    public readonly List<Indicator> listIndicators = new();
    public Template? prefab_EffectDamaged;
    /// <summary>Pool of hit effects.</summary>
    public readonly List<EffectDamaged> list_EffectsDamaged = new();
    /// <summary>Characters that crossed the finish line, in crossing order.</summary>
    public readonly List<Character> listCharsWon = new();

    /// <summary>The screen around the match; a detached stand-in is used until one is given.</summary>
    public IMatchHost? host;

    private DetachedMatchHost? _detached;
    private bool _isInit;
    private Transform? _ownIndicatorLayer;
    private int[] _rankOrder = Array.Empty<int>();
    private float[] _rankKey = Array.Empty<float>();

    /// <summary>
    /// A controller's static instance while it is alive in the current world (a controller of an earlier world,
    /// such as one a test left behind, does not count).
    /// </summary>
    protected static T? Live<T>(T? ins) where T : Minigame_Manager =>
        ins != null && ins.IsAlive && ReferenceEquals(ins.World, World.Current) ? ins : null;

    /// <summary>The running controller, or null outside a match.</summary>
    public static Minigame_Manager? Current => GameManager.Existing?.minigameManager as Minigame_Manager;

    /// <summary>How this minigame is won.</summary>
    public virtual MatchFamily family => MatchFamily.Survival;

    /// <summary>The touch hint's caption: how the player moves in this minigame.</summary>
    public virtual string touchHint => "HOLD & DRAG";

    /// <summary>Bots run at <see cref="speedChar"/> times this.</summary>
    protected virtual float botSpeedFactor => 1f;

    /// <summary>Whether the bots get a skill value.</summary>
    protected virtual bool usesBotSkill => false;

    /// <summary>Seconds of the intro before the camera glides to the start view.</summary>
    protected virtual float introDelay => timeDelayIntro;

    /// <summary>The screen in use (the detached stand-in when none was given).</summary>
    public IMatchHost Host => host ?? (_detached ??= new DetachedMatchHost());

    /// <summary>The player's character (entry 0), or null.</summary>
    public Player? player => listChars.Count > 0 ? listChars[0] as Player : null;

    protected override void Awake()
    {
        ApplyFog();
        var gm = GameManager.Existing;
        if (gm != null) gm.minigameManager = this;
        ModelChar.CurrentMinigame = s_currentMinigame;
    }

    private static readonly Func<Minigame> s_currentMinigame = () => Current?.minigame ?? Minigame.None;

    private PhysicsSettings? _physicsBefore;

    /// <summary>
    /// Changes the world's physics settings while this controller lives (a map's own pull, fewer solver passes);
    /// <see cref="RestorePhysics"/> puts the world's own back.
    /// </summary>
    protected void UsePhysics(Action<PhysicsSettings> change)
    {
        var physics = PhysicsWorld.Of(World);
        _physicsBefore ??= physics.Settings.Clone();
        var s = physics.Settings.Clone();
        change(s);
        physics.Settings = s;
    }

    /// <summary>Pulls down with <paramref name="gravity"/> while this controller lives (a value that does not pull down pulls with 9.81).</summary>
    protected void UseGravity(float gravity) =>
        UsePhysics(s => s.Gravity = new Vector3(0f, float.IsFinite(gravity) && gravity < 0f ? gravity : -9.81f, 0f));

    /// <summary>Puts back the physics settings the world had before <see cref="UsePhysics"/>.</summary>
    protected void RestorePhysics()
    {
        if (_physicsBefore is not { } before) return;
        _physicsBefore = null;
        PhysicsWorld.Of(World).Settings = before;
    }

    /// <summary>Fog on in <see cref="colorFog"/>, or off when it is transparent black.</summary>
    public void ApplyFog()
    {
        try
        {
            var rs = Renderer.Of(World).Settings;
            var c = colorFog;
            if (c.R == 0f && c.G == 0f && c.B == 0f && c.A == 0f) rs.FogEnabled = false;
            else rs.SetFog(c);
        }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi SetFog: " + e.Message); }
    }

    /// <summary>Start node of a character index; the origin when the map has none for it.</summary>
    public Vector3 GetNodeStart(int idChar) =>
        idChar >= 0 && idChar < nodes_Start.Count ? nodes_Start[idChar] : Vector3.Zero;

    /// <summary>The track's checkpoints in track order, for the minigames that have them.</summary>
    public virtual IReadOnlyList<Collider_Checkpoint>? Checkpoints => null;

    /// <summary>Whether the scene has already created its end-of-match popup.</summary>
    public virtual bool HasPopupEndGame => Host.HasPopupEndGame;

    /// <summary>Opens the revive popup; <paramref name="reborn"/> is its revive action.</summary>
    public virtual void ShowPopup_Revive(Action reborn) => Host.ShowPopup_Revive(reborn);

    // ---- set-up -------------------------------------------------------------------------------

    /// <summary>Seats, names, dresses and tags everyone and starts the camera intro (once).</summary>
    public virtual void InitGame()
    {
        if (_isInit) return;
        _isInit = true;
        var game = GameManager.Existing;
        var data = DataManager.Existing;
        var save = data?.gameSave;
        var me = player;
        if (me == null)
        {
            Log.Error($"Lỗi InitGame: {GameObject.Name} has no player at index 0; the match is not set up");
            return;
        }
        if (nodes_Start.Count < maxCharacter)
            Log.Error($"Lỗi InitGame: {GameObject.Name} has {nodes_Start.Count} start nodes for {maxCharacter} characters");

        // 1. The player.
        me.idChar = 0;
        me.username = save?.username ?? me.username;
        me.speed = speedChar;
        if (me.modelChar?.collider_AttackChar is Collider_AttackChar myPunch) myPunch.charAttacker = me;
        me.modelChar?.WearSkinByGameSave(false);

        OnBeforeSeatBots();

        // 2. Names: the last one is never used.
        var names = game?.listUsernames ?? Array.Empty<string>();
        var nameOrder = new List<int>();
        for (int i = 0; i <= names.Length - 2; i++) nameOrder.Add(i);
        nameOrder.Shuffle();

        // 3. Colours: the last one is never given out; the player keeps its own at position 0.
        int colours = game?.listColorsChar.Length ?? 0;
        int myColour = me.modelChar?.idColor ?? 0;
        var colourOrder = new List<int>();
        for (int i = 0; i <= colours - 2; i++) if (i != myColour) colourOrder.Add(i);
        colourOrder.Shuffle();
        colourOrder.Insert(0, myColour);

        // 4. Bots.
        int levelEnded = save?.levelEnded ?? 0;
        int fullChance = Math.Min(levelEnded * 10, 30);
        for (int f = 1; f < maxCharacter; f++)
        {
            var bot = SeatBot(f);
            if (bot == null) continue;
            bot.idChar = f;
            bot.Transform.Position = GetNodeStart(f);
            if (bot.myRigidbody != null && !bot.myRigidbody.IsKinematic) bot.myRigidbody.Velocity = Vector3.Zero;
            SetFirstTarget(bot, f);

            int colour = f < colourOrder.Count ? colourOrder[f] : (colours > 1 ? f % (colours - 1) : 0);
            DressBot(bot, colour, fullChance, data);

            if (bot.modelChar?.collider_AttackChar is Collider_AttackChar punch) punch.charAttacker = bot;
            int nameAt = f - 1;
            bot.username = nameAt < nameOrder.Count ? names[nameOrder[nameAt]] : "Bot " + f;
            bot.GameObject.Name = "AIBot_" + bot.username;
            bot.speed = speedChar * botSpeedFactor;
            bot.amountRevive = amountAIReviveFree;
            SetBotExtras(bot, f);
        }

        // 5. Skill.
        if (usesBotSkill)
        {
            var skill = new List<int>();
            for (int i = 1; i <= maxCharacter; i++) skill.Add(i);
            skill.Shuffle();
            for (int f = 1; f < listChars.Count && f < skill.Count; f++)
                if (listChars[f] is AIBot b)
                    b.pointIntelligence = pointIntelligence_StartMin + pointIntelligence_StartRange * skill[f] / maxCharacter;
        }

        // 6. Tags.
        for (int l = 0; l < listChars.Count; l++)
        {
            if (listIndicators.Count <= l || listIndicators[l] == null)
            {
                var made = MakeIndicator(l);
                if (made == null) break;
                if (listIndicators.Count <= l) listIndicators.Add(made);
                else listIndicators[l] = made;
            }
            listIndicators[l].setUpIndicator(listChars[l]);
        }

        // 7. Camera intro.
        StartCameraIntro();
    }

    /// <summary>The bot at index f, reused when the list already holds one, else a copy of the template.</summary>
    private AIBot? SeatBot(int f)
    {
        if (f < listChars.Count && listChars[f] is AIBot reused) return reused;
        if (f < listChars.Count && listChars[f] != null)
        {
            Log.Error($"Lỗi InitGame: entry {f} of {GameObject.Name} is not a bot; it is left as it is");
            return null;
        }
        AIBot? bot = null;
        if (prefab_AIBot != null)
        {
            try { bot = World.Instantiate<AIBot>(prefab_AIBot, Transform.Parent); }
            catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi InitGame AIBot: " + e.Message); }
        }
        else bot = CharacterFactory.CreateBot(World, Transform.Parent);
        if (bot == null) { Log.Error($"Lỗi InitGame: {GameObject.Name} could not make bot {f}"); return null; }
        if (f < listChars.Count) listChars[f] = bot;
        else
        {
            while (listChars.Count < f) listChars.Add(null!);
            listChars.Add(bot);
        }
        return bot;
    }

    private void DressBot(AIBot bot, int colour, int fullChance, DataManager? data)
    {
        var model = bot.modelChar;
        if (model == null) return;
        var fulls = data != null && colour >= 0 && colour < data.list_IDFull_ByColor.Length ? data.list_IDFull_ByColor[colour] : null;
        int draw = World.Random.Range(0, 1000);
        if (draw < fullChance && fulls != null && fulls.Count > 0)
        {
            model.idSkin_Full = fulls[World.Random.Range(0, fulls.Count)];
            model.idSkin_Hair = -1;
            model.idSkin_Hand = -1;
            model.idSkin_Body = -1;
        }
        else
        {
            model.idSkin_Full = -1;
            model.idSkin_Hand = Pick(data?.list_IDHand_Available);
            model.idSkin_Hair = Pick(data?.list_IDHair_Available);
            model.idSkin_Body = colour;
        }
        model.WearSkinByIDCur(false);
    }

    private int Pick(List<int>? list) => list == null || list.Count == 0 ? -1 : list[World.Random.Range(0, list.Count)];

    private Indicator? MakeIndicator(int index)
    {
        try
        {
            var layer = IndicatorLayer;
            if (prefab_Indicator != null) return World.Instantiate<Indicator>(prefab_Indicator, layer);
            return IndicatorBuilder.Create(layer, "Indicator_" + index);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Lỗi InitGame Indicator: " + e.Message);
            return null;
        }
    }

    /// <summary>The screen layer tags go on: the screen's, or a canvas of the controller's own.</summary>
    public Transform IndicatorLayer
    {
        get
        {
            var layer = Host.IndicatorLayer;
            if (layer != null) return layer;
            if (_ownIndicatorLayer == null || _ownIndicatorLayer.GameObject.IsDestroyed)
                _ownIndicatorLayer = IndicatorBuilder.CreateCanvas(World).Transform;
            return _ownIndicatorLayer;
        }
    }

    /// <summary>Puts the camera at its intro pose and schedules the glide to the start view (a minigame with an intro of its own glides later, <see cref="GlideToStart"/>).</summary>
    protected virtual void StartCameraIntro()
    {
        var cam = camFollower.ins;
        if (cam == null)
        {
            // No rig to glide: the intro ends on its own time.
            Timer.Schedule(this, introDelay, OnIntroDone);
            return;
        }
        cam.Transform.LocalPosition = CameraIntroPosition(cam);
        cam.Transform.EulerAngles = cam.angleIntroGame;
        cam.actionStartGame = OnIntroDone;
        Timer.Schedule(this, introDelay, () =>
        {
            var c = camFollower.ins;
            if (c == null) return;
            // Framed when the glide begins, once every character is seated (and boarded).
            FrameStartView(c);
            c.state = 1;
        });
    }

    /// <summary>Sends the camera to the start view now; when it arrives the start button is offered.</summary>
    protected void GlideToStart()
    {
        var cam = camFollower.ins;
        if (cam == null) { OnIntroDone(); return; }
        FrameStartView(cam);
        cam.actionStartGame = OnIntroDone;
        cam.state = 1;
    }

    /// <summary>Farthest the start view moves back to show the whole line, as a share of its distance to the player.</summary>
    public const float startViewMaxPullBack = 2f;

    /// <summary>
    /// Moves the start view straight back until every character stands inside it, for the window's shape: the
    /// line-up is seen whole before the race, and the play pose then closes in.
    /// </summary>
    protected void FrameStartView(camFollower cam)
    {
        var view = cam.cam ?? Camera.Main;
        var me = player;
        if (view == null || me == null) return;
        float aspect = view.Aspect;
        float ty = MathF.Tan(view.FieldOfViewFor(aspect) * MathUtil.Deg2Rad * 0.5f);
        // Room left for the tags above the heads, the clock at the top and the Start button below.
        float tx = ty * aspect * 0.92f;
        ty *= 0.72f;
        var parent = cam.Transform.Parent;
        var eye = parent != null ? parent.TransformPoint(cam.localPositionStartGame) : cam.localPositionStartGame;
        var turn = MathUtil.Euler(cam.angleStartGame.X, cam.angleStartGame.Y, cam.angleStartGame.Z);
        var back = Quaternion.Conjugate(turn);
        float need = 0f;
        for (int i = 0; i < listChars.Count; i++)
        {
            var c = listChars[i];
            if (c == null || !c.isAlive) continue;
            var feet = c.Transform.Position - new Vector3(0f, CharacterFactory.PivotHeight, 0f);
            for (int k = 0; k < 2; k++)
            {
                var v = MathUtil.Rotate(back, feet + new Vector3(0f, k * (CharacterFactory.BodyHeight + 2f), 0f) - eye);
                need = MathF.Max(need, MathF.Max(MathF.Abs(v.X) / tx, MathF.Abs(v.Y) / ty) - v.Z);
            }
        }
        float most = Vector3.Distance(eye, me.Transform.Position) * startViewMaxPullBack;
        float pull = Math.Clamp(need, 0f, most);
        if (!(pull > 0.01f) || !float.IsFinite(pull)) return;
        var forward = MathUtil.Rotate(turn, Vector3.UnitZ);
        var moved = eye - forward * pull;
        cam.localPositionStartGame = parent != null ? parent.InverseTransformPoint(moved) : moved;
    }

    private void OnIntroDone()
    {
        if (isGameplay_Intro) return;
        isGameplay_Intro = true;
        Host.UIIntroGame();
    }

    /// <summary>Runs before the bots are seated (a minigame numbers its checkpoints here).</summary>
    protected virtual void OnBeforeSeatBots() { }

    /// <summary>The bot's first move target.</summary>
    protected virtual void SetFirstTarget(AIBot bot, int idChar) { }

    /// <summary>The minigame's own per-bot values (run-out time, knock-back …).</summary>
    protected virtual void SetBotExtras(AIBot bot, int idChar) { }

    /// <summary>Local position of the camera rig during the intro.</summary>
    protected virtual Vector3 CameraIntroPosition(camFollower cam) => cam.localPositionIntroGame;

    // ---- play ---------------------------------------------------------------------------------

    /// <summary>The player pressed Start.</summary>
    public virtual void StartGame()
    {
        if (isGameplay_Start) return;
        isGameplay_Start = true;
        Host.UIStartGame();
        OnStartGame();
    }

    /// <summary>A minigame starts its hazards here.</summary>
    protected virtual void OnStartGame() { }

    /// <summary>The clock ran out (or the minigame's own end came).</summary>
    public virtual void EndGame()
    {
        if (isGameplay_End) return;
        isGameplay_End = true;
        if (family == MatchFamily.Race)
        {
            Timer.Schedule(this, timeDelayPopupEnd, OpenPopupLossUnlessWon);
            return;
        }
        if (HasPopupEndGame) return;
        var me = player;
        if (me != null && me.isAlive)
        {
            FaceCamera(me);
            var cam = camFollower.ins;
            if (cam != null) cam.state = 4;
            Host.ShowConfetti();
        }
        Timer.Schedule(this, timeDelayPopupEnd, () =>
        {
            if (HasPopupEndGame) return;
            var p = player;
            Host.ShowPopup_EndGame(p != null && p.isAlive, 0f);
        });
    }

    private void OpenPopupLossUnlessWon()
    {
        if (HasPopupEndGame) return;
        // A player who crossed the line is still running out: its own win opens the popup.
        var me = player;
        if (me != null && me.isFinish) return;
        Host.ShowPopup_EndGame(false, 0f);
    }

    /// <summary>One physics step of the match: does nothing before the start or while a screen loads.</summary>
    protected void DriveMatch()
    {
        if (Host.isChangingForm) return;
        if (!isGameplay_Start && !isGameplay_End) return;
        if (family == MatchFamily.Race) DriveRace();
        else DriveSurvival();
    }

    private void DriveSurvival()
    {
        var list = listChars;
        if (!isGameplay_End)
        {
            for (int i = 0; i < list.Count; i++) list[i]?.Main();
            return;
        }
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c == null) continue;
            if (c.isAlive) { if (c.state_New != Char_State.Win) c.state_New = Char_State.Win; }
            else if (c.state_New != Char_State.Death) c.state_New = Char_State.Death;
            c.ReloadAnimation();
        }
    }

    private void DriveRace()
    {
        var list = listChars;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c == null) continue;
            if (c.isFinish && c.state_New != Char_State.Win)
            {
                OnFinishedRacer(c, i);
                continue;
            }
            if (!isGameplay_End) { c.Main(); continue; }
            if (c.isAlive)
            {
                var want = c.isFinish ? Char_State.Win : Char_State.Lose;
                if (c.state_New != want) c.state_New = want;
            }
            else if (c.state_New != Char_State.Death) c.state_New = Char_State.Death;
            c.ReloadAnimation();
        }
        if (!isGameplay_End) Rank();
    }

    /// <summary>A racer that has crossed the line but does not celebrate yet; by default it runs out (<see cref="RunOut"/>).</summary>
    protected virtual void OnFinishedRacer(Character c, int index) => RunOut(c, index);

    /// <summary>A finished character runs on for its run-out, then turns to the camera and celebrates.</summary>
    protected void RunOut(Character c, int index)
    {
        c.timeRunToWin -= GameTime.FixedStep;
        if (c.timeRunToWin < 0f)
        {
            FaceCamera(c);
            c.state_New = Char_State.Win;
            if (index == 0) OnPlayerWon();
        }
        else
        {
            c.state_New = Char_State.Run;
            if (index == 0) Host.ShowConfetti();
        }
        c.ReloadAnimation();
    }

    private void OnPlayerWon()
    {
        var cam = camFollower.ins;
        if (cam != null) cam.state = 4;
        Timer.Schedule(this, timeDelayPopupEnd, () => Host.ShowPopup_EndGame(true, 0f));
    }

    private static void FaceCamera(Character c)
    {
        var t = c.modelChar?.Transform ?? c.tran_Rotate ?? c.Transform;
        t.Rotation = MathUtil.Euler(0f, 180f, 0f);
    }

    /// <summary>The forward progress the ranking orders by (world z unless the minigame says otherwise).</summary>
    protected virtual float RankKey(Character c) => c.Transform.Position.Z;

    /// <summary>Places the living by progress (0 leads and wears the crowns); the dead get 50. Stops after the first finish.</summary>
    private void Rank()
    {
        if (hasCharFinishLine || Host.timeCur > timeStartRanking) return;
        var list = listChars;
        int n = list.Count;
        if (_rankOrder.Length < n) { _rankOrder = new int[n]; _rankKey = new float[n]; }
        int alive = 0;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c == null) continue;
            if (!c.isAlive) { c.top = topDead; continue; }
            float k = RankKey(c);
            // Insertion by descending key; ties keep list order.
            int at = alive;
            while (at > 0 && _rankKey[at - 1] < k)
            {
                _rankKey[at] = _rankKey[at - 1];
                _rankOrder[at] = _rankOrder[at - 1];
                at--;
            }
            _rankKey[at] = k;
            _rankOrder[at] = i;
            alive++;
        }
        int first = alive > 0 ? RankFirstPosition(list[_rankOrder[0]], _rankKey[0] - _rankKey[alive - 1]) : 0;
        for (int r = 0; r < alive; r++) list[_rankOrder[r]].top = first + r;
    }

    /// <summary>The position the leader gets (0 wears the crowns); <paramref name="lead"/> is its progress over the last living character.</summary>
    protected virtual int RankFirstPosition(Character leader, float lead) => 0;

    // ---- effects ------------------------------------------------------------------------------

    /// <summary>Shows the pooled hit effect at a position in the character's colour.</summary>
    public virtual void Create_EffectDamaged(Vector3 position, Character character)
    {
        EffectDamaged? fx = null;
        for (int i = 0; i < list_EffectsDamaged.Count; i++)
        {
            var e = list_EffectsDamaged[i];
            if (e != null && e.IsAlive && !e.GameObject.ActiveSelf) { fx = e; break; }
        }
        if (fx == null)
        {
            try
            {
                fx = prefab_EffectDamaged != null
                    ? World.Instantiate<EffectDamaged>(prefab_EffectDamaged, Transform.Parent)
                    : CharacterFactory.CreateEffectDamaged(World, Transform.Parent);
            }
            catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi Create_EffectDamaged: " + e.Message); }
            if (fx == null) return;
            fx.GameObject.SetActive(false);
            list_EffectsDamaged.Add(fx);
        }
        fx.Transform.Position = position;
        if (fx.effectBlood != null && character?.modelChar != null)
            fx.effectBlood.StartColor = ModelChar.PaletteColor(character.modelChar.idColor);
        fx.GameObject.SetActive(true);
    }
}
