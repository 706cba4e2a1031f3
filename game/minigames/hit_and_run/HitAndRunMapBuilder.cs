/*
 * Builds the balloon-boat level in one pass from map data. Build makes the manager on a new root
 * first and links the map component to it. It then hangs the water, static scenery, finish trigger
 * and map boats under that root, and last sets the sky and merges the scenery, which needs every
 * static piece in place. The course runs from the start near z = 16 towards a finish at lower z,
 * so positive z lies behind the riders. BuildBoat serves both the map's own boats and the template
 * handed to the map component. The unit meshes are cached in static fields and shared by every
 * shape made here except the water grid.
 */
using static PocketParty.Game.MapKit;
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Particles;
using PocketParty.Engine.Physics;
using PocketParty.Engine.Rendering;
using PocketParty.Engine.Tweens;
using PocketParty.Game.Content.Sounds;

namespace PocketParty.Game;

/// <summary>
/// Turns balloon-boat map data into a scene: the root carries the <see cref="HitAndRun_Manager"/> and the
/// <see cref="HitAndRun_Map"/>; under it the moving lake surface, the static course (lane floats, start pontoon,
/// finish arch, banks and props; merged into a few meshes), the finish volume and the map's own boats. Boats for
/// the other riders come from the same boat template.
/// </summary>
public static class HitAndRunMapBuilder
{
    /// <summary>Room a boat needs across the course; start nodes stand at least this far apart.</summary>
    public const float LaneRoom = 12f;
    /// <summary>Where the balloon and bomb holder sits on the bow: a little to the side so the rider does not hide it from behind.</summary>
    public const float HolderX = 2f, HolderY = 1.2f, HolderZ = 5.6f;
    /// <summary>How far the lake reaches behind the start line.</summary>
    public const float WaterBehind = 90f;
    /// <summary>How far the course goes on past the finish line.</summary>
    public const float WaterBeyond = 120f;

    /// <summary>
    /// Each mesh is made on first use and kept in a static field, so later maps reuse it. All
    /// pieces share the same instance and get their shape from the size passed to Piece; editing
    /// one of these meshes would change every piece that uses it.
    /// </summary>
    private static Mesh? _box, _cyl, _rounded, _sphere, _cone, _torus;
    private static Mesh Box => _box ??= Primitives.Box(1f);
    private static Mesh Cyl => _cyl ??= Primitives.Cylinder(0.5f, 1f, 20);
    private static Mesh Rounded => _rounded ??= Primitives.RoundedBox(Vector3.One, 0.25f, 2);
    private static Mesh Ball => _sphere ??= Primitives.Sphere(0.5f, 18, 12);
    private static Mesh Cone => _cone ??= Primitives.Cone(0.5f, 1f, 16);
    private static Mesh Torus => _torus ??= Primitives.Torus(0.5f, 0.12f, 28, 10);

    /// <summary>Builds the map; the data must have passed <see cref="HitAndRun_Definition.Validate"/>.</summary>
    public static HitAndRun_Manager Build(World world, HitAndRunMapData d, Transform? parent = null)
    {
        // Assigned inside the callback below. The sky, batching and return lines after it use the
        // variable, so they rely on world.Build having run the callback before it returns.
        HitAndRun_Manager mm = null!;
        world.Build(() =>
        {
            // The finish trigger and the manager share this one height, so both follow the first
            // start node.
            float deck = DeckHeight(d);
            // The manager comes first because its GameObject is the root that everything else is
            // parented to.
            mm = Controller(world, parent, d.id, new HitAndRun_Manager
            {
                idMap = d.id,
                colorFog = d.colorFog,
                amountAIReviveFree = d.amountAIReviveFree,
                isPlayerReviveFree = d.isPlayerReviveFree,
                pointIntelligence_StartMin = d.pointIntelligence_StartMin,
                pointIntelligence_StartRange = d.pointIntelligence_StartRange,
                pos_CameraWin = d.camera.pos_CameraWin,
                angle_CameraWin = d.camera.angle_CameraWin,
                cameraPoses = d.camera,
                heightDeck = deck,
            });
            var root = mm.GameObject;
            // Copied in data order, so index i in the manager is index i in the map data.
            for (int i = 0; i < d.nodes_Start.Length; i++) mm.nodes_Start.Add(d.nodes_Start[i]);

            var map = root.AddComponent(new HitAndRun_Map
            {
                speedBoatMax = d.speedBoatMax,
                timeMoveBoat = d.timeMoveBoat,
                timeBallUp = d.timeBallUp,
                timeBallDown = d.timeBallDown,
                timeBallStanding = d.timeBallStanding,
                manager = mm,
            });
            // The waves are expanded once here into a flat list, so the map component holds the
            // whole sequence from the start.
            map.listRandomBall.AddRange(d.ExpandWaves());
            // The template's factory captures d, so a boat made from it later reads the same
            // balloon colour and deck height as the map's own boats.
            map.prefab_Boat = BoatTemplate(world, d);
            // Closes the two-way link: the map got its manager in the initializer above, and the
            // manager gets its map here.
            mm.hitAndRun_Map = map;

            // The water hangs under the root and not under obj_Static, because that branch is
            // merged for drawing at the end while the water grid must stay a separate mesh that
            // can be reshaped.
            BuildWater(world, d, root.Transform);
            var scenery = Child(world, root.Transform, "obj_Static");
            BuildCourse(world, d, scenery.Transform);
            BuildBanks(world, d, scenery.Transform);
            for (int i = 0; i < d.props.Length; i++) BuildProp(world, d.props[i], scenery.Transform);

            // The trigger is centred 6 above the deck and is 30 tall, so it reaches from 9 below
            // the deck to 21 above it. It is 10 units wider than the course on each side, so a
            // rider near the edge still crosses it.
            var finish = Child(world, root.Transform, "FinishLine", new Vector3(0f, deck + 6f, d.finishZ));
            finish.AddComponent(new BoxCollider { Size = new Vector3(d.HalfWidth * 2f + 20f, 30f, 2f), IsTrigger = true });
            finish.AddComponent(new Collider_FinishChar());
            mm.tran_Finish = finish.Transform;

            var boats = Child(world, root.Transform, "obj_Boats");
            for (int i = 0; i < d.boats.Length; i++)
            {
                var boat = BuildBoat(world, d, boats.Transform, "Boat_" + i);
                // Boats are built with the bow along +z while the course runs towards lower z,
                // hence the half turn.
                boat.Transform.SetPositionAndRotation(d.boats[i], MathUtil.Euler(0f, 180f, 0f));
                // BuildBoat leaves this field unset, so the link to the map is made here, along
                // with the entry in the map's boat list.
                boat.map = map;
                map.listBoats.Add(boat);
            }
        });
        // These are the renderer settings of the whole world, so they replace the sky and fog of
        // whatever was set there before.
        ApplySky(Renderer.Of(world).Settings, d.colorSkyTop, d.colorSkyBottom, d.fogStart, d.fogEnd);
        // Runs after every scenery piece exists, as a piece added later would miss the merge. The
        // branch is found by name: renaming obj_Static above without changing it here makes Find
        // return nothing and this line throw.
        StaticBatcher.CombineForDrawing(mm.Transform.Find("obj_Static")!.GameObject);
        return mm;
    }

