using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Engine.Particles;

/// <summary>
/// Ready-made effects. Each method returns a new, unattached <see cref="ParticleSystem"/>; tune it if needed
/// and add it to an object (<c>go.AddComponent(ParticlePresets.HitSpark())</c>), or let
/// <see cref="Spawn"/> make the object. One-shots emit for their duration and then let their particles
/// finish; set <see cref="ParticleSystem.DeactivateWhenDone"/> for pooled copies.
/// </summary>
public static class ParticlePresets
{
    private static readonly Color[] ConfettiColors =
    {
        Color.FromHex("#FF4D6D"), Color.FromHex("#FFD23F"), Color.FromHex("#3BCEAC"),
        Color.FromHex("#4D96FF"), Color.FromHex("#B15EFF"), Color.FromHex("#FF9F1C"),
    };

    private static readonly Color[] GoldColors = { Color.FromHex("#FFD700"), Color.FromHex("#FFC107"), Color.FromHex("#FFE680") };

    /// <summary>Makes an object at <paramref name="position"/> (under <paramref name="parent"/> when given) carrying <paramref name="system"/>.</summary>
    public static ParticleSystem Spawn(World world, ParticleSystem system, Vector3 position, Transform? parent = null, string name = "FX")
    {
        var go = new GameObject(world, name);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.Position = position;
        return go.AddComponent(system);
    }

    /// <summary>Party confetti: a pop of multi-coloured flakes thrown up, then fluttering down and spinning.</summary>
    public static ParticleSystem Confetti() => new()
    {
        Duration = 1.5f,
        MaxParticles = 220,
        Bursts = new[] { new ParticleBurst(0f, 90), new ParticleBurst(0.5f, 40) },
        RateOverTime = 30f,
        Shape = ParticleShape.Cone(40f, 0.6f).PointingUp(),
        StartSpeed = new(5f, 9f),
        StartLifetime = new(2.5f, 3.5f),
        StartSize = new(0.08f, 0.14f),
        StartRotation = new(0f, 360f),
        RotationSpeed = new(-540f, 540f),
        StartColorPalette = ConfettiColors,
        ColorOverLifetime = ParticleGradient.FadeOut(0.2f),
        GravityModifier = 0.35f,
        Drag = 1.6f,
    };

    /// <summary>A splash of drops in <paramref name="color"/> (the hit character's colour) that fall and shrink.</summary>
    public static ParticleSystem BloodSplash(Color color) => new()
    {
        Duration = 0.3f,
        MaxParticles = 40,
        Bursts = new[] { new ParticleBurst(0f, 16, 22) },
        Shape = ParticleShape.Sphere(0.08f),
        StartSpeed = new(1.5f, 3.5f),
        StartLifetime = new(0.4f, 0.7f),
        StartSize = new(0.07f, 0.13f),
        StartColor = color,
        SizeOverLifetime = ParticleCurve.Linear(1f, 0.25f),
        ColorOverLifetime = ParticleGradient.FadeOut(0.35f),
        GravityModifier = 1f,
        Drag = 0.8f,
    };

    /// <summary>A low puff of dust rolling outward and drifting up as it grows and fades.</summary>
    public static ParticleSystem Smoke() => new()
    {
        Duration = 0.3f,
        MaxParticles = 30,
        Bursts = new[] { new ParticleBurst(0f, 10, 14) },
        Shape = ParticleShape.Sphere(0.15f),
        StartSpeed = new(0.6f, 1.4f),
        StartLifetime = new(0.8f, 1.2f),
        StartSize = new(0.25f, 0.45f),
        StartRotation = new(0f, 360f),
        RotationSpeed = new(-60f, 60f),
        StartColor = new Color(0.85f, 0.82f, 0.78f, 0.85f),
        SizeOverLifetime = ParticleCurve.Linear(0.6f, 1.7f),
        ColorOverLifetime = ParticleGradient.FadeInOut(0.1f, 0.6f),
        GravityModifier = -0.04f,
        Drag = 2.5f,
    };

