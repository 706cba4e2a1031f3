using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;

namespace PocketParty.Engine.Tweens;

/// <summary>
/// An authored, restartable tween on the object it sits on, configured as data: what it animates, from and to,
/// duration, ease, delay, loops and clock. With <see cref="PlayOnEnable"/> it first plays at Start and then
/// restarts from its start every time it is enabled again; disabling pauses it; destroying kills it. The tween
/// is built on first play and kept (so Restart returns to the same start); <see cref="Kill"/> drops it so the
/// next play rebuilds it from changed settings. Float and colour kinds reach their value through
/// <see cref="GetFloat"/>/<see cref="SetFloat"/> or <see cref="GetColor"/>/<see cref="SetColor"/>, which the
/// owning code binds (for example to a panel's alpha or an image's fill).
/// </summary>
public sealed class TweenComponent : Component
{
    private Tween _tween;
    private bool _hadStart;
    private readonly Action _fireComplete;
    private readonly Action _fireStep;

    public TweenComponent()
    {
        _fireComplete = FireComplete;
        _fireStep = FireStep;
    }

    public TweenComponentKind Kind { get; set; } = TweenComponentKind.Move;

    /// <summary>Start of a vector kind (position, Euler angles or scale); unused with <see cref="FromCurrent"/>.</summary>
    public Vector3 From { get; set; }

    /// <summary>End of a vector kind (an offset from the start when <see cref="Relative"/>).</summary>
    public Vector3 To { get; set; }

    public float FromValue { get; set; }
    public float ToValue { get; set; } = 1f;
    public Color FromColor { get; set; } = Color.White;
    public Color ToColor { get; set; } = Color.White;

    /// <summary>Start from whatever the value is when the tween is built instead of the From values.</summary>
    public bool FromCurrent { get; set; }

    /// <summary>The To values are offsets from the start.</summary>
    public bool Relative { get; set; }

    public float Duration { get; set; } = 1f;
    public float Delay { get; set; }
    public Ease Ease { get; set; } = Tweens.DefaultEase;

    /// <summary>A custom curve used instead of <see cref="Ease"/> when set.</summary>
    public Func<float, float>? CustomEase { get; set; }

    /// <summary>Cycles in all; -1 loops endlessly.</summary>
    public int Loops { get; set; } = 1;

    public LoopType LoopType { get; set; } = LoopType.Restart;
    public RotateMode RotateMode { get; set; } = RotateMode.Fast;

    /// <summary>Restart from the start every time the component is enabled.</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Run on real time, so a time scale of 0 (a paused game) does not hold it.</summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>Optional id, so code can find the tween with <see cref="Tweens.KillById"/>.</summary>
    public string? Id { get; set; }

    public Func<float>? GetFloat { get; set; }
    public Action<float>? SetFloat { get; set; }
    public Func<Color>? GetColor { get; set; }
    public Action<Color>? SetColor { get; set; }

    /// <summary>Raised when the tween reaches its end (each time it is played to the end).</summary>
    public event Action? OnComplete;

    /// <summary>Raised at the end of every loop.</summary>
    public event Action? OnStepComplete;

    /// <summary>The running tween (a dead handle before the first play or after <see cref="Kill"/>).</summary>
    public Tween Tween => _tween;

    public bool IsPlaying => _tween.IsPlaying;

    // ---- control ------------------------------------------------------------------------------

    /// <summary>Plays on from where it is (building the tween on first use).</summary>
    public void Play()
    {
        if (!Ensure()) return;
        _tween.Play();
    }

    /// <summary>Plays forward from where it is.</summary>
    public void PlayForward()
    {
        if (!Ensure()) return;
        _tween.PlayForward();
    }

    /// <summary>Plays back toward the start (from the end when it was never played).</summary>
    public void PlayBackwards()
    {
        bool fresh = !_tween.IsActive;
        if (!Ensure()) return;
        if (fresh) _tween.Goto(float.MaxValue);
        _tween.PlayBackwards();
    }

