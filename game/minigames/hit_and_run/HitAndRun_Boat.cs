using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Particles;
using PocketParty.Engine.Rendering;
using PocketParty.Engine.Tweens;
using Timer = PocketParty.Engine.Sequences.Timer;

namespace PocketParty.Game;

/// <summary>
/// One boat with its balloon and bomb. A burst balloon surges the boat towards the finish, further the sooner
/// it burst in its wave, and floats a "+N" over it; a punched bomb goes off (its kill volume has already taken
/// the puncher).
/// </summary>
public sealed class HitAndRun_Boat : Component
{
    /// <summary>Local height of a raised balloon or bomb, and of a sunk one.</summary>
    public const float heightUp = 1f, heightDown = -0.5f;
    /// <summary>Local heights the "+N" label rises between.</summary>
    public const float heightPointFrom = 35f, heightPointTo = 45f;

    public bool isShowingBalloon = true;
    public bool isShowingBomb;
    public GameObject? obj_Balloon;
    public GameObject? obj_Bomb;
    public SoundObject? sound_Balloon;
    public SoundObject? sound_Bomb;
    public GameObject? obj_EffectExplode;
    public ParticleSystem? particleSystem_Wind;
    public Collider_KillChar? collider_KillChar_Bomb;
    public TweenComponent? twnScale_Balloon;
    public TextLabel3D? txt_Point;

    /// <summary>The map whose waves this boat takes part in.</summary>
    public HitAndRun_Map? map;
    /// <summary>Spray thrown up at the bow when the boat surges, and the wake behind it.</summary>
    public ParticleSystem? effect_Splash, effect_Wake, effect_SplashStern;
    /// <summary>The hull's painted parts, tinted with the rider's colour.</summary>
    public readonly List<MeshRenderer> listHullPaint = new();
    /// <summary>The floor and pennant, in a light tint of the rider's colour.</summary>
    public readonly List<MeshRenderer> listFloorPaint = new();
    /// <summary>The visible boat (bobs on the waves; the root stays level so its rider does not wobble).</summary>
    public Transform? tran_Model;

    private float _surgeTargetZ;
    private bool _surging;
    private Tween _surge;
    private Tween _pointRise, _pointFade;
    private Action? _onSurgeDone, _onPointDone;
    private Action<float>? _setPointAlpha;
    private Action? _bombExplosion;

    // "+1" … "+10", made once.
    private static readonly string[] PointTexts = MakePointTexts();

    private static string[] MakePointTexts()
    {
        var t = new string[11];
        for (int i = 0; i < t.Length; i++) t[i] = "+" + i;
        return t;
    }

    /// <summary>The bomb's kill volume action: this boat's <see cref="BombExplosion_MoveBoat"/>, made once.</summary>
    public Action BombExplosionAction => _bombExplosion ??= BombExplosion_MoveBoat;

    /// <summary>Paints the hull in a rider's colour.</summary>
    public void SetPaint(Color c)
    {
        for (int i = 0; i < listHullPaint.Count; i++)
        {
            var r = listHullPaint[i];
            if (r != null) r.Material.Color = c;
        }
        var light = Color.Lerp(c, Color.White, 0.55f);
        for (int i = 0; i < listFloorPaint.Count; i++)
        {
            var r = listFloorPaint[i];
            if (r != null) r.Material.Color = light;
        }
    }

    /// <summary>The boat's balloon was punched: it bursts and the boat surges by the order of the burst in its wave.</summary>
    public void BalloonBurst_MoveBoat(bool isPlayer)
    {
        int k = map?.amountCharCorrectInWave ?? 0;
        float speedMax = map?.speedBoatMax ?? 25f;
        float time = map?.timeMoveBoat ?? 1f;

        obj_Balloon?.SetActive(false);
        if (isPlayer) particleSystem_Wind?.Play();
        sound_Balloon?.PlaySound(0, -1f);

        // Later bursts of a wave (there are ten boats) get less; never a push backwards.
        int points = Math.Max(0, 10 - k);
        Surge(points / 10f * speedMax, time);
        ShowPoint(points, time);

        if (map != null) map.amountCharCorrectInWave++;
    }

