using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Rendering.Mesh"/> with a <see cref="Rendering.Material"/> at its object's world placement,
/// while the object is active and the component enabled.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material _shared = Rendering.Material.Default;
    private Material? _instance;

    public MeshRenderer() { }

    public MeshRenderer(Mesh mesh, Material? material = null)
    {
        Mesh = mesh;
        if (material != null) _shared = material;
    }

    private Mesh? _mesh;
    private bool _destroyed;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(value, _mesh)) return;
            if (!_destroyed)
            {
                _mesh?.LetGo();
                value?.Hold();
            }
            _mesh = value;
        }
    }

    /// <summary>
    /// Makes <see cref="Mesh"/> the first time something draws or measures this renderer while it has none, so
    /// a view that is never drawn (headless) never builds it.
    /// </summary>
    public Func<Mesh>? MeshOnDemand { get; set; }

    /// <summary>The material as given; changing it changes every renderer that shares it.</summary>
    public Material SharedMaterial
    {
        get => _instance ?? _shared;
        set { _shared = value ?? Rendering.Material.Default; _instance = null; }
    }

    /// <summary>This renderer's own material: the shared one is copied on first access, so edits stay local.</summary>
    public Material Material
    {
        get => _instance ??= _shared.Clone();
        set { _shared = value ?? Rendering.Material.Default; _instance = null; }
    }

    /// <summary>Whether this object darkens the ground in shadow passes (blob shadows come from <see cref="BlobShadow"/>).</summary>
    public bool CastShadow { get; set; } = true;

    /// <summary>Hides the drawing without disabling the component.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Bones that bend a skinned mesh; null draws the mesh rigid.</summary>
    public MeshSkin? Skin { get; set; }

    /// <summary>Marks scenery that never moves, so <see cref="StaticBatcher"/> may merge it.</summary>
    public bool Static { get; set; }

    /// <summary>
    /// Multiplies the drawn alpha (1 as authored, 0 not drawn); below 1 an opaque mesh is drawn blended after the
    /// opaque pass. An <see cref="OcclusionFader"/> drives it while this mesh blocks its camera's view.
    /// </summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>Whether an <see cref="OcclusionFader"/> may fade this mesh (off for merged scenery).</summary>
    public bool CanFade { get; set; } = true;

    /// <summary>World-space box of the mesh (as posed, for a skinned one), or a zero box at the object without one.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var mesh = MeshOrOnDemand();
            if (mesh == null) return new Bounds(Transform.Position, Vector3.Zero);
            return Skin != null ? Skin.PosedBounds(mesh, Transform.LocalToWorld) : mesh.Bounds.Transform(Transform.LocalToWorld);
        }
    }

    /// <summary>The mesh, made now by <see cref="MeshOnDemand"/> or the skin's <see cref="MeshSkin.MeshOnDemand"/> if there is none yet.</summary>
    public Mesh? MeshOrOnDemand()
    {
        if (Mesh == null && (MeshOnDemand ?? Skin?.MeshOnDemand) is { } make) Mesh = make();
        return Mesh;
    }

    /// <summary>Renderer index while registered; -1 otherwise.</summary>
    internal int slot = -1;
    internal bool warnedInvalid;
    /// <summary>The fader pass that last found this mesh blocking, and the fader that tracks it.</summary>
    internal long fadePass;
    internal OcclusionFader? fader;

    protected internal override void OnEnable() => Renderer.Of(World).Register(this);
    protected internal override void OnDisable() => Renderer.Of(World).Unregister(this);

    protected internal override void OnDestroy()
    {
        if (_destroyed) return;
        _destroyed = true;
        _mesh?.LetGo();
    }
}
