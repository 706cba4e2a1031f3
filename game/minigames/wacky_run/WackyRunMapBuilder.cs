/*
 * Builds a playable lane-race map from its data, with z running along the track, x across it and
 * the deck's top at y = 0. Build creates the manager first, then the track and scenery, the
 * trigger volumes and the hazards, filling the manager's lists in data order. Trapdoors shape two
 * stages: DeckSpans cuts their holes out of the deck, and BuildHazard closes each hole with a
 * floor and two leaves. Hazards also put their fixed parts, such as posts and housings, under the
 * static node, so the merging of static meshes has to come last.
 */
using static PocketParty.Game.MapKit;
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Physics;
using PocketParty.Engine.Rendering;

namespace PocketParty.Game;

/// <summary>
/// Turns lane-race map data into a scene: the root carries the <see cref="WackyRun_Manager"/>; under it the
/// static track (deck with lane stripes, rails, start and finish, water under the trapdoors, scenery; merged
/// into a few meshes), the volumes (checkpoints, camera zones, finish) and the hazards on kinematic bodies.
/// </summary>
public static class WackyRunMapBuilder
{
    /// <summary>Thickness of the deck under its top at y = 0.</summary>
    public const float DeckThickness = 4f;
    /// <summary>Height of the water surface under the trapdoors, and of its bed.</summary>
    public const float WaterY = -7f, WaterBedY = -16f;
    /// <summary>Deck before the start nodes.</summary>
    public const float StartApron = 40f;

    /// <summary>
    /// Unit meshes made on first use and shared by every map built afterwards. They measure 1
    /// across, so the size given to Piece is the full extent of the part; don't edit a mesh in
    /// place.
    /// </summary>
    private static Mesh? _box, _cyl, _rounded, _sphere, _cone;
    private static Mesh Box => _box ??= Primitives.Box(1f);
    private static Mesh Cyl => _cyl ??= Primitives.Cylinder(0.5f, 1f, 20);
    private static Mesh Rounded => _rounded ??= Primitives.RoundedBox(Vector3.One, 0.18f, 2);
    private static Mesh Ball => _sphere ??= Primitives.Sphere(0.5f, 16, 10);
    private static Mesh Cone => _cone ??= Primitives.Cone(0.5f, 1f, 16);

    /// <summary>Builds the map; the data must have passed <see cref="WackyRun_Definition.Validate"/>.</summary>
    public static WackyRun_Manager Build(World world, WackyRunMapData d, Transform? parent = null)
    {
        // Assigned inside the callback and read after it, so this relies on world.Build running
        // the callback before it returns.
        WackyRun_Manager mm = null!;
        world.Build(() =>
        {
            mm = Controller(world, parent, d.id, new WackyRun_Manager
            {
                idMap = d.id,
                colorFog = d.colorFog,
                gravity = d.gravity,
                amountAIReviveFree = d.amountAIReviveFree,
                isPlayerReviveFree = d.isPlayerReviveFree,
                pos_CameraIntro = d.camera.pos_CameraIntro,
                cameraPoses = d.camera,
            });
            var root = mm.GameObject;
            // Copied in data order, so an index in nodes_Start matches the same index in the data.
            for (int i = 0; i < d.nodes_Start.Length; i++) mm.nodes_Start.Add(d.nodes_Start[i]);

            // The name is looked up again by Find at the end of Build; rename both together.
            var scenery = Child(world, root.Transform, "obj_Static");
            BuildTrack(world, d, scenery.Transform);
            BuildScenery(world, d, scenery.Transform);

            var volumes = Child(world, root.Transform, "obj_Volumes");
            BuildVolumes(world, d, mm, volumes.Transform);

            var hazards = Child(world, root.Transform, "obj_Hazards");
            // Each hazard gets both parents: its own node for what moves, and the scenery node for
            // what stands still.
            for (int i = 0; i < d.hazards.Length; i++)
                mm.listHazards.Add(BuildHazard(world, d, d.hazards[i], i, hazards.Transform, scenery.Transform));
        });
        ApplySky(Renderer.Of(world).Settings, d.colorSkyTop, d.colorSkyBottom, d.fogStart, d.fogEnd);
        // Runs after the hazards because they add posts, hinges and housings to obj_Static;
        // merging earlier would leave those out.
        StaticBatcher.CombineForDrawing(mm.Transform.Find("obj_Static")!.GameObject);
        return mm;
    }