    /// <summary>The bomb went off (its kill volume has already taken the puncher).</summary>
    public void BombExplosion_MoveBoat()
    {
        obj_Bomb?.SetActive(false);
        if (obj_EffectExplode != null)
        {
            if (obj_EffectExplode.ActiveSelf) obj_EffectExplode.SetActive(false);
            obj_EffectExplode.SetActive(true);
        }
        sound_Bomb?.PlaySound(0, -1f);
        effect_Splash?.Play();
    }

    /// <summary>Moves the boat <paramref name="distance"/> along −z over <paramref name="time"/> seconds.</summary>
    public void Surge(float distance, float time)
    {
        if (!(distance > 0f)) return;
        // A surge that starts while one runs goes on from where that one was headed.
        float from = _surging ? _surgeTargetZ : Transform.Position.Z;
        _surgeTargetZ = from - distance;
        _surging = true;
        _surge.Kill();
        _surge = Transform.DoMoveZ(_surgeTargetZ, time).OnComplete(_onSurgeDone ??= OnSurgeDone);
        effect_Splash?.Play();
        effect_Wake?.Play();
    }

    private void OnSurgeDone()
    {
        _surging = false;
        effect_Wake?.Stop();
    }

    /// <summary>Drives the boat to a z (past the finish line) over <paramref name="time"/>; any surge stops.</summary>
    public void MoveToZ(float z, float time)
    {
        _surge.Kill();
        _surging = false;
        var p = Transform.Position;
        _surge = Transform.DoMove(new Vector3(p.X, p.Y, z), time).OnComplete(_onSurgeDone ??= OnSurgeDone);
        effect_Wake?.Play();
    }

    /// <summary>Water thrown up behind the stern after <paramref name="delay"/> seconds (a rider landing in it).</summary>
    public void SplashAtStern(float delay)
    {
        if (effect_SplashStern == null) return;
        Timer.Schedule(this, delay, _playSternSplash ??= PlaySternSplash);
    }

    private Action? _playSternSplash;
    private void PlaySternSplash() => effect_SplashStern?.Play();

    /// <summary>Whether a surge is moving the boat.</summary>
    public bool isSurging => _surging;

    private void ShowPoint(int points, float time)
    {
        var label = txt_Point;
        if (label == null) return;
        label.Text = PointTexts[Math.Clamp(points, 0, PointTexts.Length - 1)];
        SetPointAlpha(1f);
        label.GameObject.SetActive(true);
        var t = label.Transform;
        var lp = t.LocalPosition;
        t.LocalPosition = new Vector3(lp.X, heightPointFrom, lp.Z);
        _pointRise.Kill();
        _pointFade.Kill();
        _pointRise = t.DoLocalMoveY(heightPointTo, 2f * time);
        _pointFade = Tweens.Value(1f, 0f, 2f * time, _setPointAlpha ??= SetPointAlpha).SetEase(Ease.InCubic).OnComplete(_onPointDone ??= OnPointDone);
    }

    private void SetPointAlpha(float a)
    {
        var label = txt_Point;
        if (label == null) return;
        label.Color = label.Color.WithAlpha(a);
        label.OutlineColor = label.OutlineColor.WithAlpha(a);
    }

    private void OnPointDone() => txt_Point?.GameObject.SetActive(false);

    // ---- looks ------------------------------------------------------------------------------------

    private float _time;

    protected override void Update()
    {
        // Only the picture moves here: nothing to do when nobody looks.
        if (!GraphicsDevice.IsReady || tran_Model == null) return;
        _time += World.Time.DeltaTime;
        float phase = Transform.Position.X * 0.13f;
        float bob = MathF.Sin(_time * 2.1f + phase) * 0.22f;
        float roll = MathF.Sin(_time * 1.7f + phase * 1.3f) * 2.2f;
        float pitch = _surging ? -3.5f : MathF.Sin(_time * 1.3f + phase) * 1.2f;
        tran_Model.LocalPosition = new Vector3(0f, bob, 0f);
        tran_Model.LocalRotation = MathUtil.Euler(pitch, 0f, roll);
    }
}
