using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Rendering;

namespace PocketParty.Engine.Particles;

/// <summary>
/// Emits and moves camera-facing particles. Settings are plain properties (set them before adding the
/// component, or any time after); <see cref="Play"/>, <see cref="Stop"/> and <see cref="Clear"/> drive it.
/// A cycle lasts <see cref="Duration"/> seconds: bursts fire at their times and <see cref="RateOverTime"/>
/// emits continuously; a looping system starts the next cycle, another stops emitting and lets its
/// particles finish. The particle buffer is allocated once for <see cref="MaxParticles"/>; a frame allocates
/// nothing. Randomness comes from the world's seeded random source.
/// </summary>
public sealed class ParticleSystem : Component, IParticleSource
{
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private int _maxParticles = 100;
    private float _cycleTime;
    private int _burstCursor;
    private float _emitCarry;
    private bool _played;
    private ParticleBurst[] _bursts = Array.Empty<ParticleBurst>();
    private ParticleRegistry? _registry;

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public Color Color;
        public float Size;
        public float Rotation;
        public float RotationSpeed;
        public float Age;
        public float Lifetime;
    }

    // ---- settings ---------------------------------------------------------------------------

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;

    public bool Looping { get; set; }

    /// <summary>Restarts from scratch whenever the object is enabled (pooled effects replay on reuse).</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Deactivates the object once emission has ended and the last particle died (for pools).</summary>
    public bool DeactivateWhenDone { get; set; }

    /// <summary>Runs on real time instead of game time (keeps moving while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Buffer size; particles beyond it are not born. Changing it clears the system.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            int v = Math.Clamp(value, 1, 100_000);
            if (v == _maxParticles) return;
            _maxParticles = v;
            if (_particles.Length != 0) { _particles = new Particle[v]; _count = 0; }
        }
    }

    public FloatRange StartLifetime { get; set; } = new(1f);
    public FloatRange StartSpeed { get; set; } = new(2f);

    /// <summary>World units (times the emitter's scale).</summary>
    public FloatRange StartSize { get; set; } = new(0.1f);

    /// <summary>Degrees.</summary>
    public FloatRange StartRotation { get; set; } = new(0f);

    /// <summary>Degrees per second.</summary>
    public FloatRange RotationSpeed { get; set; } = new(0f);

    /// <summary>
    /// Colour of new particles when no palette is set (blood takes the character's colour here). Particles already
    /// born keep theirs: set it before the object is activated, or call <see cref="Restart"/> after.
    /// </summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, each particle takes one of these colours at random instead of <see cref="StartColor"/>.</summary>
    public Color[]? StartColorPalette { get; set; }

    /// <summary>Multiplied onto the start colour over life; null keeps it.</summary>
    public ParticleGradient? ColorOverLifetime { get; set; }

    /// <summary>Multiplied onto the start size over life; null keeps it.</summary>
    public ParticleCurve? SizeOverLifetime { get; set; }

    /// <summary>Fraction of world gravity (9.81 down) applied; negative rises.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Velocity lost per second, as a rate (2 ≈ halves in 0.35 s).</summary>
    public float Drag { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; }

    /// <summary>Bursts of each cycle (kept sorted by time).</summary>
    public ParticleBurst[] Bursts
    {
        get => _bursts;
        set
        {
            _bursts = value == null ? Array.Empty<ParticleBurst>() : (ParticleBurst[])value.Clone();
            Array.Sort(_bursts, static (a, b) => a.Time.CompareTo(b.Time));
            _burstCursor = 0;
        }
    }

    public ParticleShape Shape { get; set; } = ParticleShape.Point;
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.World;

    // ---- state ------------------------------------------------------------------------------

    /// <summary>True while emitting (from <see cref="Play"/> until <see cref="Stop"/> or the end of a one-shot cycle).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while emitting or while any particle lives. (Named so as not to hide <see cref="Component.IsAlive"/>.)</summary>
    public bool IsEffectAlive => IsPlaying || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _cycleTime;

    // ---- lifecycle --------------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        _registry = ParticleRegistry.Of(World);
        _registry.Add(this);
        PocketParty.Engine.Rendering.Renderer.Of(World).AddParticleSource(this);
        if (PlayOnEnable) Restart();
    }

    protected internal override void OnDisable()
    {
        _registry?.Remove(this);
        PocketParty.Engine.Rendering.Renderer.Of(World).RemoveParticleSource(this);
    }

    protected internal override void Update()
    {
        float dt = UseUnscaledTime ? MathF.Min(World.Time.UnscaledDeltaTime, World.Time.MaximumDeltaTime) : World.Time.FrameDelta;
        Simulate(dt);
    }

    // ---- control ----------------------------------------------------------------------------

    /// <summary>Starts emitting from the cycle's start (live particles stay). Does nothing while already playing.</summary>
    public void Play()
    {
        if (IsPlaying) return;
        EnsureBuffer();
        IsPlaying = true;
        _played = true;
        _cycleTime = 0f;
        _burstCursor = 0;
        _emitCarry = 0f;
        FireBursts(0f);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle (emission goes on if playing).</summary>
    public void Clear() => _count = 0;

    /// <summary>Clears and plays from the start.</summary>
    public void Restart()
    {
        IsPlaying = false;
        Clear();
        Play();
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureBuffer();
        if (count > 0) _played = true;
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn();
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds (the frame loop calls it; tests may too).</summary>
    public void Simulate(float deltaTime)
    {
        float dt = float.IsFinite(deltaTime) && deltaTime > 0f ? deltaTime : 0f;
        if (dt > 0f)
        {
            Age(dt);
            if (IsPlaying) EmitOver(dt);
        }
        if (DeactivateWhenDone && _played && !IsPlaying && _count == 0 && GameObject.ActiveSelf)
        {
            _played = false;
            GameObject.SetActive(false);
        }
    }

    // ---- simulation -------------------------------------------------------------------------

    private void EnsureBuffer()
    {
        if (_particles.Length != _maxParticles) { _particles = new Particle[_maxParticles]; _count = 0; }
    }

    private void EmitOver(float dt)
    {
        float duration = float.IsFinite(Duration) && Duration > 1e-3f ? Duration : 1e-3f;
        float rate = float.IsFinite(RateOverTime) && RateOverTime > 0f ? RateOverTime : 0f;
        float remaining = dt;
        // Walk cycle by cycle so a long frame still fires every burst of a looping system (bounded).
        for (int guard = 0; remaining > 0f && IsPlaying && guard < 64; guard++)
        {
            float step = MathF.Min(remaining, duration - _cycleTime);
            if (step < 0f) step = 0f;
            _cycleTime += step;
            remaining -= step;
            if (rate > 0f)
            {
                _emitCarry += rate * step;
                int n = (int)_emitCarry;
                _emitCarry -= n;
                for (int i = 0; i < n && _count < _particles.Length; i++) Spawn();
            }
            FireBursts(_cycleTime);
            if (_cycleTime >= duration - 1e-6f)
            {
                if (!Looping) { IsPlaying = false; break; }
                _cycleTime = 0f;
                _burstCursor = 0;
                if (remaining > 0f) FireBursts(0f);
            }
        }
    }

    private void FireBursts(float upTo)
    {
        var random = World.Random;
        while (_burstCursor < _bursts.Length && _bursts[_burstCursor].Time <= upTo + 1e-6f)
        {
            var b = _bursts[_burstCursor++];
            int lo = Math.Max(0, Math.Min(b.MinCount, b.MaxCount)), hi = Math.Max(lo, Math.Max(b.MinCount, b.MaxCount));
            int n = lo == hi ? lo : random.Range(lo, hi + 1);
            for (int i = 0; i < n && _count < _particles.Length; i++) Spawn();
        }
    }

    private void Spawn()
    {
        var r = World.Random;
        Shape.Sample(r, out var pos, out var dir);
        float speed = StartSpeed.Sample(r);
        ref var p = ref _particles[_count++];
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-3f, StartLifetime.Sample(r));
        p.Size = MathF.Max(0f, StartSize.Sample(r));
        p.Rotation = StartRotation.Sample(r);
        p.RotationSpeed = RotationSpeed.Sample(r);
        var palette = StartColorPalette;
        p.Color = palette != null && palette.Length > 0 ? palette[r.Range(0, palette.Length)] : StartColor;
        if (SimulationSpace == ParticleSimulationSpace.Local)
        {
            p.Position = pos;
            p.Velocity = dir * speed;
        }
        else
        {
            // Born in world space: the emitter's placement and scale apply once, at birth.
            var t = Transform;
            float k = ScaleOf(t);
            p.Position = t.TransformPoint(pos);
            p.Velocity = t.TransformDirection(dir) * speed * k;
            p.Size *= k;
        }
    }

    private void Age(float dt)
    {
        float gravity = 9.81f * (float.IsFinite(GravityModifier) ? GravityModifier : 0f);
        var g = new Vector3(0f, -gravity * dt, 0f);
        if (SimulationSpace == ParticleSimulationSpace.Local && gravity != 0f)
        {
            var t = Transform;
            g = t.InverseTransformDirection(g) / MathF.Max(ScaleOf(t), 1e-4f);
        }
        float drag = float.IsFinite(Drag) && Drag > 0f ? MathF.Exp(-Drag * dt) : 1f;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + g) * drag;
            p.Position += p.Velocity * dt;
            p.Rotation += p.RotationSpeed * dt;
            i++;
        }
    }

    private static float ScaleOf(Transform t)
    {
        var s = t.LossyScale;
        float k = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        return float.IsFinite(k) && k > 0f ? k : 1f;
    }

    // ---- drawing ----------------------------------------------------------------------------

    public void GetParticle(int index, out Vector3 position, out Color color, out float size, out float rotation)
    {
        if ((uint)index >= (uint)_count)
        {
            position = default;
            color = Color.Clear;
            size = 0f;
            rotation = 0f;
            return;
        }
        ref var p = ref _particles[index];
        float life = p.Age / p.Lifetime;
        color = ColorOverLifetime != null ? p.Color * ColorOverLifetime.Evaluate(life) : p.Color;
        size = SizeOverLifetime != null ? p.Size * SizeOverLifetime.Evaluate(life) : p.Size;
        rotation = p.Rotation;
        if (SimulationSpace == ParticleSimulationSpace.Local)
        {
            var t = Transform;
            position = t.TransformPoint(p.Position);
            size *= ScaleOf(t);
        }
        else position = p.Position;
    }
}