    /// <summary>Height of the boats' decks: a rider's root stands the body's pivot above it.</summary>
    public static float DeckHeight(HitAndRunMapData d) =>
        (d.nodes_Start.Length > 0 ? d.nodes_Start[0].Y : 2.7f) - CharacterFactory.PivotHeight;

    // ---- helpers ------------------------------------------------------------------------------

    private static MeshRenderer Piece(World world, Transform parent, string name, Mesh mesh, Vector3 local, Vector3 size,
        Color color, bool isStatic, Quaternion? rotation = null, float emission = 0f, bool unlit = false, bool transparent = false)
    {
        // The piece name also names the material. Gloss is the same 0.6 for all pieces, and the
        // two flags below are set on the material before the renderer is made.
        var mat = Paint(name, color, 0.6f, emission);
        mat.Unlit = unlit;
        mat.Transparent = transparent;
        // The class name is needed here: a bare Piece would bind to this class's own method, which
        // takes a colour and not a material.
        var mr = MapKit.Piece(world, parent, name, mesh, local, size, mat, isStatic, rotation);
        // Foam, shine spots and sparks are see-through or glowing, and a solid shadow would give
        // them away as plain shapes.
        if (transparent || unlit) mr.CastShadow = false;
        return mr;
    }

    /// <summary>
    /// Particle values are written at unit scale and the object's scale enlarges them. Pass a scale
    /// of 1 when a parent already enlarges the effect, as the fuse sparks do.
    /// </summary>
    private static ParticleSystem Fx(World world, Transform parent, string name, Vector3 local, ParticleSystem ps, float scale = CharacterFactory.ModelScale)
    {
        var go = Child(world, parent, name, local);
        go.Transform.LocalScale = new Vector3(scale);
        return go.AddComponent(ps);
    }

    // ---- water ----------------------------------------------------------------------------------

    private static void BuildWater(World world, HitAndRunMapData d, Transform parent)
    {
        // The grid reaches 30 units past each course edge. With HalfWidth 30 it spans x from -60
        // to 60.
        float half = d.HalfWidth + 30f;
        float z0 = d.finishZ - WaterBeyond, z1 = WaterBehind;
        // Cells aim at 5 units a side, within limits that bound the vertex count. With HalfWidth
        // 30 and finishZ -600 the width of 120 gives 24 cells; the length of 810 would give 162
        // but is held to 90, so each cell is 9 units long.
        int cellsX = Math.Clamp((int)(half * 2f / 5f), 8, 60);
        int cellsZ = Math.Clamp((int)((z1 - z0) / 5f), 8, 90);
        var go = Child(world, parent, "obj_Water");
        var mesh = HitAndRun_Water.BuildGrid(-half, half, z0, z1, cellsX, cellsZ, d.colorWaterDeep);
        var mat = new Material("water", Color.White) { Rim = 0.25f };
        var mr = go.AddComponent(new MeshRenderer(mesh, mat) { CastShadow = false });
        // The component gets the same mesh object the renderer draws, so reshaping it is what
        // moves the visible surface. ShapeNow(0f) gives it its form for time zero already during
        // the build.
        go.AddComponent(new HitAndRun_Water { mesh = mesh, waveHeight = d.waveHeight, colorDeep = d.colorWaterDeep, colorCrest = d.colorWaterCrest })
            .ShapeNow(0f);
        _ = mr;
        // The open lake around the course, to the horizon.
        Piece(world, parent, "water_Far", Box, new Vector3(0f, -0.6f, (z0 + z1) / 2f), new Vector3(3000f, 0.4f, 3000f),
            Shade(d.colorWaterDeep, 0.95f), false).CastShadow = false;
    }

