/*
 * Builds the uphill course scene from map data and hands back its controller. Build creates the
 * controller first, because the course, scenery, finish and thrower steps hang their objects under
 * its transform and the throwers keep a reference to it. Pieces that stay still go under
 * obj_Static, which is merged once the hierarchy is complete; flags, the finish trigger and the
 * throwers sit beside it so they stay separate objects. Slope pieces share one tilted frame,
 * centred halfway up the incline, and take their length from SlantLength. Decoration gets its
 * variety from Hash, so a given map comes out the same each time, and the basic meshes are cached
 * in static fields shared by later builds.
 */
using static PocketParty.Game.MapKit;
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Physics;
using PocketParty.Engine.Rendering;

namespace PocketParty.Game;

/// <summary>
/// Turns slope map data into a scene: the root carries the <see cref="SidestepSlope_Manager"/>; under it the
/// static course (plaza with its rock grate, the banded slope between two walls, the flat top with the finish
/// arch; merged into a few meshes), the scenery beside it, the finish volume, the waving flags and the rock
/// throwers with their rock templates.
/// </summary>
public static class SidestepSlopeMapBuilder
{
    /// <summary>Thickness of the running surface's slabs.</summary>
    public const float SlabThickness = 6f;
    /// <summary>Height of the walls above the running surface, and their thickness.</summary>
    public const float WallHeight = 18f, WallThickness = 16f;
    /// <summary>Plaza behind the start nodes.</summary>
    public const float PlazaBack = 120f;
    /// <summary>Length of a colour band on the slope.</summary>
    public const float BandLength = 50f;

    /// <summary>
    /// Filled on first use and then kept for the life of the process. The shapes are one unit
    /// across, so the size given to Piece reads directly as width, height and depth in world units.
    /// </summary>
    private static Mesh? _box, _cyl, _rounded, _sphere, _cone;
    private static Mesh Box => _box ??= Primitives.Box(1f);
    private static Mesh Cyl => _cyl ??= Primitives.Cylinder(0.5f, 1f, 16);
    private static Mesh Rounded => _rounded ??= Primitives.RoundedBox(Vector3.One, 0.2f, 2);
    private static Mesh Ball => _sphere ??= Primitives.Sphere(0.5f, 14, 9);
    private static Mesh Cone => _cone ??= Primitives.Cone(0.5f, 1f, 12);

    /// <summary>Builds the map; the data must have passed <see cref="SidestepSlope_Definition.Validate"/>.</summary>
    public static SidestepSlope_Manager Build(World world, SidestepSlopeMapData d, Transform? parent = null)
    {
        // Assigned inside the delegate below, which the compiler can't follow, hence the
        // null-forgiving start value. The lines after world.Build use it, so they rely on the
        // delegate having run by then.
        SidestepSlope_Manager mm = null!;
        world.Build(() =>
        {
            mm = Controller(world, parent, d.id, new SidestepSlope_Manager
            {
                idMap = d.id,
                colorFog = d.colorFog,
                gravity = d.gravity,
                amountAIReviveFree = d.amountAIReviveFree,
                isPlayerReviveFree = d.isPlayerReviveFree,
                speedDamagedChar = d.speedDamagedChar,
                pos_CameraIntro = d.camera.pos_CameraIntro,
                cameraPoses = d.camera,
                ground = d.Ground,
                finishZ = d.finishZ,
            });
            var root = mm.GameObject;
            for (int i = 0; i < d.nodes_Start.Length; i++) mm.nodes_Start.Add(d.nodes_Start[i]);
            for (int i = 0; i < d.listTargetMove.Length; i++) mm.listTargetMove.Add(d.listTargetMove[i]);

            // The name obj_Static is looked up again after the build to merge the meshes, so both
            // strings must change together.
            var scenery = Child(world, root.Transform, "obj_Static");
            BuildCourse(world, d, scenery.Transform);
            BuildScenery(world, d, scenery.Transform);
            BuildFinish(world, d, root.Transform, scenery.Transform);

            var throwers = Child(world, root.Transform, "obj_Throwers");
            // List order follows d.throwers, and the index also goes into object names and rock
            // seeds, so reordering the data changes how the boulders look.
            for (int i = 0; i < d.throwers.Length; i++)
            {
                var t = BuildThrower(world, d, d.throwers[i], i, mm, throwers.Transform);
                mm.listSidestepSlope_Maps.Add(t);
            }
            // The first thrower becomes the current one; a map without throwers leaves it null.
            mm.sidestepSlope_Map = mm.listSidestepSlope_Maps.Count > 0 ? mm.listSidestepSlope_Maps[0] : null;
        });
        ApplySky(Renderer.Of(world).Settings, d.colorSkyTop, d.colorSkyBottom, d.fogStart, d.fogEnd);
        // Must come after world.Build, when the static pieces exist. Anything that has to move or
        // be switched on its own belongs outside obj_Static.
        StaticBatcher.CombineForDrawing(mm.Transform.Find("obj_Static")!.GameObject);
        return mm;
    }

