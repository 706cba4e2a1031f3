using PocketParty.Engine.Core;
using PocketParty.Engine.Rendering;

namespace PocketParty.Game;

/// <summary>A decoration at the finish: a flag on a pole that sways in the wind. Nothing in the game reads it.</summary>
public sealed class SidestepSlope_Flag : Component
{
    /// <summary>The flag's renderers (pole and cloth).</summary>
    public readonly List<MeshRenderer> listRenderers = new();
    /// <summary>The cloth that sways.</summary>
    public GameObject? obj_Flag;
    /// <summary>Where in its sway it starts, so neighbouring flags do not move as one.</summary>
    public float phase;

    private float _time;

    protected override void Update()
    {
        var cloth = obj_Flag?.Transform;
        if (cloth == null) return;
        _time += World.Time.DeltaTime;
        float sway = MathF.Sin(_time * 3.1f + phase) * 14f + MathF.Sin(_time * 7.3f + phase * 2f) * 4f;
        cloth.LocalRotation = MathUtil.Euler(0f, sway, 0f);
    }
}