    // ---- course -------------------------------------------------------------------------------

    private static void BuildCourse(World world, HitAndRunMapData d, Transform parent)
    {
        float half = d.HalfWidth;
        float deck = DeckHeight(d);
        // Lane floats between the boats and along both edges.
        var xs = new List<float>();
        foreach (var n in d.nodes_Start) xs.Add(n.X);
        // The midpoints below are taken between neighbours, and the start nodes may come in any
        // order, so they must be sorted first.
        xs.Sort();
        var lines = new List<float> { -half };
        // Puts one line halfway between each pair of neighbouring boats. Start x of -12, 0 and 12
        // with HalfWidth 18 gives lines at -18, -6, 6 and 18. With one start node or none, only
        // the two edge lines remain.
        for (int i = 1; i < xs.Count; i++) lines.Add((xs[i - 1] + xs[i]) / 2f);
        lines.Add(half);
        const float step = 9f;
        // Truncation keeps the last float at least 3 units before the finish. For finishZ -600,
        // 616 / 9 gives 68 floats, from z = 10 down to -593. The rope uses the same count, so a
        // change here moves both.
        int count = (int)((16f - d.finishZ) / step);
        for (int l = 0; l < lines.Count; l++)
        {
            // The outermost lines mark the course limits and get floats almost twice as large as
            // those between lanes.
            bool edge = l == 0 || l == lines.Count - 1;
            for (int k = 0; k < count; k++)
            {
                float z = 10f - k * step;
                // Integer division changes colour every second float: k = 0 and 1 take A, 2 and 3
                // take B, 4 and 5 take A again.
                var color = (k / 2) % 2 == 0 ? d.colorFloatA : d.colorFloatB;
                float s = edge ? 2.4f : 1.3f;
                Piece(world, parent, "float", Ball, new Vector3(lines[l], 0.3f, z), new Vector3(s, s * 0.8f, s), color, true);
            }
            // The rope between them.
            Piece(world, parent, "rope", Box, new Vector3(lines[l], 0.35f, (10f + 10f - count * step) / 2f), new Vector3(0.25f, 0.25f, count * step),
                Color.FromHex("#F4F1DE"), true);
        }

        // The start line: a low floating dock behind the boats.
        float startZ = 16f;
        Piece(world, parent, "pontoon", Rounded, new Vector3(0f, 0.2f, startZ), new Vector3(half * 2f + 12f, 1f, 5f), Color.FromHex("#C8894F"), true);
        // The dock's top lies at 0.7 and this stripe spans 0.65 to 0.85, so it is sunk a little
        // into the dock and no two faces share a plane.
        Piece(world, parent, "line_Start", Box, new Vector3(0f, 0.75f, startZ - 1.2f), new Vector3(half * 2f + 12f, 0.2f, 1f), Color.White, true);

        // Finish: a checkered strip floating across the course and an inflatable arch over it.
        int cells = 24;
        float w = half * 2f;
        // Each cell is w / 24 wide and 3 deep, in two rows meeting at finishZ. With HalfWidth 36
        // the cells are 3 by 3 and the first centre is at x = -34.5. The parity of i + row makes
        // the checker pattern.
        for (int i = 0; i < cells; i++)
            for (int row = 0; row < 2; row++)
                Piece(world, parent, "line_Finish", Box, new Vector3(-half + w / cells * (i + 0.5f), 0.35f, d.finishZ + (row - 0.5f) * 3f),
                    new Vector3(w / cells, 0.5f, 3f), (i + row) % 2 == 0 ? Color.White : Color.FromHex("#1D1D2C"), true);
        for (int s = -1; s <= 1; s += 2)
        {
            // The posts stand 7 units outside the course edges, clear of the outer floats. The
            // banner below uses the same 7, so the two must change together.
            float x = s * (half + 7f);
            Piece(world, parent, "arch_Base", Cyl, new Vector3(x, 1f, d.finishZ), new Vector3(9f, 3f, 9f), Color.FromHex("#FFFFFF"), true);
            // Balls 6.2 tall at a spacing of 5 overlap into one lumpy column. The last is centred
            // at 49 and tops out near 52, inside the banner's span of 50 to 56.
            for (int k = 0; k < 10; k++)
                Piece(world, parent, "arch_Post", Ball, new Vector3(x, 4f + k * 5f, d.finishZ), new Vector3(6f, 6.2f, 6f),
                    k % 2 == 0 ? Color.FromHex("#FF4D6D") : Color.FromHex("#FFD23F"), true, emission: 0.08f);
        }
        for (int i = 0; i < 18; i++)
        {
            // Spreads 18 balls from post to post, centred in equal slots. Each is 1.25 slots wide
            // so that neighbours overlap: with HalfWidth 36 the slot is about 4.8 and the ball
            // about 6.
            float x = -half - 7f + (half * 2f + 14f) * (i + 0.5f) / 18f;
            Piece(world, parent, "arch_Banner", Ball, new Vector3(x, 53f, d.finishZ), new Vector3((half * 2f + 14f) / 18f * 1.25f, 6f, 6f),
                i % 2 == 0 ? Color.FromHex("#FF4D6D") : Color.FromHex("#FFD23F"), true, emission: 0.08f);
        }
        // The two flag rows fill heights 44.6 to 49.8, ending just under the banner's lower edge
        // at 50. They span only the course itself, not the gap out to the posts.
        for (int i = 0; i < 14; i++)
            for (int row = 0; row < 2; row++)
                Piece(world, parent, "arch_Flag", Box, new Vector3(-half + w / 14f * (i + 0.5f), 48.5f - row * 2.6f, d.finishZ),
                    new Vector3(w / 14f, 2.6f, 0.6f), (i + row) % 2 == 0 ? Color.White : Color.FromHex("#1D1D2C"), true);

        // Distance buoys every 30 units on both edges, so a surge reads as ground gained.
        for (float z = -30f; z > d.finishZ + 10f; z -= 30f)
            for (int s = -1; s <= 1; s += 2)
                Buoy(world, parent, new Vector3(s * (half + 5f), 0f, z), 1f, Color.FromHex("#FFD23F"));
        _ = deck;
    }