    // ---- helpers ------------------------------------------------------------------------------

    private static MeshRenderer Piece(World world, Transform parent, string name, Mesh mesh, Vector3 local, Vector3 size,
        Color color, bool isStatic, Quaternion? rotation = null, float emission = 0f)
        => MapKit.Piece(world, parent, name, mesh, local, size, Paint(name, color, 0.6f, emission), isStatic, rotation);

    // ---- track --------------------------------------------------------------------------------

    /// <summary>Spans of z that have deck: the whole track minus the trapdoor holes.</summary>
    private static List<(float z0, float z1)> DeckSpans(WackyRunMapData d)
    {
        // A trapdoor at z 100 with depth 20 becomes the hole 90 to 110.
        var holes = new List<(float, float)>();
        foreach (var h in d.hazards)
            if (h.kind == WackyRun_HazardKind.Trapdoor) holes.Add((h.z - h.depth / 2f, h.z + h.depth / 2f));
        // Tuples sort by start, then by end. The sweep below needs ascending starts, whatever
        // order the hazards have in the data.
        holes.Sort();
        var spans = new List<(float, float)>();
        float at = -StartApron;
        float end = d.endZ + 30f;
        // The variable at marks how far the track is covered. With holes 90–110 and 105–120 and
        // endZ 300, the spans are -40 to 90 and 120 to 330; the second hole adds no span because
        // 105 is not beyond 110.
        foreach (var (a, b) in holes)
        {
            if (a > at) spans.Add((at, a));
            // Max keeps the mark from moving back when a hole ends inside an earlier one.
            at = Math.Max(at, b);
        }
        // Skipped when a hole reaches the end, which would otherwise give a slab of zero or
        // negative length.
        if (end > at) spans.Add((at, end));
        return spans;
    }