    /// <summary>Goes back to the start and plays again, delay included.</summary>
    public void Restart()
    {
        if (!Ensure()) return;
        _tween.Restart();
    }

    /// <summary>Goes back to the start and stays there.</summary>
    public void Rewind()
    {
        if (!Ensure()) return;
        _tween.Rewind();
    }

    public void Pause() => _tween.Pause();

    /// <summary>Jumps to the end (raising <see cref="OnComplete"/>).</summary>
    public void Complete() => _tween.Complete();

    /// <summary>Discards the tween; the next play builds it again from the current settings.</summary>
    public void Kill()
    {
        _tween.Kill();
        _tween = default;
    }

    // ---- lifecycle ----------------------------------------------------------------------------

    // The first play waits for Start, so code that adds the component and then sets it up in the same
    // frame is not overtaken by a tween built from the defaults.
    protected internal override void OnEnable()
    {
        if (PlayOnEnable && _hadStart) Restart();
    }

    protected internal override void Start()
    {
        _hadStart = true;
        if (PlayOnEnable) Restart();
    }

    protected internal override void OnDisable() => _tween.Pause();

    protected internal override void OnDestroy() => Kill();

    // ---- building -----------------------------------------------------------------------------

    private bool Ensure()
    {
        if (_tween.IsActive) return true;
        if (!IsAlive) return false;
        _tween = Build();
        if (!_tween.IsActive) return false;
        _tween.SetAutoKill(false).SetTarget(this).SetId(Id).SetDelay(Delay).SetUpdate(IgnoreTimeScale)
            .SetLoops(Loops, LoopType).OnComplete(_fireComplete).OnStepComplete(_fireStep);
        if (CustomEase != null) _tween.SetEase(CustomEase); else _tween.SetEase(Ease);
        return true;
    }

    private Tween Build()
    {
        var t = Transform;
        switch (Kind)
        {
            case TweenComponentKind.Move: return Vector(t.DoMove(End(), Duration));
            case TweenComponentKind.LocalMove: return Vector(t.DoLocalMove(End(), Duration));
            case TweenComponentKind.Rotate: return Vector(t.DoRotate(End(), Duration, RotateMode));
            case TweenComponentKind.LocalRotate: return Vector(t.DoLocalRotate(End(), Duration, RotateMode));
            case TweenComponentKind.Scale: return Vector(t.DoScale(End(), Duration));
            case TweenComponentKind.Float:
                if (SetFloat == null || FromCurrent && GetFloat == null)
                {
                    Log.Warning($"TweenComponent on '{Name}': the float kind needs a setter (and a getter to start from the current value)");
                    return default;
                }
                if (FromCurrent)
                    return Relative ? Tweens.To(GetFloat!, SetFloat, ToValue, Duration).SetRelative() : Tweens.To(GetFloat!, SetFloat, ToValue, Duration);
                return Tweens.Value(FromValue, Relative ? FromValue + ToValue : ToValue, Duration, SetFloat);
            case TweenComponentKind.Color:
                if (SetColor == null || FromCurrent && GetColor == null)
                {
                    Log.Warning($"TweenComponent on '{Name}': the colour kind needs a setter (and a getter to start from the current value)");
                    return default;
                }
                if (FromCurrent) return Tweens.To(GetColor!, SetColor, ToColor, Duration);
                return Tweens.Value(FromColor, ToColor, Duration, SetColor);
            default:
                return default;
        }
    }

    private Vector3 End() => !FromCurrent && Relative ? From + To : To;

    /// <summary>Applies the authored start (or relative end) to a vector-kind tween.</summary>
    private Tween Vector(Tween tween)
    {
        if (tween.Live is not { } c) return tween;
        if (FromCurrent)
        {
            if (Relative) tween.SetRelative();
        }
        else if (c.kind != TweenKind.Empty)
        {
            c.SetExplicitStart(TweenCore.V4(From));
        }
        return tween;
    }

    private void FireComplete() => OnComplete?.Invoke();
    private void FireStep() => OnStepComplete?.Invoke();
}