    /// <summary>
    /// The point given is the foot of the buoy; offsets and sizes both grow with size, so the parts
    /// stay joined. At size 1 the body ends at 3.2, where the cone starts, and the band is 0.1
    /// wider than the body so that it shows.
    /// </summary>
    private static void Buoy(World world, Transform parent, Vector3 at, float size, Color color)
    {
        Piece(world, parent, "buoy", Cyl, at + new Vector3(0f, 1.6f * size, 0f), new Vector3(3f, 3.2f, 3f) * size, color, true);
        Piece(world, parent, "buoy_Band", Cyl, at + new Vector3(0f, 2.4f * size, 0f), new Vector3(3.1f, 0.9f, 3.1f) * size, Color.White, true);
        Piece(world, parent, "buoy_Top", Cone, at + new Vector3(0f, 4.3f * size, 0f), new Vector3(2.2f, 2.2f, 2.2f) * size, color, true);
    }

    private static void BuildBanks(World world, HitAndRunMapData d, Transform parent)
    {
        float half = d.HalfWidth;
        // The banks run 200 units past both ends of the water grid, so their ends are far from the
        // course. For finishZ -600 they reach from -920 to 290, a length of 1210.
        float z0 = d.finishZ - WaterBeyond - 200f, z1 = WaterBehind + 200f;
        float len = z1 - z0, zc = (z0 + z1) / 2f;
        for (int s = -1; s <= 1; s += 2)
        {
            // The factor s mirrors the layout: every outward offset below is multiplied by it, so
            // both banks carry the same pattern. The sand's inner edge lies at half + 45.
            float x = s * (half + 75f);
            Piece(world, parent, "bank_Sand", Rounded, new Vector3(x, -0.2f, zc), new Vector3(60f, 2.4f, len), d.colorSand, true);
            Piece(world, parent, "bank_Grass", Rounded, new Vector3(x + s * 14f, 1.6f, zc), new Vector3(40f, 2.6f, len), d.colorGrass, true);
            // One palm per 38 units, rounded down, which keeps the last one short of the bank's
            // end even with its shift. A length of 1210 gives 31 palms on each side.
            int palms = (int)(len / 38f);
            for (int i = 0; i < palms; i++)
            {
                // The remainders scatter the palms without a random generator, so a map looks the
                // same on every build. For i = 1 the shift along z is 17 % 7 = 3, the outward
                // offset is 4 + 4 * 4 = 20 and the size is 0.9 + 3 * 0.12 = 1.26.
                float z = z0 + 20f + i * 38f + ((i * 17) % 7);
                float px = x + s * (4f + ((i * 29) % 5) * 4f);
                Palm(world, parent, new Vector3(px, 1f, z), 0.9f + ((i * 7) % 4) * 0.12f, d.colorGrass, i);
                if (i % 3 == 1)
                    Piece(world, parent, "bush", Ball, new Vector3(px + s * 9f, 2.6f, z + 12f), new Vector3(10f, 6f, 10f), Shade(d.colorGrass, 0.85f), true);
            }
        }
    }