    private static void BuildTrack(World world, WackyRunMapData d, Transform parent)
    {
        float w = d.TrackWidth;
        var deck = Child(world, parent, "obj_Deck");
        foreach (var (z0, z1) in DeckSpans(d))
        {
            float len = z1 - z0, zc = (z0 + z1) / 2f;
            // Centred half a thickness below zero, which puts the walking surface at y = 0. The
            // pieces below are local to this centre.
            var slab = Child(world, deck.Transform, "deck", new Vector3(0f, -DeckThickness / 2f, zc));
            // One collider per span, so the deck itself has nothing to stand on over a hole; there
            // the trapdoor's colliderFloor takes over.
            slab.AddComponent(new BoxCollider { Size = new Vector3(w + 4f, DeckThickness, len) });
            // Fills y -4 to -0.6 and leaves the upper 0.6 to the lane strips, so the two never
            // overlap.
            Piece(world, slab.Transform, "deck_Side", Box, new Vector3(0f, -0.3f, 0f), new Vector3(w + 4f, DeckThickness - 0.6f, len), Shade(d.colorLaneB, 0.7f), true);
            // The strips are 0.5 narrower than a lane, which leaves a groove between neighbours.
            for (int lane = 0; lane < 10; lane++)
                Piece(world, slab.Transform, "lane", Box, new Vector3(d.LaneX(lane), DeckThickness / 2f - 0.3f, 0f),
                    new Vector3(d.laneWidth - 0.5f, 0.6f, len), lane % 2 == 0 ? d.colorLaneA : d.colorLaneB, true);
            // Rails on both sides.
            for (int s = -1; s <= 1; s += 2)
                Piece(world, slab.Transform, "rail", Rounded, new Vector3(s * (w / 2f + 1.5f), DeckThickness / 2f + 1.2f, 0f),
                    new Vector3(2.2f, 2.4f, len), d.colorRail, true);
        }

        // Start and finish lines.
        Piece(world, parent, "line_Start", Box, new Vector3(0f, 0.05f, -6f), new Vector3(w, 0.2f, 1.6f), Color.White, true);
        // Two rows of 20 tiles, centred 1.1 before and after finishZ. Adding i and row flips the
        // colour from tile to tile in both directions, giving a checkerboard.
        for (int i = 0; i < 20; i++)
            for (int row = 0; row < 2; row++)
                Piece(world, parent, "line_Finish", Box, new Vector3(-w / 2f + w / 20f * (i + 0.5f), 0.06f, d.finishZ + (row - 0.5f) * 2.2f),
                    new Vector3(w / 20f, 0.22f, 2.2f), (i + row) % 2 == 0 ? Color.White : Color.FromHex("#1D1D2C"), true);

        // Finish arch.
        for (int s = -1; s <= 1; s += 2)
            Piece(world, parent, "arch_Post", Cyl, new Vector3(s * (w / 2f + 4f), 16f, d.finishZ), new Vector3(3f, 32f, 3f), Color.White, true);
        // The 16 segments span post to post: with a track 100 wide they run from -54 to 54, each
        // 6.75 wide.
        for (int i = 0; i < 16; i++)
            Piece(world, parent, "arch_Banner", Box, new Vector3(-w / 2f - 4f + (w + 8f) / 16f * (i + 0.5f), 30f, d.finishZ),
                new Vector3((w + 8f) / 16f, 5f, 1.2f), i % 2 == 0 ? Color.White : Color.FromHex("#1D1D2C"), true);

        // Water under the holes, with its bed.
        var water = Child(world, parent, "obj_Water", new Vector3(0f, WaterY, 0f));
        foreach (var h in d.hazards)
        {
            if (h.kind != WackyRun_HazardKind.Trapdoor) continue;
            // Two units longer than the hole, so the water runs 1 unit under the deck at each edge
            // and shows no gap.
            Piece(world, water.Transform, "water", Box, new Vector3(0f, 0f, h.z), new Vector3(w + 4f, 0.6f, h.depth + 2f), d.colorWater, true);
            // The parent already sits at WaterY, so the local height is -16 - (-7) = -9, which
            // gives -16 in the world.
            var bed = Child(world, water.Transform, "water_Bed", new Vector3(0f, WaterBedY - WaterY, h.z));
            // A solid box 2 thick, so whatever falls through the hole is stopped at y = -15.
            bed.AddComponent(new BoxCollider { Size = new Vector3(w + 4f, 2f, h.depth + 2f) });
        }
    }

    private static void BuildScenery(World world, WackyRunMapData d, Transform parent)
    {
        float w = d.TrackWidth;
        // Reaches 100 beyond the deck's start and beyond endZ. With endZ 400, len is 640 and zc is
        // 180, covering z -140 to 500.
        float len = d.endZ + StartApron + 200f;
        float zc = (d.endZ - StartApron) / 2f;
        Piece(world, parent, "ground", Box, new Vector3(0f, -26f, zc), new Vector3(w * 8f, 2f, len + 400f), d.colorGround, true);
        // Water on both sides of the deck, between it and the banks.
        for (int s = -1; s <= 1; s += 2)
            Piece(world, parent, "moat", Box, new Vector3(s * (w / 2f + 24f), -12f, zc), new Vector3(40f, 1f, len), d.colorWater, true);
        // Trees and bushes along the banks, spaced by a fixed pattern so every build looks the same.
        int count = (int)(len / 45f);
        // The count is cut to a whole number: a length of 640 gives 14 rows, from z -100 to 485.
        for (int i = 0; i < count; i++)
        {
            float z = -StartApron - 60f + i * 45f;
            for (int s = -1; s <= 1; s += 2)
            {
                // The remainder runs 0, 2, 4, 1, 3 and repeats, so the extra distance is 0, 18,
                // 36, 9, 27. Even the nearest tree, at w/2 + 58, stands clear of the moat, which
                // ends at w/2 + 44.
                float x = s * (w / 2f + 58f + ((i * 37) % 5) * 9f);
                // Heights cycle through 18, 23, 28 and 33. With cycles of five and four, a pairing
                // of distance and height returns only after 20 rows.
                float hgt = 18f + ((i * 13) % 4) * 5f;
                // The -25 is the top of the ground box (centre -26, thickness 2), so raising the
                // ground means changing it here and for the crown and bush.
                Piece(world, parent, "tree_Trunk", Cyl, new Vector3(x, -25f + hgt / 2f, z), new Vector3(3f, hgt, 3f), Color.FromHex("#8D5A3B"), true);
                // The crown is 14 high and centred 6 above the trunk's top, so it overlaps the
                // trunk by 1.
                Piece(world, parent, "tree_Top", Ball, new Vector3(x, -25f + hgt + 6f, z), new Vector3(16f, 14f, 16f), Shade(d.colorGround, 0.8f), true);
                if (i % 3 == 0)
                    Piece(world, parent, "bush", Ball, new Vector3(x - s * 14f, -23f, z + 18f), new Vector3(10f, 7f, 10f), Shade(d.colorGround, 1.1f), true);
            }
        }
    }