    // ---- helpers ------------------------------------------------------------------------------

    private static MeshRenderer Piece(World world, Transform parent, string name, Mesh mesh, Vector3 local, Vector3 size,
        Color color, bool isStatic = true, Quaternion? rotation = null, float emission = 0f)
        => MapKit.Piece(world, parent, name, mesh, local, size, Paint(name, color, 0.5f, emission), isStatic, rotation);

    /// <summary>A fixed pseudo-random value 0–1 for an integer, so every build of a map looks the same.</summary>
    private static float Hash(int n)
    {
        // Relies on unsigned arithmetic wrapping round on overflow. An input of 0 passes through
        // each step unchanged and gives exactly 0, so items whose seed is 0 get the low end of
        // each range.
        uint h = (uint)n * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        // Keeps the low 24 bits, which a float holds exactly, so the result covers 0 to 1 with
        // both ends included.
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>An object tilted with the slope: its local +z runs up the slope, +y out of the surface.</summary>
    private static GameObject Tilted(World world, Transform parent, string name, SidestepSlopeGround g, float x, float lift)
    {
        // The pivot is the middle of the slope, so children place themselves from minus half to
        // plus half the slant length along local z. The lift is added straight up in the parent's
        // space, not along the tilted normal.
        float mid = g.startZ + g.length / 2f;
        var go = Child(world, parent, name, new Vector3(x, g.HeightAt(mid) + lift, mid));
        go.Transform.LocalRotation = MathUtil.Euler(-g.angle, 0f, 0f);
        return go;
    }

    /// <summary>
    /// The ground's length is measured flat along z, so the surface itself is longer: a length of
    /// 300 at 20 degrees gives 300 / 0.94, about 319. The angle must stay below 90 degrees.
    /// </summary>
    private static float SlantLength(SidestepSlopeGround g) => g.length / MathF.Cos(g.angle * MathUtil.Deg2Rad);

    // ---- the course ---------------------------------------------------------------------------

    private static void BuildCourse(World world, SidestepSlopeMapData d, Transform parent)
    {
        var g = d.Ground;
        float w = d.slopeWidth;
        float h = d.SlopeHeight;
        float plazaZ0 = -PlazaBack, plazaZ1 = d.slopeStartZ;
        float topZ0 = d.SlopeEndZ, topZ1 = d.EndZ;
        // Floors reach under both side walls, so no gap opens between the floor and a wall's foot.
        float full = w + 2f * WallThickness;

        // Plaza.
        var plaza = Child(world, parent, "obj_Plaza", new Vector3(0f, -SlabThickness / 2f, (plazaZ0 + plazaZ1) / 2f));
        // The centre sits half a slab below zero, which puts the top face at y = 0, the level the
        // tiles and lines are laid on.
        plaza.AddComponent(new BoxCollider { Size = new Vector3(full, SlabThickness, plazaZ1 - plazaZ0) });
        Piece(world, plaza.Transform, "plaza", Box, Vector3.Zero, new Vector3(full, SlabThickness, plazaZ1 - plazaZ0), d.colorSlopeB);
        // Checker tiles on the plaza.
        int tilesX = (int)(w / 20f);
        // Only whole 20-unit tiles are laid, starting from the left edge: a width of 130 gives 6
        // tiles and leaves a 10-unit plain strip on the right. Odd cells are skipped and show the
        // plaza's own colour.
        for (int i = 0; i < tilesX; i++)
            for (int k = 0; k < (int)((plazaZ1 - plazaZ0) / 20f); k++)
                if ((i + k) % 2 == 0)
                    Piece(world, parent, "plaza_Tile", Box, new Vector3(-w / 2f + 10f + i * 20f, 0.05f, plazaZ0 + 10f + k * 20f),
                        new Vector3(19.6f, 0.2f, 19.6f), d.colorSlopeA);

        // The grate the rocks vanish into, between the start and the foot of the slope.
        float grate0 = 70f, grate1 = Math.Min(d.slopeStartZ, 98f);
        // Runs from z = 70 to 98, or to the foot of the slope if that comes sooner, so slopeStartZ
        // has to lie beyond 70 for it to have any length.
        Piece(world, parent, "grate", Box, new Vector3(0f, 0.12f, (grate0 + grate1) / 2f), new Vector3(w, 0.3f, grate1 - grate0), Color.FromHex("#3B3550"));
        // Bars stand 8 apart, starting 4 in from the left edge; a width of 120 gives 15 of them,
        // from -56 to 56.
        for (float x = -w / 2f + 4f; x < w / 2f - 2f; x += 8f)
            Piece(world, parent, "grate_Bar", Box, new Vector3(x, 0.3f, (grate0 + grate1) / 2f), new Vector3(2f, 0.3f, grate1 - grate0 - 2f), Color.FromHex("#8A86A6"));

        // Start line.
        float startLine = 0f;
        // Takes the foremost start node, but not less than 0, so the line is drawn 9 units ahead
        // of the whole field.
        foreach (var n in d.nodes_Start) startLine = Math.Max(startLine, n.Z);
        Piece(world, parent, "line_Start", Box, new Vector3(0f, 0.25f, startLine + 9f), new Vector3(w, 0.3f, 2.4f), Color.White);

        // The slope: one slab, then bands across its top.
        float slant = SlantLength(g);
        var slope = Tilted(world, parent, "obj_Slope", g, 0f, 0f);
        var slab = Child(world, slope.Transform, "slab", new Vector3(0f, -SlabThickness / 2f, 0f));
        // The extra 0.5 pushes each end 0.25 past the slope, overlapping the plaza and the top so
        // that no seam is left in the colliders at the two bends.
        slab.AddComponent(new BoxCollider { Size = new Vector3(full, SlabThickness, slant + 0.5f) });
        Piece(world, slab.Transform, "slope_Side", Box, Vector3.Zero, new Vector3(full, SlabThickness, slant + 0.5f), Shade(d.colorSlopeB, 0.72f));
        // Fits a whole number of equal bands instead of cutting the last one short: a slant of 320
        // gives 6.4, so 6 bands of 53.3. The minimum of 1 keeps the division below from hitting
        // zero on a very short slope.
        int bands = Math.Max(1, (int)MathF.Round(slant / BandLength));
        float band = slant / bands;
        for (int b = 0; b < bands; b++)
        {
            // Centre of the band, counted from the foot of the slope at minus half the slant
            // length.
            float z = -slant / 2f + band * (b + 0.5f);
            Piece(world, slope.Transform, "slope_Band", Box, new Vector3(0f, 0.05f, z), new Vector3(w, 0.2f, band), b % 2 == 0 ? d.colorSlopeA : d.colorSlopeB);
            // Chevrons pointing up the slope, every other band.
            if (b % 2 == 1)
                for (int s = -1; s <= 1; s += 2)
                    Piece(world, slope.Transform, "slope_Chevron", Box, new Vector3(s * w * 0.12f, 0.2f, z), new Vector3(w * 0.26f, 0.2f, 3f), d.colorMarks,
                        rotation: MathUtil.Euler(0f, -s * 28f, 0f));
        }

        // Flat top with the run-out.
        var top = Child(world, parent, "obj_Top", new Vector3(0f, h - SlabThickness / 2f, (topZ0 + topZ1) / 2f));
        // Lowered by half a slab, like the plaza, so the top face lies exactly at the slope's end
        // height h.
        top.AddComponent(new BoxCollider { Size = new Vector3(full, SlabThickness, topZ1 - topZ0) });
        Piece(world, top.Transform, "top", Box, Vector3.Zero, new Vector3(full, SlabThickness, topZ1 - topZ0), Shade(d.colorSlopeA, 1.04f));
        for (int i = 0; i < 5; i++)
            Piece(world, parent, "top_Stripe", Box, new Vector3(0f, h + 0.05f, d.finishZ + 24f + i * 22f), new Vector3(w * 0.7f, 0.2f, 9f),
                i % 2 == 0 ? d.colorFinish : Color.White);

        // Walls: along the plaza, the slope and the top; across the back of the plaza and the end of the top.
        for (int s = -1; s <= 1; s += 2)
        {
            float x = s * (w / 2f + WallThickness / 2f);
            Wall(world, parent, d, new Vector3(x, WallHeight / 2f, (plazaZ0 + plazaZ1) / 2f), new Vector3(WallThickness, WallHeight, plazaZ1 - plazaZ0), null);
            // The lift is vertical while the wall is tilted, so its foot sinks slightly into the
            // slab: at 20 degrees the centre is 9 × 0.94 = 8.5 from the surface, burying about 0.5
            // of the wall's height of 18.
            var side = Tilted(world, parent, "wall_Slope", g, x, WallHeight / 2f);
            // No rotation is passed, because the parent already carries the tilt.
            Wall(world, side.Transform, d, Vector3.Zero, new Vector3(WallThickness, WallHeight, slant + 0.5f), null);
            Wall(world, parent, d, new Vector3(x, h + WallHeight / 2f, (topZ0 + topZ1) / 2f), new Vector3(WallThickness, WallHeight, topZ1 - topZ0), null);
        }
        // The end walls stand just outside the floor's z range and span the full width, which
        // closes the corners with the side walls.
        Wall(world, parent, d, new Vector3(0f, WallHeight / 2f, plazaZ0 - WallThickness / 2f), new Vector3(full, WallHeight, WallThickness), null);
        Wall(world, parent, d, new Vector3(0f, h + WallHeight / 2f, topZ1 + WallThickness / 2f), new Vector3(full, WallHeight, WallThickness), null);
    }

    /// <summary>A solid wall with a light cap and posts.</summary>
    private static void Wall(World world, Transform parent, SidestepSlopeMapData d, Vector3 center, Vector3 size, Quaternion? rotation)
    {
        var go = Child(world, parent, "wall", center);
        if (rotation is { } r) go.Transform.LocalRotation = r;
        // The collider has the size of the body alone; the cap and posts stick out past it by up
        // to 0.8 on the sides.
        go.AddComponent(new BoxCollider { Size = size });
        Piece(world, go.Transform, "wall_Body", Box, Vector3.Zero, size, d.colorWall);
        // Centred 0.8 above the body's top and 2.2 high, so it overlaps the body by 0.3 and rises
        // 1.9 over it, covering the post tops at 1.2.
        Piece(world, go.Transform, "wall_Cap", Rounded, new Vector3(0f, size.Y / 2f + 0.8f, 0f), new Vector3(size.X + 1.2f, 2.2f, size.Z + 1.2f), d.colorWallTop);
        // Posts along the long side.
        bool alongZ = size.Z >= size.X;
        float len = alongZ ? size.Z : size.X;
        // Counts the gaps between posts, so there is one more post than this number and both ends
        // get one.
        int posts = (int)(len / 40f);
        for (int i = 0; i <= posts; i++)
        {
            // A length of 120 gives 3 gaps with posts at -60, -20, 20 and 60. Below 40 there are
            // no gaps, and the single post lands in the middle instead of dividing by zero.
            float at = -len / 2f + (posts > 0 ? len * i / posts : len / 2f);
            var p = alongZ ? new Vector3(0f, 0.6f, at) : new Vector3(at, 0.6f, 0f);
            Piece(world, go.Transform, "wall_Post", Box, p, new Vector3(alongZ ? size.X + 1.6f : 3.2f, size.Y + 1.2f, alongZ ? 3.2f : size.Z + 1.6f), Shade(d.colorWall, 0.8f));
        }
    }

    // ---- scenery ------------------------------------------------------------------------------

    private static void BuildScenery(World world, SidestepSlopeMapData d, Transform parent)
    {
        var g = d.Ground;
        float w = d.slopeWidth;
        float h = d.SlopeHeight;
        float slant = SlantLength(g);
        float bank = 260f;
        var grass = d.colorGround;

        // Lowland round the plaza, the hillsides along the slope, the land round the top.
        Piece(world, parent, "ground_Low", Box, new Vector3(0f, -4f, (-PlazaBack - 400f + d.slopeStartZ) / 2f),
            new Vector3(w + 2f * bank + 600f, 6f, d.slopeStartZ + PlazaBack + 400f), grass);
        for (int s = -1; s <= 1; s += 2)
        {
            // Starts at the wall's outer face. Half of its 6-unit thickness cancels the lift of
            // -3, leaving the grass nearly level with the running surface.
            var side = Tilted(world, parent, "hillside", g, s * (w / 2f + WallThickness + bank / 2f), -3f);
            Piece(world, side.Transform, "hillside_Grass", Box, Vector3.Zero, new Vector3(bank, 6f, slant + 2f), grass);
            // Far flanks under the hillsides, so the edge never shows.
            var flank = Tilted(world, parent, "flank", g, s * (w / 2f + WallThickness + bank + 150f), -12f);
            Piece(world, flank.Transform, "flank_Grass", Box, Vector3.Zero, new Vector3(300f, 6f, slant + 2f), Shade(grass, 0.93f));
        }
        // The top face is at h - 1, a little below the running surface, just as the lowland lies
        // at -1 beside the plaza.
        Piece(world, parent, "ground_Top", Box, new Vector3(0f, h - 4f, d.SlopeEndZ + 300f), new Vector3(w + 2f * bank + 600f, 6f, 600f), grass);

        // Mountains far behind the top, snow on their peaks, and low round hills in front of them.
        for (int i = 0; i < 9; i++)
        {
            // Each trait hashes the index with its own multiplier, so position, width and height
            // vary independently. Changing a multiplier reshuffles that one trait.
            float x = (i - 4) * 230f + (Hash(i * 7 + 1) - 0.5f) * 90f;
            float r = 170f + Hash(i * 5 + 3) * 120f;
            float tall = r * (0.9f + Hash(i * 11) * 0.5f);
            float z = d.EndZ + 380f + Hash(i * 3) * 220f;
            // The foot is sunk 60 below the top's level, so the land in front hides where the
            // cones end.
            float baseY = h - 60f;
            Piece(world, parent, "mountain", Cone, new Vector3(x, baseY + tall / 2f, z), new Vector3(r * 2f, tall, r * 2f), Shade(d.colorHill, 0.85f + Hash(i) * 0.2f));
            // The cap spans the upper 28 percent of the height. At that level the mountain is 0.28
            // × 2r = 0.56r wide, so the cap's base matches it and the two tips meet.
            Piece(world, parent, "mountain_Snow", Cone, new Vector3(x, baseY + tall * 0.86f, z), new Vector3(r * 0.56f, tall * 0.28f, r * 0.56f), Color.White);
        }
        for (int i = 0; i < 7; i++)
        {
            float x = (i - 3) * 210f + (Hash(i * 13 + 5) - 0.5f) * 60f;
            float r = 90f + Hash(i * 17) * 60f;
            Piece(world, parent, "hill", Ball, new Vector3(x, h - 30f, d.EndZ + 250f + Hash(i * 19) * 80f), new Vector3(r * 2.4f, r * 0.9f, r * 1.6f),
                Shade(d.colorGround, 0.9f + Hash(i * 23) * 0.15f));
        }

        // Trees, bushes and boulders along both walls.
        int count = (int)((d.EndZ + PlazaBack) / 34f);
        for (int i = 0; i < count; i++)
        {
            float z = -PlazaBack + 10f + i * 34f;
            for (int s = -1; s <= 1; s += 2)
            {
                // Gives the left side even seeds and the right side odd ones, so no two slots
                // share a seed. Slot 0 on the left has seed 0, where Hash is always 0: it gets a
                // pine of the smallest size, with a bush, a stone and a flower.
                int seed = i * 2 + (s > 0 ? 1 : 0);
                float x = s * (w / 2f + WallThickness + 18f + Hash(seed * 11) * 110f);
                float zz = z + (Hash(seed * 13) - 0.5f) * 20f;
                // Sunk by 1 to meet the lower grass beside the flats; on the hillside it just
                // buries the foot of the trunk.
                float y = g.HeightAt(zz) - 1f;
                float size = 0.8f + Hash(seed * 17) * 0.6f;
                if (Hash(seed * 19) < 0.55f) Pine(world, parent, new Vector3(x, y, zz), size, d.colorTree);
                else RoundTree(world, parent, new Vector3(x, y, zz), size, d.colorTree);
                if (Hash(seed * 23) < 0.45f)
                {
                    // Moves from the tree toward the course. Its height is sampled at its own z,
                    // 12 further on, since the tree's height would leave it buried on the slope;
                    // the stones and flowers do the same.
                    float bx = x - s * (10f + Hash(seed * 29) * 10f);
                    Piece(world, parent, "bush", Ball, new Vector3(bx, g.HeightAt(zz + 12f) + 1f, zz + 12f), new Vector3(12f, 8f, 11f), Shade(d.colorTree, 1.2f));
                }
                if (Hash(seed * 31) < 0.25f)
                {
                    float rx = s * (w / 2f + WallThickness + 8f + Hash(seed * 37) * 40f);
                    float rz = zz - 14f;
                    Piece(world, parent, "stone", Ball, new Vector3(rx, g.HeightAt(rz) + 1.5f, rz), new Vector3(9f, 6f, 8f), Color.FromHex("#A59A90"),
                        rotation: MathUtil.Euler(0f, Hash(seed) * 360f, 0f));
                }
                // Flowers dot the grass.
                if (Hash(seed * 41) < 0.5f)
                {
                    float fx = s * (w / 2f + WallThickness + 6f + Hash(seed * 43) * 60f);
                    float fz = zz + 8f;
                    var petals = Hash(seed * 47) < 0.5f ? Color.FromHex("#FF7EB6") : Color.FromHex("#FFE45C");
                    Piece(world, parent, "flower", Ball, new Vector3(fx, g.HeightAt(fz) + 0.6f, fz), new Vector3(2.4f, 1.6f, 2.4f), petals);
                }
            }
        }

        // Pennants on the wall posts, every 80 units along the slope.
        for (float z = d.slopeStartZ + 40f; z < d.SlopeEndZ - 20f; z += 80f)
            for (int s = -1; s <= 1; s += 2)
            {
                // Middle of the wall's thickness, so the poles rise out of the wall cap.
                float x = s * (w / 2f + WallThickness / 2f);
                float y = g.HeightAt(z) + WallHeight + 2f;
                Piece(world, parent, "pennant_Pole", Cyl, new Vector3(x, y + 5f, z), new Vector3(0.8f, 10f, 0.8f), Color.White);
                // A cone laid on its side with its base at the pole, pointing in over the course.
                // Poles are 80 apart, so z / 80 grows by one each step and the colours alternate,
                // matching on both sides.
                Piece(world, parent, "pennant", Cone, new Vector3(x - s * 2.4f, y + 8f, z), new Vector3(3f, 5f, 0.6f),
                    ((int)(z / 80f) % 2 == 0) ? d.colorFinish : Color.FromHex("#3DB9FF"), rotation: MathUtil.Euler(0f, 0f, s * 90f));
            }
    }

    /// <summary>
    /// The point passed in is the foot of the trunk, and k scales offsets and sizes alike. The
    /// cones cover heights 7 to 25 and 19 to 33 times k, overlapping each other and the trunk so no
    /// gap shows.
    /// </summary>
    private static void Pine(World world, Transform parent, Vector3 at, float k, Color leaves)
    {
        Piece(world, parent, "tree_Trunk", Cyl, at + new Vector3(0f, 5f * k, 0f), new Vector3(3f * k, 10f * k, 3f * k), Color.FromHex("#8D5A3B"));
        Piece(world, parent, "tree_Pine", Cone, at + new Vector3(0f, 16f * k, 0f), new Vector3(18f * k, 18f * k, 18f * k), Shade(leaves, 0.85f));
        Piece(world, parent, "tree_Pine", Cone, at + new Vector3(0f, 26f * k, 0f), new Vector3(13f * k, 14f * k, 13f * k), leaves);
    }

    private static void RoundTree(World world, Transform parent, Vector3 at, float k, Color leaves)
    {
        Piece(world, parent, "tree_Trunk", Cyl, at + new Vector3(0f, 7f * k, 0f), new Vector3(3f * k, 14f * k, 3f * k), Color.FromHex("#8D5A3B"));
        // The crown starts at 11.5k while the trunk reaches 14k, so the two stay joined at any
        // scale.
        Piece(world, parent, "tree_Top", Ball, at + new Vector3(0f, 19f * k, 0f), new Vector3(17f * k, 15f * k, 17f * k), Shade(leaves, 1.1f));
    }

    // ---- finish -------------------------------------------------------------------------------

    private static void BuildFinish(World world, SidestepSlopeMapData d, Transform root, Transform scenery)
    {
        float w = d.slopeWidth;
        float h = d.SlopeHeight;
        float z = d.finishZ;
        var dark = Color.FromHex("#1D1D2C");

        // Checkered line across the top.
        int cells = 24;
        // Two rows of 24 cells, meeting at finishZ. The cell width is derived from the slope
        // width, so the pattern fills the track exactly from wall to wall.
        for (int i = 0; i < cells; i++)
            for (int row = 0; row < 2; row++)
                Piece(world, scenery, "line_Finish", Box, new Vector3(-w / 2f + w / cells * (i + 0.5f), h + 0.12f, z + (row - 0.5f) * 3f),
                    new Vector3(w / cells, 0.25f, 3f), (i + row) % 2 == 0 ? Color.White : dark);

        // The arch: two posts and a checkered banner.
        float postX = w / 2f + WallThickness / 2f;
        // The posts stand in the middle of the side walls, out of the runners' way, and rise to 44
        // above the top, well over the wall's 18.
        for (int s = -1; s <= 1; s += 2)
        {
            Piece(world, scenery, "arch_Post", Cyl, new Vector3(s * postX, h + 22f, z), new Vector3(5f, 44f, 5f), d.colorFinish);
            Piece(world, scenery, "arch_Cap", Ball, new Vector3(s * postX, h + 45f, z), new Vector3(7f, 7f, 7f), Color.White);
        }
        int tiles = 20;
        for (int i = 0; i < tiles; i++)
            for (int row = 0; row < 2; row++)
                Piece(world, scenery, "arch_Banner", Box, new Vector3(-postX + 2f * postX / tiles * (i + 0.5f), h + 38f + (row - 0.5f) * 3.4f, z),
                    new Vector3(2f * postX / tiles, 3.4f, 1.4f), (i + row) % 2 == 0 ? Color.White : dark);

        // Waving flags on both sides of the arch and along the top.
        var flags = Child(world, root, "obj_Flags");
        int n = 0;
        for (int s = -1; s <= 1; s += 2)
            for (int k = 0; k < 3; k++)
            {
                // Each further flag stands 22 closer to the middle and 30 further on: with a width
                // of 160 they are at 70, 48 and 26. The width must exceed 108 or the two sides
                // would cross.
                var at = new Vector3(s * (w / 2f - 10f - k * 22f), h, z + 14f + k * 30f);
                Flag(world, flags.Transform, at, k % 2 == 0 ? d.colorFinish : Color.FromHex("#FFD23F"), n++);
            }

        var volume = Child(world, root, "FinishLine", new Vector3(0f, h + 8f, z));
        // A trigger, so it reports contact without stopping anyone. It is 1 unit wider than the
        // track on each side, leaving no way past along a wall, and reaches from 7 below the
        // surface to 23 above it.
        volume.AddComponent(new BoxCollider { Size = new Vector3(w + 2f, 30f, 3f), IsTrigger = true });
        volume.AddComponent(new Collider_FinishChar());
    }

    private static void Flag(World world, Transform parent, Vector3 at, Color color, int index)
    {
        var go = Child(world, parent, "SidestepSlope_Flag", at);
        // The phase grows by 1.7 per flag, so neighbours don't wave in step.
        var flag = go.AddComponent(new SidestepSlope_Flag { phase = index * 1.7f });
        flag.listRenderers.Add(Piece(world, go.Transform, "flag_Pole", Cyl, new Vector3(0f, 11f, 0f), new Vector3(1f, 22f, 1f), Color.White, false));
        // An empty pivot on the pole. The cloth is 9 wide and offset by 4.5, so its edge touches
        // the pivot and turning obj_Flag swings the cloth round the pole.
        var cloth = Child(world, go.Transform, "obj_Flag", new Vector3(0f, 18f, 0f));
        flag.listRenderers.Add(Piece(world, cloth.Transform, "flag_Cloth", Box, new Vector3(4.5f, 0f, 0f), new Vector3(9f, 6f, 0.4f), color, false));
        flag.obj_Flag = cloth;
    }

    // ---- throwers and rocks -------------------------------------------------------------------

    private static SidestepSlope_Map BuildThrower(World world, SidestepSlopeMapData d, SidestepSlopeThrowerData t, int index, SidestepSlope_Manager mm, Transform parent)
    {
        var go = Child(world, parent, "SidestepSlope_Map_" + index);
        // A missing laneX falls back to 0, the middle of the track. The speed arrays are read at
        // positions 0 and 1, so each needs at least two entries.
        var thrower = go.AddComponent(new SidestepSlope_Map
        {
            laneX = t.laneX ?? 0f,
            periodThrow = t.periodThrow,
            delayFirstThrow = t.delayFirstThrow,
            speedX = new Vector2(t.speedX[0], t.speedX[1]),
            speedY = new Vector2(t.speedY[0], t.speedY[1]),
            speedZ = new Vector2(t.speedZ[0], t.speedZ[1]),
            minPositionZ_Shrink = t.minPositionZ_Shrink,
            minPositionZ_Disable = t.minPositionZ_Disable,
            velocityZMin = t.velocityZMin,
            manager = mm,
        });
        var ground = d.Ground;
        for (int i = 0; i < t.rocks.Length; i++)
        {
            var rock = t.rocks[i];
            // The seed shapes the boulder. Seeds differ across throwers while each has at most 7
            // rocks; an eighth rock of thrower 0 would get seed 7, the same lumps as the first
            // rock of thrower 1.
            thrower.listRockTemplates.Add(RockTemplate(world, rock, ground, $"Rock_{index}_{i}", index * 7 + i));
        }
        return thrower;
    }

    /// <summary>Speed a rock rolls at: its spin may keep up with it.</summary>
    public const float RollSpeed = 80f;

    /// <summary>The template of one rock: a ball body, a faceted boulder and a shadow; it crushes whoever it reaches (see <see cref="SidestepSlope_Rock"/>).</summary>
    public static Template RockTemplate(World world, SidestepSlopeRockData data, SidestepSlopeGround ground, string name, int seed)
    {
        // Built once, outside the delegate, so the rocks made from this template share one mesh.
        // Only what stands inside the delegate is repeated per rock.
        var mesh = BoulderMesh(data.color, data.colorAccent, seed);
        float r = data.radius;
        return new Template(name, () =>
        {
            var go = new GameObject(world, name);
            // Light next to a character (mass 1): a rock that meets a blinking climber glances off it instead of bulldozing it.
            var rb = go.AddComponent(new Rigidbody { Mass = 0.05f, AngularDrag = 0.05f, MaxAngularVelocity = RollSpeed / r });
            go.AddComponent(new SphereCollider { Radius = r });
            var model = new GameObject(world, "model");
            model.Transform.SetParent(go.Transform, false);
            // The mesh has a radius of about 1, so scaling by r fits it to the sphere collider.
            // Its lumps range from 0.88r to 1.08r, while the physics rolls a perfect ball.
            model.Transform.LocalScale = new Vector3(r);
            model.AddComponent(new MeshRenderer(mesh, new Material("rock", Color.White) { Rim = 0.35f }));
            var shadow = new GameObject(world, "obj_Shadow");
            shadow.Transform.SetParent(go.Transform, false);
            var g = ground;
            // The shadow's height is looked up from the rock's z alone, because the ground doesn't
            // vary sideways.
            shadow.AddComponent(new BlobShadow { Radius = r * 1.05f, Opacity = 0.4f, FadeHeight = r * 5f, Ground = p => g.HeightAt(p.Z) });
            go.AddComponent(new SidestepSlope_Rock { rigid = rb, radius = r });
            return go;
        });
    }

    /// <summary>A lumpy, faceted unit boulder with patches of the accent colour, so its roll shows.</summary>
    public static Mesh BoulderMesh(Color color, Color accent, int seed)
    {
        // An icosahedron split once, pushed in and out, drawn with flat faces.
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var v = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        // Puts the 12 corners on the unit sphere, where the edge midpoints are also placed.
        for (int i = 0; i < v.Count; i++) v[i] = Vector3.Normalize(v[i]);
        int[] f =
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };
        var mid = new Dictionary<long, int>();
        // Returns the index of the vertex halfway along an edge, creating it on first request.
        // Adjoining faces must get the same index; separate copies would be pushed by different
        // amounts below and open cracks.
        int Mid(int a, int b)
        {
            // The smaller index goes in the upper half, so (0, 11) and (11, 0) give the same key
            // whichever direction a face walks the edge.
            long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
            if (mid.TryGetValue(key, out int m)) return m;
            v.Add(Vector3.Normalize((v[a] + v[b]) / 2f));
            mid[key] = v.Count - 1;
            return v.Count - 1;
        }
        var tris = new List<int>();
        for (int i = 0; i < f.Length; i += 3)
        {
            int a = f[i], b = f[i + 1], c = f[i + 2];
            int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
            // Three corner triangles and the centre one, in the same winding as the parent face.
            // The 20 faces become 80, over 42 shared vertices.
            tris.AddRange(new[] { a, ab, ca, b, bc, ab, c, ca, bc, ab, bc, ca });
        }
        // Has to follow the split, since Mid normalizes and would flatten the lumps. Scales lie
        // between 0.88 and 1.08, and the factor 131 exceeds the 42 vertices, so neighbouring seeds
        // don't reuse each other's values.
        for (int i = 0; i < v.Count; i++) v[i] *= 0.88f + 0.2f * Hash(seed * 131 + i);

        var light = Shade(color, 1.15f);
        var b2 = new MeshBuilder();
        for (int i = 0; i < tris.Count; i += 3)
        {
            var p0 = v[tris[i]];
            var p1 = v[tris[i + 1]];
            var p2 = v[tris[i + 2]];
            var n = Vector3.Cross(p1 - p0, p2 - p0);
            // The boulder surrounds the origin, so a normal pointing against the face's centre
            // points inward and is turned round.
            if (Vector3.Dot(n, p0 + p1 + p2) < 0f) n = -n;
            // Patches: faces near a few fixed directions take the accent, a few take a light tone.
            var c0 = (p0 + p1 + p2) / 3f;
            var dir = Vector3.Normalize(c0);
            // Holds the cosine of the angle to the nearest of three fixed directions. The 0.82
            // limit below is about 35 degrees, and since the directions ignore the seed, patches
            // sit in similar places on each boulder.
            float patch = MathF.Max(Vector3.Dot(dir, Vector3.Normalize(new Vector3(1f, 0.3f, 0.2f))),
                MathF.Max(Vector3.Dot(dir, Vector3.Normalize(new Vector3(-0.6f, -0.5f, 0.7f))), Vector3.Dot(dir, Vector3.Normalize(new Vector3(-0.2f, 0.8f, -0.6f)))));
            float k = Hash(seed * 17 + i);
            // The accent wins over the random tones. Otherwise k below 0.18 is light, 0.18 to 0.3
            // slightly darker and the rest plain: a face with patch 0.5 and k 0.25 gets the darker
            // shade.
            var col = patch > 0.82f ? accent : k < 0.18f ? light : k < 0.3f ? Shade(color, 0.92f) : color;
            // Corners are not shared between faces, because each face needs its own normal and
            // colour to look flat; 80 faces make 240 vertices.
            int i0 = b2.AddVertex(p0, n, Vector2.Zero, col);
            int i1 = b2.AddVertex(p1, n, Vector2.Zero, col);
            int i2 = b2.AddVertex(p2, n, Vector2.Zero, col);
            b2.AddTriangle(i0, i1, i2);
        }
        return b2.Build("Boulder");
    }
}