    /// <summary>
    /// The size changes only the height; trunk thickness, fronds and coconut stay the same. The
    /// seed sets the turn and the lean, so equal seeds give palms that stand alike.
    /// </summary>
    private static void Palm(World world, Transform parent, Vector3 at, float size, Color leaves, int seed)
    {
        float h = 22f * size;
        // For seeds from zero up this gives a lean between -8 and 8 degrees in steps of 2. Seed 1
        // gives (1 - 4) * 2 = -6.
        float lean = ((seed * 37) % 9 - 4) * 2f;
        var tree = Child(world, parent, "palm", at);
        tree.Transform.LocalRotation = MathUtil.Euler(0f, seed * 47f % 360f, lean);
        // Five stacked segments narrow from 2.2 to 1.4. Each is 0.3 taller than its share of the
        // height, so the joints overlap and leave no gaps.
        for (int k = 0; k < 5; k++)
            Piece(world, tree.Transform, "palm_Trunk", Cyl, new Vector3(0f, h * (k + 0.5f) / 5f, 0f), new Vector3(2.2f - k * 0.2f, h / 5f + 0.3f, 2.2f - k * 0.2f),
                k % 2 == 0 ? Color.FromHex("#A9744F") : Color.FromHex("#8D5A3B"), true);
        for (int k = 0; k < 6; k++)
        {
            // An empty pivot at the trunk's top carries the turn, in steps of 60 degrees, so every
            // leaf can use the same local offset and tilt and still point outwards.
            var frond = Child(world, tree.Transform, "palm_Frond", new Vector3(0f, h, 0f));
            frond.Transform.LocalRotation = MathUtil.Euler(0f, k * 60f, 0f);
            Piece(world, frond.Transform, "leaf", Ball, new Vector3(0f, -1.2f, 6f), new Vector3(3.2f, 1.2f, 13f), Shade(leaves, k % 2 == 0 ? 0.9f : 1.05f), true,
                MathUtil.Euler(18f, 0f, 0f));
        }
        Piece(world, tree.Transform, "coconut", Ball, new Vector3(0.8f, h - 1.2f, 0.6f), new Vector3(1.8f, 1.8f, 1.8f), Color.FromHex("#6B4226"), true);
    }

    private static void BuildProp(World world, HitAndRunPropData p, Transform parent)
    {
        // Props stand on y = 0 and the data gives only x and z. A kind without a case below builds
        // nothing.
        var at = new Vector3(p.x, 0f, p.z);
        float s = p.size;
        switch (p.kind)
        {
            case HitAndRun_PropKind.PalmIsland:
                Piece(world, parent, "island_Sand", Ball, at + new Vector3(0f, -1f, 0f), new Vector3(30f, 6f, 26f) * s, Color.FromHex("#FFE2A1"), true);
                Piece(world, parent, "island_Grass", Ball, at + new Vector3(0f, 1.2f, 0f), new Vector3(18f, 3f, 15f) * s, Color.FromHex("#6BD46B"), true);
                // The seeds come from the prop's position, so islands in different places usually
                // get different palms while each map stays repeatable.
                Palm(world, parent, at + new Vector3(-2f * s, 2f, 0f), 0.8f * s, Color.FromHex("#4CC35A"), (int)(p.z * 7f));
                Palm(world, parent, at + new Vector3(4f * s, 2f, 3f * s), 0.6f * s, Color.FromHex("#4CC35A"), (int)(p.x * 3f) + 1);
                break;
            case HitAndRun_PropKind.Rock:
                Piece(world, parent, "rock", Ball, at + new Vector3(0f, 1f, 0f), new Vector3(12f, 9f, 10f) * s, Color.FromHex("#9A9AB0"), true);
                Piece(world, parent, "rock", Ball, at + new Vector3(5f * s, 0f, 4f * s), new Vector3(7f, 5f, 6f) * s, Color.FromHex("#85859C"), true);
                break;
            case HitAndRun_PropKind.Buoy:
                Buoy(world, parent, at, s, Color.FromHex("#FF4D6D"));
                break;
            case HitAndRun_PropKind.Lighthouse:
                Piece(world, parent, "lh_Rock", Ball, at + new Vector3(0f, -1f, 0f), new Vector3(22f, 8f, 22f) * s, Color.FromHex("#9A9AB0"), true);
                // Segment centres sit at 6, 12 and so on up to 36 times the size, each 6 tall, so
                // they stack without gaps from 3 to 39. The width tapers from 9 to 6.
                for (int k = 0; k < 6; k++)
                    Piece(world, parent, "lh_Tower", Cyl, at + new Vector3(0f, (3f + k * 6f + 3f) * s, 0f), new Vector3(9f - k * 0.6f, 6f, 9f - k * 0.6f) * s,
                        k % 2 == 0 ? Color.White : Color.FromHex("#E63946"), true);
                Piece(world, parent, "lh_Lamp", Cyl, at + new Vector3(0f, 42f * s, 0f), new Vector3(5f, 4f, 5f) * s, Color.FromHex("#FFE14D"), true, emission: 0.6f);
                Piece(world, parent, "lh_Roof", Cone, at + new Vector3(0f, 46f * s, 0f), new Vector3(7f, 4f, 7f) * s, Color.FromHex("#E63946"), true);
                break;
        }
    }

    // ---- boats ----------------------------------------------------------------------------------

    /// <summary>The boat template (a boat for a rider the map has none for).</summary>
    public static Template BoatTemplate(World world, HitAndRunMapData d) =>
        new("HitAndRun_Boat", () =>
        {
            // Built without a parent and switched off before it is handed over, so the template's
            // boat starts out inactive.
            var boat = BuildBoat(world, d, null, "HitAndRun_Boat");
            boat.GameObject.SetActive(false);
            return boat.GameObject;
        });