    // ---- volumes ------------------------------------------------------------------------------

    private static T Volume<T>(World world, Transform parent, string name, Vector3 pos, Vector3 size, T behaviour) where T : Component
    {
        // Puts the trigger box and the behaviour on the same object, and returns the behaviour so
        // the caller can register it with the manager.
        var go = Child(world, parent, name, pos);
        go.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        return go.AddComponent(behaviour);
    }

    private static void BuildVolumes(World world, WackyRunMapData d, WackyRun_Manager mm, Transform parent)
    {
        // As wide as the deck's collider, so a runner at the very edge still passes through the
        // volume.
        float w = d.TrackWidth + 4f;
        for (int i = 0; i < d.checkpoints.Length; i++)
        {
            float z = d.checkpoints[i];
            // Added for each entry, so listCheckpoint keeps the indices of d.checkpoints.
            mm.listCheckpoint.Add(Volume(world, parent, "Checkpoint_" + i, new Vector3(0f, CharacterFactory.PivotHeight, z),
                new Vector3(w, 24f, 4f), new Collider_Checkpoint()));
            // The last checkpoint keeps its trigger but gets no flags.
            if (i == d.checkpoints.Length - 1) continue;
            // A little flag on each side.
            for (int s = -1; s <= 1; s += 2)
            {
                var flag = Child(world, parent, "flag_Checkpoint", new Vector3(s * (d.TrackWidth / 2f + 1.5f), 0f, z));
                // Starts at y = 2, just inside the rail, whose top is at 2.4.
                Piece(world, flag.Transform, "pole", Cyl, new Vector3(0f, 9f, 0f), new Vector3(0.8f, 14f, 0.8f), Color.White, true);
                // The quarter turn lays the cone on its side, and -s shifts it towards the track
                // on both sides.
                Piece(world, flag.Transform, "flag", Cone, new Vector3(-s * 2.6f, 14f, 0f), new Vector3(3f, 5f, 0.6f), Color.FromHex("#06D6A0"), true,
                    MathUtil.Euler(0f, 0f, s * 90f));
            }
        }
        for (int i = 0; i < d.cameraZones.Length; i++)
        {
            var zone = d.cameraZones[i];
            mm.listChangeCameras.Add(Volume(world, parent, "ChangeCamera_" + i, new Vector3(0f, 6f, zone.z), new Vector3(w, 24f, 3f),
                new Collider_ChangeCamera { idStateCamera = zone.idStateCamera }));
        }
        // Unlike checkpoints and camera zones, the finish volume is not added to a list on the
        // manager.
        Volume(world, parent, "FinishLine", new Vector3(0f, 6f, d.finishZ), new Vector3(w, 24f, 2f), new Collider_FinishChar());
    }

    // ---- hazards ------------------------------------------------------------------------------

