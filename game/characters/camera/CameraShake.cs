using PocketParty.Engine.Core;
using PocketParty.Engine.Rendering;
using PocketParty.Engine.Tweens;

namespace PocketParty.Game;

/// <summary>Shakes the view for hazards and bosses; a vibration pulse gives a small nudge too.</summary>
public sealed class CameraShake : Component
{
    private static CameraShake? _ins;
    public static CameraShake? ins
    {
        get => _ins != null && _ins.IsAlive ? _ins : null;
        private set => _ins = value;
    }

    public float duration = 0.3f;
    public float streng = 0.3f;
    /// <summary>The camera it shakes (defaults to the camera on this object, then the main camera).</summary>
    public Camera? cam;

    /// <summary>Length and strength of the nudge given on a vibration pulse.</summary>
    public float nudgeDuration = 0.15f, nudgeStrength = 0.06f;

    private Haptics? _haptics;
    private Action? _onPulse;

    protected override void Awake() => ins = this;

    protected override void OnEnable()
    {
        _haptics = SoundManager.Existing?.haptics;
        if (_haptics != null)
        {
            _onPulse ??= Nudge;
            _haptics.Pulsed += _onPulse;
        }
    }

    protected override void OnDisable()
    {
        if (_haptics != null && _onPulse != null) _haptics.Pulsed -= _onPulse;
        _haptics = null;
    }

    protected override void OnDestroy()
    {
        if (_ins == this) _ins = null;
    }

    public void Shake() => ShakeCustom(duration, streng);

    public void ShakeCustom(float duration, float strength)
    {
        var c = cam ?? GetComponent<Camera>() ?? Camera.Main;
        if (c == null) return;
        if (!float.IsFinite(duration) || duration <= 0f || !float.IsFinite(strength)) return;
        var t = c.Transform;
        t.DoShakePosition(duration, strength, 10, 90f, true);
        t.DoShakeRotation(duration, strength, 10, 90f, true);
    }

    private void Nudge() => ShakeCustom(nudgeDuration, nudgeStrength);
}