    /// <summary>
    /// One boat: its root is where its rider's root stands (the deck lies the body's pivot below it), the bow
    /// along local +z. The balloon and the bomb share a holder on the bow in reach of the rider's punch; both
    /// rise to local height 1 and sink to −0.5 in the holder's scale.
    /// </summary>
    public static HitAndRun_Boat BuildBoat(World world, HitAndRunMapData d, Transform? parent, string name)
    {
        HitAndRun_Boat boat = null!;
        // When Build calls this method, the callback runs inside another world.Build callback, so
        // the two nest.
        world.Build(() =>
        {
            var go = new GameObject(world, name);
            if (parent != null) go.Transform.SetParent(parent, false);
            boat = go.AddComponent<HitAndRun_Boat>();
            var root = go.Transform;
            float y = -CharacterFactory.PivotHeight;      // deck top
            // The pivot height cancels out, leaving minus the first start node's height. With that
            // node at 2.7 the surface is at -2.7 here, which is world height 0 for a boat whose
            // root stands at 2.7.
            float water = y - DeckHeight(d);              // the surface, in the boat's frame

            var model = Child(world, root, "obj_Model");
            boat.tran_Model = model.Transform;
            var paint = Color.FromHex("#4D96FF");
            // An open hull in the rider's colour: bottom, bow and low walls round a lighter floor.
            boat.listHullPaint.Add(Piece(world, model.Transform, "hull", Rounded, new Vector3(0f, y - 1.35f, -0.6f), new Vector3(8.6f, 2.8f, 14f), paint, false));
            boat.listHullPaint.Add(Piece(world, model.Transform, "hull_Bow", Ball, new Vector3(0f, y - 0.9f, 6f), new Vector3(8.6f, 3.8f, 8f), paint, false));
            Piece(world, model.Transform, "hull_Stripe", Rounded, new Vector3(0f, y - 1.6f, -0.4f), new Vector3(8.8f, 0.55f, 14.2f), Color.White, false);
            for (int s = -1; s <= 1; s += 2)
                boat.listHullPaint.Add(Piece(world, model.Transform, "wall", Rounded, new Vector3(s * 3.75f, y + 0.45f, -0.6f), new Vector3(1.1f, 1.7f, 14f), paint, false));
            boat.listHullPaint.Add(Piece(world, model.Transform, "wall_Stern", Rounded, new Vector3(0f, y + 0.45f, -7.1f), new Vector3(8.6f, 1.7f, 1.1f), paint, false));
            // The floor's top is 0.06 above the hull's top, so the hull does not show through it.
            // Its sides run 0.05 under the walls and leave no slit.
            boat.listFloorPaint.Add(Piece(world, model.Transform, "floor", Box, new Vector3(0f, y + 0.01f, -0.4f), new Vector3(6.5f, 0.2f, 12.6f), paint, false));
            Piece(world, model.Transform, "motor", Rounded, new Vector3(0f, y + 0.6f, -8.3f), new Vector3(2.4f, 3.2f, 2.2f), Color.FromHex("#2B2D42"), false);
            Piece(world, model.Transform, "motor_Cap", Rounded, new Vector3(0f, y + 2.4f, -8.3f), new Vector3(2.6f, 0.8f, 2.4f), Color.White, false);
            Piece(world, model.Transform, "flag_Pole", Cyl, new Vector3(3.4f, y + 4.4f, -6.6f), new Vector3(0.35f, 8f, 0.35f), Color.White, false);
            // The flag is 3.2 wide, so moving it by 1.6 puts its edge, not its middle, on the
            // pole.
            boat.listFloorPaint.Add(Piece(world, model.Transform, "flag", Box, new Vector3(3.4f + 1.6f, y + 7.2f, -6.6f), new Vector3(3.2f, 2f, 0.2f), paint, false));
            // A ring of foam where the hull meets the water.
            Piece(world, root, "foam", Torus, new Vector3(0f, water + 0.25f, 0f), new Vector3(11f, 2.5f, 19f), new Color(1f, 1f, 1f, 0.55f), false,
                unlit: true, transparent: true);

            // Balloon and bomb on the bow.
            const float holderScale = 5f;
            var holder = Child(world, root, "tran_Holder", new Vector3(HolderX, HolderY, HolderZ));
            // Everything under the holder is measured in units of 5. Local height 1 is 5 units up,
            // or 6.2 in the boat's frame, and -0.5 is 2.5 units down, or -1.3.
            holder.Transform.LocalScale = new Vector3(holderScale);

            var balloon = Child(world, holder.Transform, "obj_Balloon", new Vector3(0f, HitAndRun_Boat.heightUp, 0f));
            // The visible parts sit on their own child so that the scale tween leaves the trigger,
            // which is on the parent, at full size.
            var body = Child(world, balloon.Transform, "balloon_Body");
            var c = d.colorBalloon;
            Piece(world, body.Transform, "balloon", Ball, new Vector3(0f, 0.1f, 0f), new Vector3(1.05f, 1.2f, 1.05f), c, false, emission: 0.18f);
            Piece(world, body.Transform, "balloon_Shine", Ball, new Vector3(-0.22f, 0.38f, -0.38f), new Vector3(0.22f, 0.3f, 0.14f), new Color(1f, 1f, 1f, 0.85f), false,
                unlit: true, transparent: true);
            Piece(world, body.Transform, "balloon_Knot", Cone, new Vector3(0f, -0.55f, 0f), new Vector3(0.2f, 0.16f, 0.2f), Shade(c, 0.8f), false,
                MathUtil.Euler(180f, 0f, 0f));
            Piece(world, body.Transform, "balloon_String", Cyl, new Vector3(0f, -0.95f, 0f), new Vector3(0.03f, 0.7f, 0.03f), Color.White, false);
            // Centred on the balloon ball, which is raised by the same 0.1, with a radius slightly
            // above the ball's half height of 0.6.
            balloon.AddComponent(new SphereCollider { Radius = 0.62f, Center = new Vector3(0f, 0.1f, 0f), IsTrigger = true });
            balloon.AddComponent(new Collider_Balloon());
            // With PlayOnEnable off, the swelling runs only when code starts it through the boat's
            // field.
            boat.twnScale_Balloon = body.AddComponent(new TweenComponent
            {
                Kind = TweenComponentKind.Scale,
                From = new Vector3(0.55f, 0.45f, 0.55f),
                To = Vector3.One,
                Duration = 0.35f,
                Ease = Ease.OutBack,
                PlayOnEnable = false,
            });
            boat.obj_Balloon = balloon;

            // A new boat starts with the balloon up and visible and the bomb down and hidden; the
            // bomb is switched off once its parts are attached.
            var bomb = Child(world, holder.Transform, "obj_Bomb", new Vector3(0f, HitAndRun_Boat.heightDown, 0f));
            Piece(world, bomb.Transform, "bomb", Ball, Vector3.Zero, new Vector3(1f), Color.FromHex("#23232E"), false);
            Piece(world, bomb.Transform, "bomb_Band", Torus, new Vector3(0f, 0f, 0f), new Vector3(1.06f, 0.9f, 1.06f), Color.FromHex("#FF2E2E"), false, emission: 0.6f);
            Piece(world, bomb.Transform, "bomb_Shine", Ball, new Vector3(-0.2f, 0.25f, -0.35f), new Vector3(0.18f, 0.22f, 0.1f), new Color(1f, 1f, 1f, 0.6f), false,
                unlit: true, transparent: true);
            Piece(world, bomb.Transform, "bomb_Cap", Cyl, new Vector3(0f, 0.52f, 0f), new Vector3(0.34f, 0.16f, 0.34f), Color.FromHex("#7A7A8C"), false);
            Piece(world, bomb.Transform, "bomb_Fuse", Cyl, new Vector3(0.06f, 0.7f, 0f), new Vector3(0.07f, 0.28f, 0.07f), Color.FromHex("#C8A26B"), false,
                MathUtil.Euler(0f, 0f, -20f));
            Piece(world, bomb.Transform, "bomb_Spark", Ball, new Vector3(0.12f, 0.86f, 0f), new Vector3(0.2f), Color.FromHex("#FFE14D"), false, emission: 1f, unlit: true);
            // Scale 1, because the holder already enlarges this branch five times. At 22 sparks a
            // second living at most 0.3 s, about 7 exist at once, well under the cap of 24.
            var sparks = Fx(world, bomb.Transform, "bomb_Sparks", new Vector3(0.12f, 0.86f, 0f), FuseSparks(), 1f);
            _ = sparks;
            bomb.AddComponent(new SphereCollider { Radius = 0.55f, IsTrigger = true });
            boat.collider_KillChar_Bomb = bomb.AddComponent(new Collider_KillChar
            {
                // The blast throws the puncher into the lake.
                colliderKillChar = ColliderKillChar.Water,
                isGetComponent_Collider_AttackChar = true,
            });
            boat.obj_Bomb = bomb;
            bomb.SetActive(false);

            // Placed where the bomb stands when fully up: the holder's height plus one local unit,
            // which is 5. It hangs on the boat's root and not on the bomb, so hiding the bomb does
            // not hide the blast.
            var explode = Child(world, root, "obj_EffectExplode", new Vector3(HolderX, HolderY + holderScale, HolderZ));
            explode.Transform.LocalScale = new Vector3(CharacterFactory.ModelScale);
            explode.AddComponent(Fireball());
            explode.AddComponent(BlastSmoke());
            explode.SetActive(false);
            boat.obj_EffectExplode = explode;

            boat.sound_Balloon = go.AddComponent(new SoundObject { listDataSound = new[] { new Data_Sound(SoundNames.Pop) } });
            boat.sound_Bomb = go.AddComponent(new SoundObject { listDataSound = new[] { new Data_Sound(SoundNames.Explosion) } });

            var wind = ParticlePresets.Wind();
            // Turns the preset into a single gust: 0.8 s at 40 a second makes about 32 particles,
            // and it waits until code plays it.
            wind.Looping = false;
            wind.Duration = 0.8f;
            wind.RateOverTime = 40f;
            wind.PlayOnEnable = false;
            boat.particleSystem_Wind = Fx(world, root, "particleSystem_Wind", new Vector3(0f, 4f, 6f), wind);
            // Set after Fx, which handles only the position and scale of the effect's object.
            boat.particleSystem_Wind.Transform.LocalRotation = MathUtil.Euler(0f, 180f, 0f);
            // The splashes and the wake are placed from the water height, not the deck, so they
            // stay on the surface when the start height changes.
            boat.effect_Splash = Fx(world, root, "effect_Splash", new Vector3(0f, water + 0.5f, 8.5f), BowSpray());
            boat.effect_SplashStern = Fx(world, root, "effect_SplashStern", new Vector3(0f, water + 0.3f, -12f), BigSplash());
            boat.effect_Wake = Fx(world, root, "effect_Wake", new Vector3(0f, water + 0.3f, -8f), Wake());

            var labelHolder = Child(world, root, "tran_Point");
            // The label's start height is scaled by this 0.6 too, so heightPointFrom is not in the
            // boat's own units.
            labelHolder.Transform.LocalScale = new Vector3(0.6f);
            var label = Child(world, labelHolder.Transform, "txt_Point", new Vector3(0f, HitAndRun_Boat.heightPointFrom, 0f));
            boat.txt_Point = label.AddComponent(new TextLabel3D
            {
                Text = "+10",
                Size = 5f,
                MinPixelSize = 22f,
                Outline = 3f,
                Color = Color.FromHex("#FFE14D"),
                OutlineColor = Color.FromHex("#3A1F5D"),
            });
            label.SetActive(false);
        });
        return boat;
    }

