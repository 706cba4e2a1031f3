/*
 * Checks which meshes OcclusionFader makes see-through, how their opacity moves over time, and how
 * Renderer sorts faded meshes. Rig builds a target at the origin and a camera carrying the fader,
 * and Box places obstacles around the line between them. The tests call Refresh directly with a
 * chosen time step instead of running world frames, so the elapsed fade time is the sum of those
 * steps. The last test holds Refresh to zero allocations once it is warm.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Rendering;

namespace PocketParty.Tests.Engine.Rendering;

public class OcclusionFaderTests
{
    // A raised camera behind a target standing at the origin, as in a match.
    private static readonly Vector3 Eye = new(0f, 30f, -40f);

    /// <summary>
    /// The fader aims at the target plus TargetOffset, so the sight line runs from (0, 30, -40) to
    /// (0, 5, 0), and Radius gives it a thickness of 3 on each side. The positions in the cases
    /// below depend on these numbers.
    /// </summary>
    private static (OcclusionFader fader, Transform target) Rig(World w)
    {
        var target = new GameObject(w, "Target").Transform;
        var cam = new GameObject(w, "Cam");
        cam.Transform.Position = Eye;
        cam.AddComponent(new Camera());
        var fader = cam.AddComponent(new OcclusionFader
        {
            Target = target,
            TargetOffset = new Vector3(0f, 5f, 0f),
            Radius = 3f,
        });
        return (fader, target);
    }

    /// <summary>
    /// The position is set in world space after parenting, so the box lands at the given point
    /// whatever the parent's transform is.
    /// </summary>
    private static MeshRenderer Box(World w, Vector3 at, Vector3 size, Transform? parent = null)
    {
        var go = new GameObject(w, "Box");
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.Position = at;
        return go.AddComponent(new MeshRenderer(Primitives.Box(size)));
    }

    public enum Case { Between, Beside, Behind, Floor, Character, MergedScenery, TiltedRampBelow, CameraInsideBeam }

    [Theory]
    [InlineData(Case.Between, true)]
    [InlineData(Case.CameraInsideBeam, true)]
    [InlineData(Case.Beside, false)]
    [InlineData(Case.Behind, false)]
    [InlineData(Case.Floor, false)]
    [InlineData(Case.Character, false)]
    [InlineData(Case.MergedScenery, false)]
    [InlineData(Case.TiltedRampBelow, false)]
    public void Only_what_stands_between_the_camera_and_the_target_fades(Case where, bool fades)
    {
        using var tw = new TestWorld();
        var w = tw.World;
        var (fader, _) = Rig(w);
        MeshRenderer r = where switch
        {
            // Halfway along the sight line, at z = -20, the line is at y = 17.5; this beam covers
            // y 17 to 19 and so crosses it.
            Case.Between => Box(w, new Vector3(0f, 18f, -20f), new Vector3(30f, 2f, 2f)),
            Case.CameraInsideBeam => Box(w, Eye, new Vector3(60f, 3f, 3f)),
            Case.Beside => Box(w, new Vector3(25f, 18f, -20f), new Vector3(6f, 6f, 6f)),
            Case.Behind => Box(w, new Vector3(0f, 5f, 10f), new Vector3(30f, 10f, 2f)),
            // A deck reaching under the camera: the segment runs above it all the way.
            Case.Floor => Box(w, new Vector3(0f, -1f, -20f), new Vector3(60f, 2f, 120f)),
            Case.Character => Box(w, new Vector3(0f, 18f, -20f), new Vector3(4f, 8f, 4f), new GameObject(w, "Bot") { }.Transform),
            Case.MergedScenery => Box(w, new Vector3(0f, 18f, -20f), new Vector3(30f, 2f, 2f)),
            // A slope climbing toward the camera: its world box holds the whole view, its own box does not.
            _ => Box(w, new Vector3(0f, -1f, -20f), new Vector3(60f, 2f, 50f)),
        };
        // The marker goes on the parent and not on the box, so the fader has to honour a
        // KeepOpaque found higher up in the hierarchy.
        if (where == Case.Character) r.Transform.Parent!.GameObject.AddComponent<KeepOpaque>();
        if (where == Case.MergedScenery) r.CanFade = false;
        if (where == Case.TiltedRampBelow)
        {
            // Tilted by 20 degrees, the 50 long slab has a world half-height of about 25 * sin 20
            // + cos 20 = 9.5, so its world box reaches y = 13.5 and holds the end of the sight
            // line near y = 5. Only a test in the slab's own space keeps it opaque.
            r.Transform.Position = new Vector3(0f, 4f, -25f);
            r.Transform.EulerAngles = new Vector3(20f, 0f, 0f);
        }

        // Twenty steps add up to a third of a second, enough for a fade to finish, so the check
        // sees the final opacity.
        for (int i = 0; i < 20; i++) fader.Refresh(1f / 60f);

        Assert.Equal(fades ? fader.MinOpacity : 1f, r.Opacity, 3);
    }

    [Fact]
    public void A_blocker_fades_out_over_the_fade_time_and_back_in_once_clear()
    {
        using var tw = new TestWorld();
        var w = tw.World;
        var (fader, _) = Rig(w);
        fader.MinOpacity = 0.25f;
        var beam = Box(w, new Vector3(0f, 18f, -20f), new Vector3(30f, 2f, 2f));

        // One step of 0.05 s must leave the beam partly faded; the next two bring the total to
        // 0.16 s, by which time it must have reached MinOpacity.
        fader.Refresh(0.05f);
        Assert.InRange(beam.Opacity, 0.3f, 0.95f);
        fader.Refresh(0.05f);
        fader.Refresh(0.06f);
        Assert.Equal(0.25f, beam.Opacity, 3);

        // The beam swings away: it comes back the same way and stops being tracked.
        beam.Transform.Position = new Vector3(60f, 18f, -20f);
        fader.Refresh(0.05f);
        Assert.InRange(beam.Opacity, 0.3f, 0.95f);
        fader.Refresh(0.11f);
        // This comparison has no tolerance: the fade in has to end on exactly 1, and only then may
        // the beam leave the tracked set.
        Assert.Equal(1f, beam.Opacity);
        Assert.Equal(0, fader.FadedCount);
    }

    [Fact]
    public void Switching_the_fader_off_restores_every_faded_mesh()
    {
        using var tw = new TestWorld();
        var w = tw.World;
        var (fader, _) = Rig(w);
        var beam = Box(w, new Vector3(0f, 18f, -20f), new Vector3(30f, 2f, 2f));
        fader.Refresh(1f);
        Assert.True(beam.Opacity < 1f);
        // No Refresh follows, so switching off must itself put the opacity back; nothing later in
        // the test would do it.
        fader.Enabled = false;
        Assert.Equal(1f, beam.Opacity);
    }

    [Fact]
    public void A_faded_solid_is_drawn_with_the_blended_meshes_and_a_hidden_one_not_at_all()
    {
        using var tw = new TestWorld();
        var w = tw.World;
        var view = CameraView.LookAt(Vector3.Zero, new Vector3(0, 0, 10), 60f, 540, 960, 0.3f, 200f);
        var solid = Box(w, new Vector3(0f, 0f, 5f), Vector3.One);
        var faded = Box(w, new Vector3(1f, 0f, 6f), Vector3.One);
        var gone = Box(w, new Vector3(-1f, 0f, 6f), Vector3.One);
        faded.Opacity = 0.4f;
        gone.Opacity = 0f;

        var r = Renderer.Of(w);
        r.Prepare(view);

        // Three boxes are in view but only two are queued: opacity 0.4 moves a box to the
        // transparent queue although its material was not changed, and opacity 0 drops it from
        // both.
        Assert.Equal(1, r.OpaqueCount);
        Assert.Same(solid, r.OpaqueAt(0));
        Assert.Equal(1, r.TransparentCount);
        Assert.Same(faded, r.TransparentAt(0));
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        using var tw = new TestWorld();
        var w = tw.World;
        var (fader, _) = Rig(w);
        Box(w, new Vector3(0f, 18f, -20f), new Vector3(30f, 2f, 2f));
        var bot = new GameObject(w, "Bot");
        bot.AddComponent<KeepOpaque>();
        // At z = -14 the sight line is at y = 13.75, inside this box, so the steady state also
        // covers a blocker that is refused because of its parent's marker.
        Box(w, new Vector3(0f, 14f, -14f), new Vector3(4f, 8f, 4f), bot.Transform);
        for (int i = 0; i < 50; i++) Box(w, new Vector3(i * 7f - 175f, 3f, 20f), new Vector3(3f, 6f, 3f));
        // These steps finish the beam's fade and let internal buffers reach their size before
        // counting starts.
        for (int i = 0; i < 10; i++) fader.Refresh(1f / 60f);

        // The counter covers the current thread only, so tests running in parallel on other
        // threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) fader.Refresh(1f / 60f);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