    private static WackyRun_Hazard BuildHazard(World world, WackyRunMapData d, WackyRunHazardData h, int index, Transform parent, Transform scenery)
    {
        // Creates the hazard's data component, its moving node and then the shape for its kind.
        // The index keeps names distinct when a kind occurs more than once.
        var root = Child(world, parent, $"Hazard_{index}_{h.kind}");
        float w = d.TrackWidth;
        // The side is reduced to exactly 1 or -1, because it multiplies offsets below; 0 counts as
        // 1.
        var hz = root.AddComponent(new WackyRun_Hazard
        {
            kind = h.kind, size = h.size, depth = h.depth, speed = h.speed, period = h.period, phase = h.phase,
            amplitude = h.amplitude, duty = h.duty, side = h.side >= 0f ? 1f : -1f, height = h.height,
        });
        // A pusher's centre lies half its size outside the lanes, so its inner face starts at the
        // track's edge: width 100, size 20 and side 1 give x 60 and a face at 50. Sweep arms,
        // pushers and trapdoors ignore h.x.
        hz.origin = h.kind switch
        {
            WackyRun_HazardKind.SweepArm => new Vector3(hz.side * (w / 2f + 3f), 0f, h.z),
            WackyRun_HazardKind.Pusher => new Vector3(hz.side * (w / 2f + h.size / 2f), 0f, h.z),
            WackyRun_HazardKind.Trapdoor => new Vector3(0f, 0f, h.z),
            _ => new Vector3(h.x, 0f, h.z),
        };

        var moving = Child(world, root.Transform, "tran_Moving");
        moving.Transform.Position = hz.origin;
        hz.tran_Moving = moving.Transform;
        // A trapdoor gets no body, so code using hz.body must allow for that kind.
        if (h.kind != WackyRun_HazardKind.Trapdoor)
            hz.body = moving.AddComponent(new Rigidbody { BodyType = RigidbodyType.Kinematic, UseGravity = false });

        var main = d.colorHazard;
        var accent = d.colorHazardAccent;
        // Parts under moving travel with the hazard; parts under scenery stay put and use map
        // coordinates. A new kind needs a case here, or it will have neither a shape nor a kill
        // box.
        switch (h.kind)
        {
            case WackyRun_HazardKind.SpinBar:
                Piece(world, moving.Transform, "hub", Cyl, new Vector3(0f, 3.5f, 0f), new Vector3(2.4f, 7f, 2.4f), accent, false);
                Piece(world, moving.Transform, "cap", Ball, new Vector3(0f, 7.2f, 0f), new Vector3(3.6f, 3.6f, 3.6f), main, false, emission: 0.15f);
                Piece(world, moving.Transform, "bar", Rounded, new Vector3(h.size / 2f, 2f, 0f), new Vector3(h.size, 2.4f, 2.4f), main, false, emission: 0.12f);
                // Slightly thicker than the bar and 0.1 longer, so its faces don't coincide with
                // the bar's.
                Piece(world, moving.Transform, "bar_Tip", Box, new Vector3(h.size - 1.2f, 2f, 0f), new Vector3(2.6f, 2.8f, 2.8f), accent, false);
                // Runs from 1.2, the hub's radius, to the end of the bar: size 20 gives centre
                // 10.6 and length 18.8, thus 1.2 to 20. Touching the hub does not kill.
                Kill(world, hz, moving.Transform, new Vector3(h.size / 2f + 0.6f, 2f, 0f), new Vector3(h.size - 1.2f, 3.4f, 2.8f), ColliderKillChar.HorizontalSlice);
                break;
            case WackyRun_HazardKind.SweepArm:
                Piece(world, scenery, "hinge", Cyl, new Vector3(hz.origin.X, 3f, hz.origin.Z), new Vector3(4f, 6f, 4f), accent, true);
                Piece(world, moving.Transform, "arm", Rounded, new Vector3(h.size / 2f, 0f, 0f), new Vector3(h.size, 2.6f, 2.6f), main, false, emission: 0.12f);
                for (int i = 1; i < 4; i++)
                    Piece(world, moving.Transform, "arm_Stripe", Box, new Vector3(h.size * i / 4f, 0f, 0f), new Vector3(2f, 2.8f, 2.8f), accent, false);
                // Leaves the first 4 units by the hinge harmless: size 40 gives centre 22 and
                // length 36, thus 4 to 40.
                Kill(world, hz, moving.Transform, new Vector3(h.size / 2f + 2f, 0f, 0f), new Vector3(h.size - 4f, 3.6f, 3f), ColliderKillChar.Smash);
                break;
            case WackyRun_HazardKind.SwingAxe:
            {
                // The blade's centre hangs this far below the pivot, so height 30 gives 25. The
                // height must be above 5 for the rod to have a positive length.
                float rod = h.height - 5f;
                Piece(world, moving.Transform, "rod", Cyl, new Vector3(0f, -rod / 2f, 0f), new Vector3(1f, rod, 1f), Color.FromHex("#5C5C70"), false);
                Piece(world, moving.Transform, "blade", Rounded, new Vector3(0f, -rod, 0f), new Vector3(8f, 7f, 2f), Color.FromHex("#CFD8E3"), false, emission: 0.1f);
                Piece(world, moving.Transform, "blade_Edge", Box, new Vector3(0f, -rod - 3.6f, 0f), new Vector3(7.5f, 0.6f, 1.2f), main, false);
                // Matches the blade in width and height but is 3 deep instead of 2, so the hit
                // reaches half a unit beyond each flat side.
                Kill(world, hz, moving.Transform, new Vector3(0f, -rod, 0f), new Vector3(8f, 7f, 3f), ColliderKillChar.VerticalSlice);
                // A frame across the track, its posts outside the lanes.
                for (int s = -1; s <= 1; s += 2)
                    Piece(world, scenery, "axe_Post", Box, new Vector3(s * (w / 2f + 3f), h.height / 2f + 1f, h.z),
                        new Vector3(1.6f, h.height + 2f, 1.6f), Color.FromHex("#5C5C70"), true);
                // Overhead beams stay their own meshes so they can fade when they cross the camera's view.
                Piece(world, scenery, "axe_Beam", Box, new Vector3(0f, h.height + 1.5f, h.z), new Vector3(w + 8f, 2f, 2f), accent, false);
                break;
            }
            case WackyRun_HazardKind.Stamp:
                Piece(world, moving.Transform, "stamp", Rounded, new Vector3(0f, 5.2f, 0f), new Vector3(h.size, 10f, h.depth), main, false, emission: 0.1f);
                Piece(world, moving.Transform, "stamp_Face", Box, new Vector3(0f, 0.4f, 0f), new Vector3(h.size - 0.5f, 0.6f, h.depth - 0.5f), accent, false);
                Piece(world, moving.Transform, "stamp_Shaft", Cyl, new Vector3(0f, 20f, 0f), new Vector3(2.5f, 20f, 2.5f), Color.FromHex("#5C5C70"), false);
                // Inset by 0.25 on each side, so brushing the visible edge of the stamp is not a
                // hit.
                Kill(world, hz, moving.Transform, new Vector3(0f, 5f, 0f), new Vector3(h.size - 0.5f, 9.6f, h.depth - 0.5f), ColliderKillChar.Smash);
                // Not static, for the same reason as the axe's beam: it has to remain a mesh of
                // its own.
                Piece(world, scenery, "stamp_Beam", Box, new Vector3(h.x, 41f, h.z), new Vector3(h.size + 6f, 2f, 2.5f), accent, false);
                break;
            case WackyRun_HazardKind.Pusher:
                Piece(world, moving.Transform, "pusher", Rounded, new Vector3(0f, 4.5f, 0f), new Vector3(h.size, 9f, h.depth), main, false, emission: 0.1f);
                // The minus sign puts the accent on the face that looks towards the track,
                // whichever side the pusher stands on.
                Piece(world, moving.Transform, "pusher_Face", Box, new Vector3(-hz.side * h.size / 2f, 4.5f, 0f), new Vector3(0.8f, 8f, h.depth - 1f), accent, false);
                Kill(world, hz, moving.Transform, new Vector3(0f, 4.5f, 0f), new Vector3(h.size - 0.5f, 9f, h.depth - 0.5f), ColliderKillChar.Smash);
                // Its inner face lies on the track's edge and its outer one 2 units behind the
                // pusher at its origin: width 100 and size 20 give 50 to 72.
                Piece(world, scenery, "pusher_Housing", Box, new Vector3(hz.side * (w / 2f + h.size / 2f + 1f), 5.5f, h.z), new Vector3(h.size + 2f, 11f, h.depth + 3f),
                    Shade(d.colorRail, 0.85f), true);
                break;
            case WackyRun_HazardKind.SlideWall:
                Piece(world, moving.Transform, "wall", Rounded, new Vector3(0f, 5f, 0f), new Vector3(h.size, 10f, h.depth), main, false, emission: 0.1f);
                // Stripes at heights 2.5 and 7.5, standing out 0.1 from the wall all round so they
                // stay visible.
                for (int s = -1; s <= 1; s += 2)
                    Piece(world, moving.Transform, "wall_Stripe", Box, new Vector3(0f, 5f + s * 2.5f, 0f), new Vector3(h.size + 0.2f, 1.2f, h.depth + 0.2f), accent, false);
                Kill(world, hz, moving.Transform, new Vector3(0f, 5f, 0f), new Vector3(h.size - 0.5f, 10f, h.depth - 0.5f), ColliderKillChar.Smash);
                break;
            case WackyRun_HazardKind.Trapdoor:
            {
                // Fills the hole exactly as the deck would, with its top at y = 0. It is kept in
                // hz.colliderFloor, apart from the leaves, which are only the visible part.
                var floor = Child(world, moving.Transform, "colliderFloor", new Vector3(0f, -DeckThickness / 2f, 0f));
                hz.colliderFloor = floor.AddComponent(new BoxCollider { Size = new Vector3(w + 4f, DeckThickness, h.depth) });
                for (int s = -1; s <= 1; s += 2)
                {
                    // The pivot sits at the track's edge and the leaf hangs inwards from it, so
                    // turning this node swings the leaf like a door. At -0.4, the leaf's top is
                    // level with the deck.
                    var hinge = Child(world, moving.Transform, s < 0 ? "tran_LeafA" : "tran_LeafB", new Vector3(s * w / 2f, -0.4f, 0f));
                    Piece(world, hinge.Transform, "leaf", Box, new Vector3(-s * w / 4f, 0f, 0f), new Vector3(w / 2f - 0.3f, 0.8f, h.depth - 0.4f),
                        s < 0 ? main : Shade(main, 0.85f), false);
                    Piece(world, hinge.Transform, "leaf_Stripe", Box, new Vector3(-s * w / 4f, 0.45f, 0f), new Vector3(w / 2f - 1f, 0.1f, 1.2f), accent, false);
                    // Leaf A is the one at negative x, leaf B the one at positive x.
                    if (s < 0) hz.tran_LeafA = hinge.Transform; else hz.tran_LeafB = hinge.Transform;
                }
                // Deadly over the hole while open; grazing the edge does not count.
                Kill(world, hz, moving.Transform, new Vector3(0f, 0.5f, 0f), new Vector3(w + 4f, 3f, Math.Max(1f, h.depth - 3f)), ColliderKillChar.Water);
                break;
            }
        }
        return hz;
    }

    /// <summary>
    /// Adds a trigger that follows the moving node and records it twice on the hazard, as a
    /// collider and as plain numbers. Center is local to moving.
    /// </summary>
    private static void Kill(World world, WackyRun_Hazard hz, Transform moving, Vector3 center, Vector3 size, ColliderKillChar kind)
    {
        var go = Child(world, moving, "collider_Kill", center);
        var box = go.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        go.AddComponent(new Collider_KillChar { colliderKillChar = kind, collider = box });
        // Both lists grow together, so the same index means the same box in each; add to them only
        // as a pair.
        hz.listKillColliders.Add(box);
        // Stored as centre and half extents, so size (20, 10, 6) becomes (10, 5, 3).
        hz.listKillBoxes.Add((center, size / 2f));
    }
}