    // ---- effects (unit scale; their objects are scaled up) ---------------------------------------

    private static ParticleSystem FuseSparks() => new()
    {
        Duration = 1f,
        Looping = true,
        MaxParticles = 24,
        RateOverTime = 22f,
        Shape = ParticleShape.Sphere(0.02f),
        StartSpeed = new(0.6f, 1.4f),
        StartLifetime = new(0.15f, 0.3f),
        StartSize = new(0.12f, 0.22f),
        StartColor = new Color(1f, 0.85f, 0.3f),
        SizeOverLifetime = ParticleCurve.Linear(1f, 0.1f),
        ColorOverLifetime = ParticleGradient.FadeOut(0.4f),
        GravityModifier = 0.3f,
    };

    /// <summary>
    /// A single burst of 24 to 30 at time zero, below the cap of 40 so none are dropped. The
    /// particles grow to 1.6 times their size while they fade and the drag slows them.
    /// </summary>
    private static ParticleSystem Fireball() => new()
    {
        Duration = 0.3f,
        MaxParticles = 40,
        Bursts = new[] { new ParticleBurst(0f, 24, 30) },
        Shape = ParticleShape.Sphere(0.15f),
        StartSpeed = new(1.5f, 3.5f),
        StartLifetime = new(0.35f, 0.6f),
        StartSize = new(0.35f, 0.6f),
        StartColorPalette = new[] { Color.FromHex("#FFE14D"), Color.FromHex("#FF9F1C"), Color.FromHex("#FF4D2E") },
        SizeOverLifetime = ParticleCurve.Linear(1f, 1.6f),
        ColorOverLifetime = ParticleGradient.FadeOut(0.3f),
        Drag = 4f,
    };