    /// <summary>Fast pale streaks blowing along the emitter's +Z across a wide box (looping).</summary>
    public static ParticleSystem Wind() => new()
    {
        Duration = 2f,
        Looping = true,
        MaxParticles = 60,
        RateOverTime = 14f,
        Shape = ParticleShape.Box(new Vector3(4f, 2f, 0.5f)),
        StartSpeed = new(6f, 9f),
        StartLifetime = new(0.5f, 0.8f),
        StartSize = new(0.04f, 0.07f),
        StartColor = new Color(1f, 1f, 1f, 0.6f),
        ColorOverLifetime = ParticleGradient.FadeInOut(0.2f, 0.4f),
    };

    /// <summary>A glowing trail left behind a moving object (the booster): short-lived, shrinking dots in world space.</summary>
    public static ParticleSystem Trail(Color? color = null) => new()
    {
        Duration = 1f,
        Looping = true,
        MaxParticles = 80,
        RateOverTime = 45f,
        Shape = ParticleShape.Sphere(0.05f),
        StartSpeed = new(0f, 0.2f),
        StartLifetime = new(0.35f, 0.5f),
        StartSize = new(0.1f, 0.14f),
        StartColor = color ?? new Color(0.55f, 0.9f, 1f, 0.9f),
        SizeOverLifetime = ParticleCurve.Linear(1f, 0f),
        ColorOverLifetime = ParticleGradient.FadeOut(0.5f),
        SimulationSpace = ParticleSimulationSpace.World,
    };

    /// <summary>Gold coins raining down from a wide area above the emitter, flipping as they fall (looping).</summary>
    public static ParticleSystem MoneyShower() => new()
    {
        Duration = 2f,
        Looping = true,
        MaxParticles = 150,
        RateOverTime = 30f,
        Shape = ParticleShape.Box(new Vector3(6f, 6f, 0.3f)).PointingDown(),
        StartSpeed = new(0.5f, 1.5f),
        StartLifetime = new(3f, 4f),
        StartSize = new(0.12f, 0.18f),
        StartRotation = new(0f, 360f),
        RotationSpeed = new(-300f, 300f),
        StartColorPalette = GoldColors,
        ColorOverLifetime = ParticleGradient.FadeInOut(0.05f, 0.15f),
        GravityModifier = 0.25f,
        Drag = 0.6f,
    };

    /// <summary>Punch impact: bright star sparks bursting out and stopping short.</summary>
    public static ParticleSystem HitSpark() => new()
    {
        Duration = 0.2f,
        MaxParticles = 24,
        Bursts = new[] { new ParticleBurst(0f, 10, 14) },
        Shape = ParticleShape.Sphere(0.03f),
        StartSpeed = new(3f, 6f),
        StartLifetime = new(0.15f, 0.3f),
        StartSize = new(0.1f, 0.18f),
        StartRotation = new(0f, 360f),
        RotationSpeed = new(-720f, 720f),
        StartColor = new Color(1f, 0.95f, 0.5f),
        SizeOverLifetime = ParticleCurve.Linear(1.2f, 0.2f),
        ColorOverLifetime = new ParticleGradient((0f, Color.White), (0.5f, new Color(1f, 0.7f, 0.3f)), (1f, new Color(1f, 0.4f, 0.1f, 0f))),
        Drag = 6f,
    };

    /// <summary>Water thrown up in a crown of drops that fall back (someone fell in).</summary>
    public static ParticleSystem WaterSplash() => new()
    {
        Duration = 0.2f,
        MaxParticles = 40,
        Bursts = new[] { new ParticleBurst(0f, 22, 28) },
        Shape = ParticleShape.Cone(30f, 0.2f).PointingUp(),
        StartSpeed = new(2.5f, 4.5f),
        StartLifetime = new(0.5f, 0.9f),
        StartSize = new(0.08f, 0.15f),
        StartColor = new Color(0.7f, 0.88f, 1f, 0.85f),
        ColorOverLifetime = ParticleGradient.FadeOut(0.3f),
        SizeOverLifetime = ParticleCurve.Linear(1f, 0.6f),
        GravityModifier = 1.2f,
    };
}
