/*
 * Draws one world's 3D view to the window or to a RenderTarget. Scene components register in the
 * lists here; Render and RenderTo clear the picture and call DrawView, which loads the GPU
 * resources on first use, has Prepare fill the sorted draw lists and then draws them pass by pass.
 * A sorted item holds a slot, an index into the parallel matrix, renderer and alpha arrays. The
 * lists, _stats and the one Raylib material serve whichever view is being drawn, so a later
 * Prepare replaces the lists of the one before. Drawing needs a ready graphics device; Prepare
 * doesn't.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using Rl = Raylib_cs;

namespace PocketParty.Engine.Rendering;

/// <summary>
/// The 3D pass of a world, run in <see cref="Render"/> (Order 0): clear and sky, opaque meshes grouped by
/// material and mesh, blob shadows, billboards, transparent and faded (<see cref="MeshRenderer.Opacity"/>) meshes back
/// to front, particles, then world-space labels and the overlay hooks. 2D layers (the UI, the frame-rate overlay) are systems with Order above 0.
/// Headless it draws nothing, but cameras, materials and the draw lists (<see cref="Prepare"/>) still work.
/// The host calls Raylib's BeginDrawing before <c>World.Tick</c> and EndDrawing after it.
/// </summary>
public sealed class Renderer : IWorldSystem, IDisposable
{
    private static readonly Func<World, Renderer> Create = static w => new Renderer(w);

    /// <summary>
    /// Meshes, shadows, billboards and labels remember their index in these lists as slot, so they
    /// can leave in constant time; the other registration lists are searched.
    /// </summary>
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<BlobShadow> _shadows = new();
    private readonly List<Billboard> _billboards = new();
    private readonly List<TextLabel3D> _labels = new();
    private readonly List<IParticleSource> _particles = new();
    private readonly List<IRenderOverlay> _overlays = new();
    private readonly List<MeshRenderer> _treeList = new();
    private readonly List<MeshRenderer> _candidates = new();
    private readonly List<OcclusionFader> _faders = new();

    /// <summary>
    /// Grown by doubling and never shrunk. The first _opaqueCount entries belong to the last
    /// Prepare; anything after them is left over.
    /// </summary>
    private DrawItem[] _opaque = new DrawItem[256];
    private DrawItem[] _transparent = new DrawItem[64];
    private int _opaqueCount, _transparentCount, _slotCount;
    /// <summary>
    /// These three arrays share one index, the slot, and must grow together, as AddSlot makes them
    /// do.
    /// </summary>
    private Matrix4x4[] _slotMatrix = new Matrix4x4[256];
    private MeshRenderer[] _slotRenderer = new MeshRenderer[256];
    private float[] _slotAlpha = new float[256];
    private int[] _billboardOrder = new int[32];
    private float[] _billboardDepth = new float[32];

    private RenderStats _stats;
    private LitShader? _shader;
    /// <summary>
    /// One Raylib material serves the mesh draws: its shader stays, while the texture and colour in
    /// map 0 change between draws.
    /// </summary>
    private Rl.Material _rlMaterial;
    /// <summary>
    /// A handle to Raylib's built-in white texture, used where a material or billboard has no
    /// usable texture, so its colour shows unchanged.
    /// </summary>
    private Rl.Texture2D _white;
    private Texture? _softDisc, _shadowDisc;
    private Rl.Font _font;
    private bool _fontLoaded, _ownsFont;
    private bool _resourcesReady;

    public Renderer(World world)
    {
        World = world;
    }

    /// <summary>The world's renderer, created on first use.</summary>
    public static Renderer Of(World world) => world.GetOrAddSystem(Create);

    public World World { get; }

    /// <summary>The 3D pass runs first among the drawing systems.</summary>
    public int Order => 0;

    /// <summary>Turns the whole 3D pass off (screens that cover the view).</summary>
    public bool Enabled { get; set; } = true;

    public RenderSettings Settings { get; } = new();

    /// <summary>Figures of the last frame drawn (also of the last <see cref="Prepare"/> when headless).</summary>
    public RenderStats Stats => _stats;

    /// <summary>The enabled camera with the highest depth, the first enabled on a tie.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (c.IsActiveAndEnabled && (best == null || c.Depth > best.Depth)) best = c;
            }
            return best;
        }
    }

    /// <summary>Registered mesh renderers (the enabled ones on active objects).</summary>
    public int RendererCount => _renderers.Count;

    /// <summary>Registered blob shadows (the enabled ones on active objects).</summary>
    public int ShadowCount => _shadows.Count;

    // ---- registration -----------------------------------------------------------------------

    internal void Register(MeshRenderer r) { if (r.slot < 0) { r.slot = _renderers.Count; _renderers.Add(r); } }
    internal void Unregister(MeshRenderer r) => SwapRemove(_renderers, r, ref r.slot, static (x, s) => x.slot = s);
    /// <summary>
    /// A negative slot means not registered, so a second Register does nothing. The slot must start
    /// out negative for the first one to work.
    /// </summary>
    internal void Register(BlobShadow s) { if (s.slot < 0) { s.slot = _shadows.Count; _shadows.Add(s); } }
    internal void Unregister(BlobShadow s) => SwapRemove(_shadows, s, ref s.slot, static (x, i) => x.slot = i);
    internal void Register(Billboard b) { if (b.slot < 0) { b.slot = _billboards.Count; _billboards.Add(b); } }
    internal void Unregister(Billboard b) => SwapRemove(_billboards, b, ref b.slot, static (x, i) => x.slot = i);
    internal void Register(TextLabel3D t) { if (t.slot < 0) { t.slot = _labels.Count; _labels.Add(t); } }
    internal void Unregister(TextLabel3D t) => SwapRemove(_labels, t, ref t.slot, static (x, i) => x.slot = i);

    /// <summary>The registered renderers, for the occlusion faders.</summary>
    internal List<MeshRenderer> Renderers => _renderers;

    internal void AddFader(OcclusionFader f) { if (!_faders.Contains(f)) _faders.Add(f); }
    internal void RemoveFader(OcclusionFader f) => _faders.Remove(f);

    internal void AddCamera(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    /// <summary>
    /// List.Remove keeps the order of the rest, which MainCamera relies on to settle equal depths;
    /// a swap removal could change the winner.
    /// </summary>
    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    /// <summary>
    /// Removes in constant time by moving the last item into the gap: taking B from [A, B, C, D]
    /// leaves [A, D, C], and D's slot becomes 1. List order is therefore not kept.
    /// </summary>
    private static void SwapRemove<T>(List<T> list, T item, ref int slot, Action<T, int> setSlot) where T : class
    {
        int i = slot;
        // A slot that doesn't lead back to this item is just reset, so a repeated Unregister can't
        // remove some other entry.
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], item)) { slot = -1; return; }
        int last = list.Count - 1;
        if (i != last)
        {
            var moved = list[last];
            list[i] = moved;
            setSlot(moved, i);
        }
        list.RemoveAt(last);
        slot = -1;
    }

    /// <summary>Draws <paramref name="source"/>'s particles while its object is active. Particle systems call this when enabled.</summary>
    public void AddParticleSource(IParticleSource source) { if (!_particles.Contains(source)) _particles.Add(source); }
    public void RemoveParticleSource(IParticleSource source) => _particles.Remove(source);

    /// <summary>Adds screen-space drawing run right after the 3D pass.</summary>
    public void AddOverlay(IRenderOverlay overlay) { if (!_overlays.Contains(overlay)) _overlays.Add(overlay); }
    public void RemoveOverlay(IRenderOverlay overlay) => _overlays.Remove(overlay);

    /// <summary>Uses this font for world-space labels instead of the built-in choice.</summary>
    public void SetLabelFont(Rl.Font font)
    {
        if (_ownsFont && GraphicsDevice.IsReady) Rl.Raylib.UnloadFont(_font);
        _font = font;
        _fontLoaded = true;
        // The caller keeps ownership: with this flag false, Dispose doesn't unload the font.
        // Setting _fontLoaded above stops EnsureFont from choosing another.
        _ownsFont = false;
    }

    // ---- draw lists -------------------------------------------------------------------------

    /// <summary>Meshes queued by the last <see cref="Prepare"/> as opaque, in drawing order.</summary>
    public int OpaqueCount => _opaqueCount;
    /// <summary>
    /// The index must be below OpaqueCount, as the array behind it is longer than the list.
    /// </summary>
    public MeshRenderer OpaqueAt(int index) => _slotRenderer[_opaque[index].Slot];

    /// <summary>Meshes queued by the last <see cref="Prepare"/> as transparent, back to front.</summary>
    public int TransparentCount => _transparentCount;
    public MeshRenderer TransparentAt(int index) => _slotRenderer[_transparent[index].Slot];

    /// <summary>
    /// Builds the sorted draw lists for a view: culls what is outside it, leaves out broken transforms, groups
    /// opaque meshes by material and mesh, and orders transparent ones from far to near.
    /// With <paramref name="root"/> only that object tree is considered (activity counted from the root down).
    /// </summary>
    public void Prepare(in CameraView view, GameObject? root = null)
    {
        _opaqueCount = _transparentCount = _slotCount = 0;
        // DrawCalls and MeshesDrawn are left alone, because the sky may already have been counted
        // when DrawView gets here.
        _stats.Culled = _stats.Skipped = 0;
        List<MeshRenderer> list;
        if (root == null) list = _renderers;
        else
        {
            _treeList.Clear();
            CollectTree(root, _treeList);
            list = _treeList;
        }
        var viewMatrix = view.ViewMatrix;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.Visible) continue;
            var mesh = r.MeshOrOnDemand();
            if (mesh == null || mesh.IsDisposed) continue;
            var m = r.Transform.LocalToWorld;
            if (!MeshCombiner.IsUsable(m))
            {
                _stats.Skipped++;
                // The log gets one line per renderer, not one per frame. A finite but unusable
                // matrix, such as one with zero scale, is counted as skipped without a warning.
                if (!r.warnedInvalid && !IsFinite(m))
                {
                    r.warnedInvalid = true;
                    Log.Warning($"'{r.GameObject.Name}' has a non-finite transform and is not drawn.");
                }
                continue;
            }
            var b = mesh.Bounds.Transform(m);
            // The test sphere reaches from the box centre to its corners: extents of (1, 2, 2)
            // give a radius of 3, plus the skin's margin if there is one. It is larger than the
            // box, so a mesh just outside the view may still be kept.
            if (!view.SphereVisible(b.Center, b.Extents.Length() + (r.Skin?.CullMargin ?? 0f)))
            {
                _stats.Culled++;
                continue;
            }
            // A non-finite opacity counts as fully opaque. A mesh faded to 0.004 or less is
            // dropped without being counted as culled or skipped.
            float alpha = float.IsFinite(r.Opacity) ? Math.Clamp(r.Opacity, 0f, 1f) : 1f;
            if (alpha <= 0.004f) continue;
            int slot = AddSlot(r, m, alpha);
            var mat = r.SharedMaterial;
            // A faded opaque mesh blends over what lies behind it, so it goes with the transparent ones.
            if (mat.Transparent || alpha < 0.996f)
            {
                if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
                // BackToFront puts the greatest depth first, so drawing far to near depends on Z
                // growing with distance in ViewMatrix.
                float depth = Vector3.Transform(b.Center, viewMatrix).Z;
                _transparent[_transparentCount++] = new DrawItem(slot, 0, depth);
            }
            else
            {
                if (_opaqueCount == _opaque.Length) Array.Resize(ref _opaque, _opaque.Length * 2);
                // The material id fills the upper half and the mesh id the lower, so sorting
                // brings equal materials together and equal meshes within them. Material 2 with
                // mesh 5 gives 2 × 4294967296 + 5 = 8589934597. The uint cast stops a negative
                // mesh id from spilling its sign into the upper half.
                long key = ((long)mat.Id << 32) | (uint)mesh.Id;
                _opaque[_opaqueCount++] = new DrawItem(slot, key, 0);
            }
        }
        // Cached delegates: a struct comparer would be boxed on every call.
        _opaque.AsSpan(0, _opaqueCount).Sort(ByKey);
        _transparent.AsSpan(0, _transparentCount).Sort(BackToFront);
    }

    /// <summary>
    /// Stores one mesh's draw data and returns its slot. Sorting then moves small DrawItems instead
    /// of 64-byte matrices, and both lists can index the same arrays.
    /// </summary>
    private int AddSlot(MeshRenderer r, in Matrix4x4 m, float alpha)
    {
        if (_slotCount == _slotMatrix.Length)
        {
            Array.Resize(ref _slotMatrix, _slotMatrix.Length * 2);
            Array.Resize(ref _slotRenderer, _slotRenderer.Length * 2);
            Array.Resize(ref _slotAlpha, _slotAlpha.Length * 2);
        }
        _slotMatrix[_slotCount] = m;
        _slotRenderer[_slotCount] = r;
        _slotAlpha[_slotCount] = alpha;
        return _slotCount++;
    }

    /// <summary>
    /// Walks down from go depth first, dropping a whole branch at an inactive or destroyed object.
    /// It asks for ActiveSelf, so the state of parents above the root doesn't matter.
    /// </summary>
    private static void CollectTree(GameObject go, List<MeshRenderer> into)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is MeshRenderer mr && mr.Enabled && mr.IsAlive) into.Add(mr);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectTree(t.GetChild(i).GameObject, into);
    }

    /// <summary>
    /// A NaN or infinity in any element carries through the sum, so one test covers sixteen values.
    /// A sum that overflows counts as non-finite too.
    /// </summary>
    private static bool IsFinite(in Matrix4x4 m) =>
        float.IsFinite(m.M11 + m.M12 + m.M13 + m.M14 + m.M21 + m.M22 + m.M23 + m.M24 +
                       m.M31 + m.M32 + m.M33 + m.M34 + m.M41 + m.M42 + m.M43 + m.M44);

    // ---- the frame --------------------------------------------------------------------------

    /// <summary>Draws the main camera's view to the window. Does nothing without a window.</summary>
    public void Render()
    {
        // Without a window this returns before the reset below, so Stats keeps the culled and
        // skipped figures of the last Prepare.
        if (!Enabled || !GraphicsDevice.IsReady) return;
        _stats = default;
        int w = Rl.Raylib.GetScreenWidth(), h = Rl.Raylib.GetScreenHeight();
        var cam = MainCamera;
        // Runs before Prepare, so that opacity changed by the faders counts in this same frame.
        if (cam != null) RunFaders(cam);
        // A 1280 × 720 window at scale 0.5 gives 640 × 360. Rounding a very small size can give 0,
        // hence the lower limit of 1.
        int sw = Math.Max(1, (int)MathF.Round(w * RenderScale)), sh = Math.Max(1, (int)MathF.Round(h * RenderScale));
        // At scale 1 the sizes match and no target is created. If creating one fails, the else
        // branch draws at full size.
        if ((sw < w || sh < h) && EnsureScaledTarget(sw, sh))
        {
            // Pixels are the cost on a software rasteriser: the scene is drawn smaller and stretched up, the name
            // tags and the UI after it stay sharp.
            Rl.Raylib.BeginTextureMode(_scaled);
            ClearAndSky(Settings, sw, sh, transparent: false);
            if (cam != null)
            {
                var v = cam.View;
                // Takes the camera's pose and lens but the target's pixel size. Labels are held
                // back because they are drawn later at window size.
                DrawView(new CameraView(v.Position, v.Rotation, v.FieldOfView, v.Near, v.Far, sw, sh), Settings, null, extras: true, labels: false);
            }
            Rl.Raylib.EndTextureMode();
            // Render textures are stored bottom row first, so the negative source height turns the
            // picture upright.
            Rl.Raylib.DrawTexturePro(_scaled.Texture, new Rl.Rectangle(0, 0, sw, -sh), new Rl.Rectangle(0, 0, w, h), Vector2.Zero, 0f, Rl.Color.White);
            _stats.DrawCalls++;
            if (cam != null)
            {
                var v = cam.View;
                DrawLabels(new CameraView(v.Position, v.Rotation, v.FieldOfView, v.Near, v.Far, w, h));
            }
        }
        else
        {
            ClearAndSky(Settings, w, h, transparent: false);
            if (cam != null)
            {
                var v = cam.View;
                DrawView(new CameraView(v.Position, v.Rotation, v.FieldOfView, v.Near, v.Far, w, h), Settings, null, extras: true);
            }
        }
        for (int i = 0; i < _overlays.Count; i++)
        {
            // A failing overlay is logged and the next one still runs. It stays registered, so it
            // is tried again next frame.
            try { _overlays[i].DrawOverlay(); }
            catch (Exception e) { Log.Error($"Lỗi {_overlays[i].GetType().Name}: {e.Message}"); }
        }
    }

    private void RunFaders(Camera cam)
    {
        float dt = World.Time.UnscaledDeltaTime;
        for (int i = 0; i < _faders.Count; i++)
        {
            var f = _faders[i];
            // Faders on other objects are passed over; one on another camera waits until that
            // camera is the main one.
            if (!ReferenceEquals(f.GameObject, cam.GameObject)) continue;
            try { f.Refresh(dt); }
            catch (Exception e) { Log.Error($"Lỗi OcclusionFader: {e.Message}"); }
        }
    }

    /// <summary>
    /// Draws into <paramref name="target"/> from <paramref name="view"/> (sized to the target); with
    /// <paramref name="root"/> only that object tree. <paramref name="settings"/> defaults to this world's.
    /// A clear background is used when <paramref name="transparentBackground"/> is set (icons).
    /// </summary>
    public bool RenderTo(RenderTarget target, in CameraView view, GameObject? root = null, RenderSettings? settings = null, bool transparentBackground = false)
    {
        if (!GraphicsDevice.IsReady || !target.EnsureGpu()) return false;
        var rs = settings ?? Settings;
        // DrawView counts into _stats, so the frame's figures are set aside and the target gets
        // its own. With 10 draw calls before and 3 here, LastStats shows 3 and the frame goes on
        // at 13; culled and skipped counts are not added.
        var saved = _stats;
        _stats = default;
        Rl.Raylib.BeginTextureMode(target.Handle);
        ClearAndSky(rs, target.Width, target.Height, transparentBackground);
        // Shadows, billboards, particles and labels come from world-wide lists that no root
        // filters, so they are left out when a single tree is drawn.
        DrawView(new CameraView(view.Position, view.Rotation, view.FieldOfView, view.Near, view.Far, target.Width, target.Height), rs, root, extras: root == null);
        Rl.Raylib.EndTextureMode();
        target.LastStats = _stats;
        // The frame's own figures go on, with this draw's work added.
        var own = _stats;
        _stats = saved;
        _stats.DrawCalls += own.DrawCalls;
        _stats.MeshesDrawn += own.MeshesDrawn;
        return true;
    }

    private void ClearAndSky(RenderSettings rs, int w, int h, bool transparent)
    {
        if (transparent) { Rl.Raylib.ClearBackground(new Rl.Color(0, 0, 0, 0)); return; }
        Rl.Raylib.ClearBackground(RlConvert.ToRl(rs.BackgroundColor with { A = 1f }));
        if (rs.SkyGradient)
        {
            Rl.Raylib.DrawRectangleGradientV(0, 0, w, h, RlConvert.ToRl(rs.SkyTopColor), RlConvert.ToRl(rs.SkyBottomColor));
            _stats.DrawCalls++;
        }
    }

    private Rl.RenderTexture2D _scaled;
    private bool _scaledFailed;
    private float _renderScale = 1f;

    /// <summary>
    /// Share of the window's width and height the main view is drawn at (0.25 … 1), then stretched to the
    /// window; 1 draws straight into the window.
    /// </summary>
    public float RenderScale
    {
        get => _renderScale;
        // A non-finite value means full size; 0.1 becomes 0.25 and 3 becomes 1.
        set => _renderScale = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 1f) : 1f;
    }

    /// <summary>Whether the window was opened multisampled (set by the window host; null headless).</summary>
    public bool? WindowAntiAliasing { get; set; }

    private bool EnsureScaledTarget(int w, int h)
    {
        // The target is made again when the window or RenderScale changes the size, and reused
        // otherwise. After one failure there is no second try.
        if (_scaled.Id != 0 && _scaled.Texture.Width == w && _scaled.Texture.Height == h) return true;
        if (_scaledFailed) return false;
        if (_scaled.Id != 0) Rl.Raylib.UnloadRenderTexture(_scaled);
        _scaled = Rl.Raylib.LoadRenderTexture(w, h);
        if (_scaled.Id == 0)
        {
            // Drawn at full size from now on rather than not at all.
            _scaledFailed = true;
            Log.Warning($"Scaled view ({w}x{h}) could not be created; drawing at full resolution.");
            return false;
        }
        Rl.Raylib.SetTextureFilter(_scaled.Texture, Rl.TextureFilter.Bilinear);
        return true;
    }

    /// <summary>
    /// The order matters. Opaque meshes go first and fill the depth buffer; the blended passes
    /// after them test against it and, faded solids aside, don't write to it. Labels are flat text,
    /// so they wait until EndMode3D has brought back the 2D state.
    /// </summary>
    private void DrawView(in CameraView view, RenderSettings rs, GameObject? root, bool extras, bool labels = true)
    {
        EnsureResources();
        Prepare(view, root);
        Begin3D(view);
        _shader!.ApplyScene(rs, view.Position);
        _shader.SetSkinned(false, force: true);
        DrawOpaque();
        if (extras)
        {
            DrawShadows();
            DrawBillboards(view);
        }
        DrawTransparent();
        if (extras) DrawParticles(view);
        // The quad passes leave culling off, so it is switched back on before the 3D state is
        // closed.
        Rl.Rlgl.EnableBackfaceCulling();
        Rl.Raylib.EndMode3D();
        if (extras && labels) DrawLabels(view);
    }

    /// <summary>
    /// Does the work of Raylib's BeginMode3D with the view's own matrices. The flush comes first,
    /// or the queued sky rectangle would be drawn with the 3D matrices. EndMode3D pops the
    /// projection pushed here, so the two must stay paired.
    /// </summary>
    private static void Begin3D(in CameraView view)
    {
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rl.Rlgl.PushMatrix();
        Rl.Rlgl.LoadIdentity();
        Rl.Rlgl.MultMatrixf(RlConvert.ToRl(view.GlProjection));
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rl.Rlgl.LoadIdentity();
        Rl.Rlgl.MultMatrixf(RlConvert.ToRl(view.GlView));
        Rl.Rlgl.EnableDepthTest();
    }

    private unsafe void DrawOpaque()
    {
        Material? last = null;
        for (int k = 0; k < _opaqueCount; k++)
        {
            int slot = _opaque[k].Slot;
            var r = _slotRenderer[slot];
            if (!r.Mesh!.TryGetGpu(out var gm)) continue;
            var mat = r.SharedMaterial;
            // Shader and texture state is set again just when the material really differs, which
            // the sort by material makes less frequent. Colour isn't taken as part of that state,
            // so it is set for each draw below.
            if (last == null || (!ReferenceEquals(mat, last) && !mat.SharesStateWith(last)))
            {
                ApplyMaterialState(mat);
                last = mat;
            }
            _rlMaterial.Maps[0].Color = RlConvert.ToRl(mat.Color with { A = 1f });
            Skin(r, ref gm, slot);
            // System.Numerics keeps translation in the last row, while Raylib expects it in the
            // last column, hence the transpose.
            Rl.Raylib.DrawMesh(gm, _rlMaterial, Matrix4x4.Transpose(_slotMatrix[slot]));
            _stats.DrawCalls++;
            _stats.MeshesDrawn++;
        }
    }

    private unsafe void DrawTransparent()
    {
        if (_transparentCount == 0) return;
        // Quads wait in Raylib's batch while state changes act at once, so what is queued must be
        // drawn before the depth mask changes.
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableDepthMask();
        Material? last = null;
        for (int k = 0; k < _transparentCount; k++)
        {
            int slot = _transparent[k].Slot;
            var r = _slotRenderer[slot];
            if (!r.Mesh!.TryGetGpu(out var gm)) continue;
            var mat = r.SharedMaterial;
            if (last == null || (!ReferenceEquals(mat, last) && !mat.SharesStateWith(last)))
            {
                ApplyMaterialState(mat);
                last = mat;
            }
            float alpha = _slotAlpha[slot];
            // A material's own alpha counts only if it is transparent: alpha 0.5 at opacity 0.5
            // gives 0.25, while an opaque material at opacity 0.5 gives 0.5 whatever its alpha.
            _rlMaterial.Maps[0].Color = RlConvert.ToRl(mat.Color with { A = (mat.Transparent ? mat.Color.A : 1f) * alpha });
            // A faded solid keeps writing depth, so its own far faces stay hidden behind its near ones.
            bool solid = !mat.Transparent;
            if (solid) Rl.Rlgl.EnableDepthMask();
            Skin(r, ref gm, slot);
            Rl.Raylib.DrawMesh(gm, _rlMaterial, Matrix4x4.Transpose(_slotMatrix[slot]));
            if (solid) Rl.Rlgl.DisableDepthMask();
            _stats.DrawCalls++;
            _stats.MeshesDrawn++;
        }
        // Depth writing must be on again before the next depth clear, which the mask would
        // otherwise block.
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.EnableBackfaceCulling();
    }

    // A skinned draw hands its bone palette to Raylib's upload on this copy of the mesh only; the shader is
    // told per draw whether to blend, since rigid meshes carry no bone slots.
    private unsafe void Skin(MeshRenderer r, ref Rl.Mesh gm, int slot)
    {
        var skin = r.Skin;
        bool on = skin != null && r.Mesh!.IsSkinned;
        _shader!.SetSkinned(on);
        if (!on) return;
        // Updated before the pointer is handed over, so the draw that follows uploads the current
        // pose.
        skin!.Update(_slotMatrix[slot]);
        gm.BoneMatrices = skin.PalettePointer;
        gm.BoneCount = skin.BoneCount;
    }

    private unsafe void ApplyMaterialState(Material mat)
    {
        _shader!.ApplyMaterial(mat);
        if (mat.DoubleSided) Rl.Rlgl.DisableBackfaceCulling(); else Rl.Rlgl.EnableBackfaceCulling();
        _rlMaterial.Maps[0].Texture = GpuTexture.TryGet(mat.Texture, out var tex, out _) ? tex : _white;
    }

    // ---- quads: shadows, billboards, particles ------------------------------------------------

    private void DrawShadows()
    {
        if (_shadows.Count == 0 || !GpuTexture.TryGet(_shadowDisc, out var disc, out _)) return;
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableDepthMask();
        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Rlgl.SetTexture(disc.Id);
        Rl.Rlgl.Begin((int)Rl.DrawMode.Quads);
        int drawn = 0;
        for (int i = 0; i < _shadows.Count; i++)
        {
            var s = _shadows[i];
            if (!s.TryGetDisc(out var c, out float r, out float a)) continue;
            Rl.Rlgl.Color4ub(52, 36, 104, Color.Byte(a));
            // Raised a little so the quad doesn't lie at the same depth as the floor and flicker.
            float y = c.Y + 0.015f;
            Rl.Rlgl.TexCoord2f(0, 0); Rl.Rlgl.Vertex3f(c.X - r, y, c.Z + r);
            Rl.Rlgl.TexCoord2f(0, 1); Rl.Rlgl.Vertex3f(c.X - r, y, c.Z - r);
            Rl.Rlgl.TexCoord2f(1, 1); Rl.Rlgl.Vertex3f(c.X + r, y, c.Z - r);
            Rl.Rlgl.TexCoord2f(1, 0); Rl.Rlgl.Vertex3f(c.X + r, y, c.Z + r);
            drawn++;
        }
        Rl.Rlgl.End();
        Rl.Rlgl.SetTexture(0);
        // The queued quads must be drawn while depth writing is still off.
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableDepthMask();
        if (drawn > 0) _stats.DrawCalls++;
    }

    private void DrawBillboards(in CameraView view)
    {
        int n = _billboards.Count;
        if (n == 0) return;
        if (_billboardOrder.Length < n)
        {
            _billboardOrder = new int[n * 2];
            _billboardDepth = new float[n * 2];
        }
        var fwd = view.Forward;
        for (int i = 0; i < n; i++)
        {
            _billboardOrder[i] = i;
            // Negated distance along the view direction, so an ascending sort puts the farthest
            // first: distances 2, 9 and 5 sort as -9, -5, -2.
            _billboardDepth[i] = -Vector3.Dot(_billboards[i].Transform.Position - view.Position, fwd);
        }
        // Far first so soft edges blend over what is behind.
        Array.Sort(_billboardDepth, _billboardOrder, 0, n);
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Rlgl.DisableDepthMask();
        // Stands for no batch being open, so nothing is ended before the first Begin.
        uint lastTex = uint.MaxValue;
        for (int k = 0; k < n; k++)
        {
            var b = _billboards[_billboardOrder[k]];
            var p = b.Transform.Position + b.Offset;
            var size = b.Size;
            if (!MathUtil.IsFinite(p) || !float.IsFinite(size.X + size.Y) || size.X <= 0 || size.Y <= 0) continue;
            uint texId = GpuTexture.TryGet(b.Texture, out var tex, out bool flip) ? tex.Id : _white.Id;
            // Depth order comes first, so a batch ends whenever the texture changes: A, A, B, A
            // costs three draw calls.
            if (texId != lastTex)
            {
                if (lastTex != uint.MaxValue) { Rl.Rlgl.End(); _stats.DrawCalls++; }
                Rl.Rlgl.SetTexture(texId);
                Rl.Rlgl.Begin((int)Rl.DrawMode.Quads);
                lastTex = texId;
            }
            Vector3 right, up;
            if (b.KeepUpright)
            {
                // Upright billboards turn about Y alone. Looking straight up or down leaves no
                // horizontal direction, so Z is used instead of normalising a zero vector.
                var f = new Vector3(fwd.X, 0, fwd.Z);
                f = f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.UnitZ;
                up = Vector3.UnitY;
                right = Vector3.Cross(up, f);
            }
            else
            {
                right = view.Right;
                up = view.Up;
            }
            var c = b.Color;
            Quad(p, right * (size.X * 0.5f), up * (size.Y * 0.5f), c, flip);
        }
        if (lastTex != uint.MaxValue) { Rl.Rlgl.End(); _stats.DrawCalls++; }
        Rl.Rlgl.SetTexture(0);
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableDepthMask();
    }

    private void DrawParticles(in CameraView view)
    {
        if (_particles.Count == 0 || !GpuTexture.TryGet(_softDisc, out var disc, out _)) return;
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Rlgl.DisableDepthMask();
        Rl.Rlgl.SetTexture(disc.Id);
        Rl.Rlgl.Begin((int)Rl.DrawMode.Quads);
        var right = view.Right;
        var up = view.Up;
        int drawn = 0;
        for (int s = 0; s < _particles.Count; s++)
        {
            var src = _particles[s];
            try
            {
                if (!src.GameObject.ActiveInHierarchy) continue;
                int count = src.ParticleCount;
                for (int i = 0; i < count; i++)
                {
                    src.GetParticle(i, out var p, out var c, out float size, out float rot);
                    if (!MathUtil.IsFinite(p) || !float.IsFinite(size) || size <= 0f || c.A <= 0f) continue;
                    float half = size * 0.5f;
                    Vector3 r = right, u = up;
                    if (rot != 0f && float.IsFinite(rot))
                    {
                        float a = rot * MathUtil.Deg2Rad, cs = MathF.Cos(a), sn = MathF.Sin(a);
                        // Turns both axes by rot degrees within the view plane; at 90, r becomes
                        // up and u becomes -right.
                        r = right * cs + up * sn;
                        u = up * cs - right * sn;
                    }
                    Quad(p, r * half, u * half, c, false);
                    drawn++;
                }
            }
            catch (Exception e)
            {
                Log.Error($"Lỗi {src.GetType().Name}: {e.Message}");
                // A source that throws is dropped until it is added again. Stepping s back makes
                // the loop visit the one that moved into its place.
                _particles.RemoveAt(s--);
            }
        }
        Rl.Rlgl.End();
        Rl.Rlgl.SetTexture(0);
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableDepthMask();
        if (drawn > 0) _stats.DrawCalls++;
    }

    /// <summary>
    /// Adds one quad to the batch already begun. r and u reach from the centre to the right and
    /// upper edges, so they are half sizes; corners run top left, bottom left, bottom right, top
    /// right. flipY swaps the texture's top and bottom for pictures stored upside down.
    /// </summary>
    private static void Quad(Vector3 c, Vector3 r, Vector3 u, Color color, bool flipY)
    {
        Rl.Rlgl.Color4ub(Color.Byte(color.R), Color.Byte(color.G), Color.Byte(color.B), Color.Byte(color.A));
        float t0 = flipY ? 1 : 0, t1 = flipY ? 0 : 1;
        var a = c - r + u; var b = c - r - u; var d = c + r - u; var e = c + r + u;
        Rl.Rlgl.TexCoord2f(0, t0); Rl.Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rl.Rlgl.TexCoord2f(0, t1); Rl.Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rl.Rlgl.TexCoord2f(1, t1); Rl.Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rl.Rlgl.TexCoord2f(1, t0); Rl.Rlgl.Vertex3f(e.X, e.Y, e.Z);
    }

    // ---- labels -----------------------------------------------------------------------------

    private unsafe void DrawLabels(in CameraView view)
    {
        if (_labels.Count == 0) return;
        EnsureFont();
        for (int i = 0; i < _labels.Count; i++)
        {
            var l = _labels[i];
            var bytes = l.Utf8;
            // Utf8 goes to Raylib as a zero-terminated string, so a length of 1 is just the
            // terminator.
            if (bytes.Length <= 1) continue;
            var p = l.Transform.Position + l.Offset;
            if (!MathUtil.IsFinite(p) || !view.TryWorldToScreenPoint(p, out var s)) continue;
            // World size turned into pixels at the label's depth: size 0.3 at 100 pixels per unit
            // gives 30, but at 10 it gives 3, and MinPixelSize takes over if it is larger.
            float px = MathF.Max(l.MinPixelSize, l.Size * view.PixelsPerUnit(s.Z));
            if (!float.IsFinite(px) || px <= 0f) continue;
            px = MathF.Min(px, 400f);
            // This test comes before the text is measured, so the width isn't known yet and a wide
            // margin stands in for it: at px = 30 the label's centre may lie 240 pixels outside
            // sideways, but 30 above or below.
            if (s.X < -px * 8 || s.X > view.Width + px * 8 || s.Y < -px || s.Y > view.Height + px) continue;
            float spacing = px / 10f;
            fixed (byte* b = bytes)
            {
                var text = (sbyte*)b;
                var size = Rl.Raylib.MeasureTextEx(_font, text, px, spacing);
                var at = new Vector2(s.X - size.X * 0.5f, s.Y - size.Y * 0.5f);
                float o = l.Outline;
                if (o > 0f && float.IsFinite(o))
                {
                    var oc = RlConvert.ToRl(l.OutlineColor with { A = l.OutlineColor.A * l.Color.A });
                    for (int k = 0; k < 8; k++)
                    {
                        // Eight copies, 45 degrees apart and o pixels out, form the outline; the
                        // text goes over them last.
                        float ang = k * MathF.PI / 4f;
                        Rl.Raylib.DrawTextEx(_font, text, at + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * o, px, spacing, oc);
                    }
                }
                Rl.Raylib.DrawTextEx(_font, text, at, px, spacing, RlConvert.ToRl(l.Color));
            }
        }
        _stats.DrawCalls++;
    }

    private void EnsureFont()
    {
        if (_fontLoaded) return;
        // Set before loading, so a face that fails to load isn't tried again each frame and
        // Raylib's default font is kept.
        _fontLoaded = true;
        // Name tags share the UI's body face (it owns the atlas).
        var face = UI.UiFont.Regular;
        face.EnsureLoaded();
        _font = face.IsLoaded ? face.RaylibFont : Rl.Raylib.GetFontDefault();
    }

    // ---- resources --------------------------------------------------------------------------

    private unsafe void EnsureResources()
    {
        if (_resourcesReady) return;
        _resourcesReady = true;
        _shader = LitShader.Load();
        _rlMaterial = Rl.Raylib.LoadMaterialDefault();
        _rlMaterial.Shader = _shader.Shader;
        _white = new Rl.Texture2D { Id = Rl.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
        _rlMaterial.Maps[0].Texture = _white;
        _softDisc = SoftDisc(64);
        _shadowDisc = ShadowDisc(64);
    }

    /// <summary>A radial gradient, darkest in the middle and gone at the rim: a contact shadow.</summary>
    internal static Texture ShadowDisc(int size)
    {
        var t = new Texture("ShadowDisc", size, size);
        // The centre in texels, 31.5 for size 64, so dx and dy run from -1 to 1; size must be
        // above 1 to keep c from being 0. Halfway out d2 is 0.25 and alpha is 0.75^1.7, about
        // 0.61. Corners beyond the rim are clamped to alpha 0.
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x - c) / c, dy = (y - c) / c;
                float d2 = MathF.Min(1f, dx * dx + dy * dy);
                t.SetPixel(x, y, new Color(1, 1, 1, MathF.Pow(1f - d2, 1.7f)));
            }
        return t;
    }

    /// <summary>A white disc whose alpha falls off smoothly to the rim.</summary>
    internal static Texture SoftDisc(int size)
    {
        var t = new Texture("SoftDisc", size, size);
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x - c) / c, dy = (y - c) / c;
                float d = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
                // Flat core, smooth rim: reads as a soft contact shadow rather than a glow.
                float k = MathUtil.Clamp01((d - 0.3f) / 0.7f);
                // A smoothstep turned round: alpha is 1 up to d = 0.3, 0.5 at d = 0.65 and 0 at
                // the rim.
                float a = 1f - k * k * (3f - 2f * k);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        return t;
    }

    public void Dispose()
    {
        // The scaled target is made outside EnsureResources, so it is released before that flag is
        // checked. Clearing the handle lets a second Dispose skip it.
        if (_scaled.Id != 0 && GraphicsDevice.IsReady) Rl.Raylib.UnloadRenderTexture(_scaled);
        _scaled = default;
        if (!_resourcesReady) return;
        _resourcesReady = false;
        if (!GraphicsDevice.IsReady) return;
        _shader?.Unload();
        if (_softDisc != null) GpuTexture.Release(_softDisc);
        if (_shadowDisc != null) GpuTexture.Release(_shadowDisc);
        if (_ownsFont) Rl.Raylib.UnloadFont(_font);
        _ownsFont = false;
        _fontLoaded = false;
    }

    // ---- sorting ----------------------------------------------------------------------------

    private readonly record struct DrawItem(int Slot, long Key, float Depth);

    /// <summary>
    /// The built-in sort isn't stable, so equal keys fall back to the slot, the order in which
    /// Prepare met them.
    /// </summary>
    private static readonly Comparison<DrawItem> ByKey = static (a, b) => a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Slot.CompareTo(b.Slot);

    /// <summary>
    /// Comparing b with a puts the greatest depth first. The slot settles ties, so meshes at equal
    /// depth don't swap places between frames while the list keeps its order.
    /// </summary>
    private static readonly Comparison<DrawItem> BackToFront = static (a, b) => a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Slot.CompareTo(b.Slot);
}