    /// <summary>
    /// Replaces only the colour, size and speed; timing, shape and count come from the smoke
    /// preset.
    /// </summary>
    private static ParticleSystem BlastSmoke()
    {
        var s = ParticlePresets.Smoke();
        s.StartColor = new Color(0.35f, 0.33f, 0.38f, 0.85f);
        s.StartSize = new(0.4f, 0.7f);
        s.StartSpeed = new(0.8f, 1.8f);
        return s;
    }

    /// <summary>
    /// Does not play on enable, so a boat appearing in the scene makes no spray until code starts
    /// it.
    /// </summary>
    private static ParticleSystem BowSpray()
    {
        var s = ParticlePresets.WaterSplash();
        s.PlayOnEnable = false;
        s.StartSpeed = new(1.6f, 3f);
        s.StartSize = new(0.12f, 0.22f);
        s.StartColor = new Color(0.85f, 0.95f, 1f, 0.9f);
        return s;
    }

    /// <summary>
    /// The burst of 34 to 40 must fit under MaxParticles, so raise the cap along with it if the
    /// splash is to grow.
    /// </summary>
    private static ParticleSystem BigSplash()
    {
        var s = ParticlePresets.WaterSplash();
        s.PlayOnEnable = false;
        s.Bursts = new[] { new ParticleBurst(0f, 34, 40) };
        s.MaxParticles = 60;
        s.StartSize = new(0.15f, 0.28f);
        s.StartSpeed = new(2f, 3.6f);
        return s;
    }

    /// <summary>
    /// At 40 a second and a life of at most 0.8 s, about 32 particles exist at once. The flat, wide
    /// box spreads them across the stern.
    /// </summary>
    private static ParticleSystem Wake()
    {
        var s = ParticlePresets.Trail(new Color(1f, 1f, 1f, 0.85f));
        s.PlayOnEnable = false;
        s.RateOverTime = 40f;
        s.StartLifetime = new(0.5f, 0.8f);
        s.StartSize = new(0.25f, 0.4f);
        s.Shape = ParticleShape.Box(new Vector3(0.6f, 0.02f, 0.1f));
        return s;
    }
}
