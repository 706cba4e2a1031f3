using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Rendering;

namespace PocketParty.Game;

/// <summary>
/// The camera rig: glides from the intro pose to the start pose (state 1), to the play poses (2, 3) and
/// to the win pose (4); each glide ends with an optional one-shot callback. Glides advance per frame.
/// The newest rig replaces the old one in <see cref="ins"/>.
/// </summary>
public sealed class camFollower : Component
{
    /// <summary>Squared distance under which a glide has arrived.</summary>
    public const float ArriveSqr = 0.00001f;

    private static camFollower? _ins;
    public static camFollower? ins
    {
        get => _ins != null && _ins.IsAlive ? _ins : null;
        private set => _ins = value;
    }

    /// <summary>0 rest, 1 start glide, 2 play pose, 3 in-game pose 0, 4 win pose.</summary>
    public int state;

    public Vector3 localPositionIntroGame, angleIntroGame;

    public Vector3 localPositionStartGame, angleStartGame;
    public float speedStartGame = 0.039f;
    public Action? actionStartGame;

    public Vector3 localPositionPlayGame, anglePlayGame;
    public float speedPlayGame = 0.015f;
    public Action? actionPlayGame;

    public Vector3 localPositionInGame_0, angleInGame_0;
    public float speedInGame_0 = 0.015f;
    public Action? actionInGame_0;

    public Vector3 localPositionWinGame, angleWinGame;
    public float speedWinGame = 0.015f;
    public Action? actionWinGame;

    public bool isDoing;
    public Vector3 localPositionOrigin, eulerAnglesOrigin;

    /// <summary>
    /// Sets a match's poses in one go: intro, the start glide, play (also the second in-play pose unless one is
    /// given) and win; the second in-play pose and the win move at the play speed.
    /// </summary>
    public void SetMatchPoses(Vector3 introPos, Vector3 introAngle, Vector3 startPos, Vector3 startAngle, float startSpeed,
        Vector3 playPos, Vector3 playAngle, float playSpeed, Vector3 winPos, Vector3 winAngle, Vector3? inGamePos = null, Vector3? inGameAngle = null)
    {
        localPositionIntroGame = introPos;
        angleIntroGame = introAngle;
        localPositionStartGame = startPos;
        angleStartGame = startAngle;
        speedStartGame = startSpeed;
        localPositionPlayGame = playPos;
        anglePlayGame = playAngle;
        speedPlayGame = playSpeed;
        localPositionInGame_0 = inGamePos ?? playPos;
        angleInGame_0 = inGameAngle ?? playAngle;
        speedInGame_0 = playSpeed;
        localPositionWinGame = winPos;
        angleWinGame = winAngle;
        speedWinGame = playSpeed;
    }

    /// <summary>Camera that copies the rig in the win pose of the skewer minigame (defaults to the main camera).</summary>
    public Camera? cam;

    protected override void Awake() => ins = this;

    protected override void OnDestroy()
    {
        if (_ins == this) _ins = null;
    }

    /// <summary>Puts the rig at the intro pose at once.</summary>
    public void SetIntroPose()
    {
        Transform.LocalPosition = localPositionIntroGame;
        Transform.EulerAngles = angleIntroGame;
    }

    protected override void LateUpdate() => Step();

    /// <summary>One frame of the current glide (what <see cref="LateUpdate"/> runs).</summary>
    public void Step()
    {
        switch (state)
        {
            case 1: StepStart(); break;
            case 2: StepEase(localPositionPlayGame, anglePlayGame, speedPlayGame, ref actionPlayGame, false); break;
            case 3: StepEase(localPositionInGame_0, angleInGame_0, speedInGame_0, ref actionInGame_0, false); break;
            case 4: StepEase(localPositionWinGame, angleWinGame, speedWinGame, ref actionWinGame, true); break;
        }
    }

    private void StepStart()
    {
        var t = Transform;
        var target = localPositionStartGame;
        if (Vector3.DistanceSquared(t.LocalPosition, target) > ArriveSqr)
        {
            if (!isDoing)
            {
                isDoing = true;
                localPositionOrigin = t.LocalPosition;
                eulerAnglesOrigin = t.EulerAngles;
            }
            float speed = float.IsFinite(speedStartGame) && speedStartGame > 0f ? speedStartGame : 0.039f;
            t.LocalPosition = MathUtil.MoveTowards(t.LocalPosition, target, speed);
            float total = Vector3.DistanceSquared(localPositionOrigin, target);
            float left = Vector3.DistanceSquared(t.LocalPosition, target);
            var angles = total > 0f
                ? eulerAnglesOrigin + (angleStartGame - eulerAnglesOrigin) * (1f - left / total)
                : angleStartGame;
            t.EulerAngles = angles;
            if (left > ArriveSqr) return;
        }
        else if (!isDoing)
        {
            // Already there: take the pose's angles so the view matches the pose exactly.
            t.EulerAngles = angleStartGame;
        }
        state = 0;
        isDoing = false;
        RunOnce(ref actionStartGame);
    }

    private void StepEase(Vector3 target, Vector3 angle, float speed, ref Action? action, bool isWin)
    {
        var t = Transform;
        if (Vector3.DistanceSquared(t.LocalPosition, target) > ArriveSqr)
        {
            float k = float.IsFinite(speed) ? MathUtil.Clamp01(speed) : 0.015f;
            t.LocalPosition = Vector3.Lerp(t.LocalPosition, target, k);
            var e = t.EulerAngles;
            t.EulerAngles = new Vector3(LerpAngle(e.X, angle.X, k), LerpAngle(e.Y, angle.Y, k), 0f);
            if (isWin && MinigameNow() == Minigame.SkewerScurry) CopyToCamera();
            return;
        }
        if (isWin && MinigameNow() == Minigame.SkewerScurry) CopyToCamera();
        state = 0;
        RunOnce(ref action);
    }

    private void CopyToCamera()
    {
        var c = cam ?? Camera.Main;
        if (c == null || c.Transform == Transform) return;
        c.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
    }

    private static void RunOnce(ref Action? action)
    {
        var a = action;
        action = null;
        if (a == null) return;
        try { a(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi camFollower: " + e.Message); }
    }

    /// <summary>Interpolates between two angles in degrees the short way round.</summary>
    public static float LerpAngle(float a, float b, float t) => a + MathUtil.Wrap180(b - a) * MathUtil.Clamp01(t);

    private static Minigame MinigameNow()
    {
        try { return ModelChar.CurrentMinigame?.Invoke() ?? Minigame.None; }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi CurrentMinigame: " + e.Message); return Minigame.None; }
    }
}
