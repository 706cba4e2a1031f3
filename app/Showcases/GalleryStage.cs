/*
 * Builds the gallery's 3D scene in one call to Build and returns an object holding the parts meant
 * to be animated later. Build sets sky, fog and light, aims the camera through Frame, then adds
 * ground, primitives, poser, effects, sign and character row, with Add making plain meshes and
 * AddEffect the particle bursts. The class has no update step of its own, so motion has to come
 * from whoever holds the returned object. Shapes and ShapeHeights share their indices, as do
 * Effects and EffectNames. StarTexture draws the sign's picture on the CPU from two nested
 * polygons.
 */
using System.Numerics;
using PocketParty.Engine.Animation;
using PocketParty.Engine.Animation.Humanoid;
using PocketParty.Engine.Core;
using PocketParty.Engine.Particles;
using PocketParty.Engine.Rendering;
using P = PocketParty.App.Showcases.ShowcasePalette;

namespace PocketParty.App.Showcases;

/// <summary>
/// The 3D half of the gallery: a pastel stage under a bright sky with every primitive, a posing character,
/// a row of characters, particle bursts, blob shadows, a billboard and a "+10" label.
/// </summary>
public sealed class GalleryStage
{
    /// <summary>Fraction of the screen height, from the top, where the stage's centre should appear.</summary>
    public const float StageScreenCentre = 0.27f;

    /// <summary>
    /// The members marked null! are filled in by Build, so they are usable only on an instance that
    /// Build returned; one made with new still holds null in them.
    /// </summary>
    public Camera Camera { get; private set; } = null!;
    public Animator Poser { get; private set; } = null!;
    public TextLabel3D PoseLabel { get; private set; } = null!;
    public TextLabel3D ScoreLabel { get; private set; } = null!;
    public TextLabel3D EffectLabel { get; private set; } = null!;
    public Billboard Board { get; private set; } = null!;
    public List<Transform> Shapes { get; } = new();
    /// <summary>
    /// Resting Y of the shape at the same index in Shapes. It is stored at placement, so it stays a
    /// fixed base even after the shape itself has been moved.
    /// </summary>
    public List<float> ShapeHeights { get; } = new();
    public List<ParticleSystem> Effects { get; } = new();
    public List<string> EffectNames { get; } = new();
    public GameObject? Row { get; private set; }
    /// <summary>
    /// World position where the score label starts, kept apart from the label so the starting point
    /// survives when the label is moved.
    /// </summary>
    public Vector3 ScoreAnchor { get; private set; }

    public static GalleryStage Build(World world)
    {
        var s = new GalleryStage();
        var rs = Renderer.Of(world).Settings;
        rs.SkyTopColor = Color.FromHex("#5CC8FF");
        rs.SkyBottomColor = Color.FromHex("#DDF4FF");
        // Must come after SkyBottomColor is set, because it copies that colour.
        rs.BackgroundColor = rs.SkyBottomColor;
        rs.SetFog(Color.FromHex("#E6F1FF"));
        rs.FogStart = 14f;
        rs.FogEnd = 45f;
        rs.LightIntensity = 0.7f;

        var camGo = new GameObject(world, "Main Camera");
        s.Camera = camGo.AddComponent(new Camera { FieldOfView = 40f, FarClip = 120f });
        // With these numbers the camera sits at about (0, 2.76, -10.75) and looks some 18.5
        // degrees down, which pushes the stage into the upper part of the screen.
        Frame(camGo.Transform, new Vector3(0f, 0.8f, 1.6f), 12.5f, 9f, 40f, StageScreenCentre);

        // Pastel ground with a round lilac stage under the poser.
        var ground = new GameObject(world, "Ground");
        ground.AddComponent(new MeshRenderer(Primitives.Plane(80f, 80f, 4), new Material("Ground", P.PastelGround)));
        // The cylinder is 1 high and scaled to 0.12, so with its centre at 0.06 it stands on the
        // ground and its top lies at 0.12. The rim and the poser use that same Y; change them
        // together.
        var disc = Add(world, null, "Stage", Primitives.Cylinder(1f, 1f, 40), new Material("Stage", Color.FromHex("#C7B3FF")), new Vector3(0f, 0.06f, 0.2f), new Vector3(1.25f, 0.12f, 1.25f));
        disc.Static = true;
        var rim = Add(world, null, "Stage rim", Primitives.Torus(1f, 0.06f, 48, 10), new Material("Stage rim", Color.White), new Vector3(0f, 0.12f, 0.2f), new Vector3(1.25f, 1f, 1.25f));
        rim.Static = true;

        // Every primitive in an arc behind the stage.
        var shapes = new (string Name, Mesh Mesh, Vector3 Scale, float Lift)[]
        {
            ("Box", Primitives.Box(0.6f), Vector3.One, 0.3f),
            ("Rounded box", Primitives.RoundedBox(new Vector3(0.62f), 0.16f, 3), Vector3.One, 0.31f),
            ("Sphere", Primitives.Sphere(0.34f, 28, 18), Vector3.One, 0.34f),
            ("Capsule", Primitives.Capsule(0.22f, 0.8f, 24, 8), Vector3.One, 0.4f),
            ("Cylinder", Primitives.Cylinder(0.3f, 0.64f, 28), Vector3.One, 0.32f),
            ("Cone", Primitives.Cone(0.34f, 0.7f, 28), Vector3.One, 0.35f),
            ("Plane", Primitives.Plane(0.7f, 0.7f, 1), Vector3.One, 0.45f),
            ("Torus", Primitives.Torus(0.28f, 0.1f, 36, 16), Vector3.One, 0.42f),
        };
        // Eight shapes 24 degrees apart, centred on zero: the index minus 3.5 gives angles from
        // -84 to +84 degrees. A ninth entry would widen the arc to 96 degrees on both sides,
        // because the step is fixed.
        for (int i = 0; i < shapes.Length; i++)
        {
            // A half ring behind the poser, open toward the camera.
            float a = (i - (shapes.Length - 1) * 0.5f) * 24f * MathUtil.Deg2Rad;
            // Lift is half the mesh height for the upright solids, so they rest on the ground (the
            // 0.64 cylinder gets 0.32). The tilted plane and torus have hand-set lifts instead.
            // The arc is an ellipse, 1.85 wide and 2 deep: the end shapes land near Z 0.7, the
            // middle pair near Z 2.46.
            var pos = new Vector3(MathF.Sin(a) * 1.85f, shapes[i].Lift, 0.5f + MathF.Cos(a) * 2f);
            var mat = new Material(shapes[i].Name, P.Bold[i % P.Bold.Length]) { DoubleSided = shapes[i].Name == "Plane" };
            var r = Add(world, null, shapes[i].Name, shapes[i].Mesh, mat, pos, shapes[i].Scale);
            if (shapes[i].Name == "Plane") r.Transform.LocalRotation = MathUtil.Euler(-70f, 0f, 0f);
            if (shapes[i].Name == "Torus") r.Transform.LocalRotation = MathUtil.Euler(-60f, 0f, 0f);
            r.GameObject.AddComponent(new BlobShadow { Radius = 0.36f, Opacity = 0.35f, FadeHeight = 2.5f });
            s.Shapes.Add(r.Transform);
            s.ShapeHeights.Add(pos.Y);
        }

        // The poser on the stage, its state written on the stage edge.
        s.Poser = CharacterRow.Single(world, "Poser", 7, P.Pink, new Vector3(0f, 0.12f, 0.2f), 180f, 1.45f);
        var label = new GameObject(world, "Pose label");
        label.Transform.Position = new Vector3(0f, 0.2f, -1.15f); // on the stage's front edge, like a name plate
        s.PoseLabel = label.AddComponent(new TextLabel3D { Text = HumanoidAnimatorFactory.Idle, Color = Color.White, Size = 0.26f, Outline = 3f, OutlineColor = Color.FromHex("#5B2A86") });

        var spark = PocketParty.Engine.Particles.ParticlePresets.HitSpark();
        spark.DeactivateWhenDone = true;
        var sparkGo = new GameObject(world, "Punch spark");
        // Switched off before the spark is attached, so no burst shows while the scene is being
        // built. PoserEvents below gets a direct reference, which stays valid while the object is
        // inactive.
        sparkGo.SetActive(false);
        sparkGo.AddComponent(spark);
        s.Poser.GameObject.AddComponent(new PoserEvents { Spark = spark });

        // Particle bursts to the left, named as they play.
        var fxPos = new Vector3(-1.45f, 0.25f, -0.9f);
        // The six bursts share one X and Z over the pad and differ only in height; the money
        // starts 1.6 higher, at Y 1.85, to leave room to fall.
        AddEffect(world, s, "Confetti", ParticlePresets.Confetti(), fxPos);
        AddEffect(world, s, "Smoke", ParticlePresets.Smoke(), fxPos);
        AddEffect(world, s, "Hit spark", ParticlePresets.HitSpark(), fxPos + new Vector3(0f, 0.5f, 0f));
        AddEffect(world, s, "Money shower", ParticlePresets.MoneyShower(), fxPos + new Vector3(0f, 1.6f, 0f));
        AddEffect(world, s, "Blood", ParticlePresets.BloodSplash(Color.FromHex("#E8304A")), fxPos + new Vector3(0f, 0.4f, 0f));
        AddEffect(world, s, "Water splash", ParticlePresets.WaterSplash(), fxPos);
        var pad = Add(world, null, "FX pad", Primitives.Cylinder(0.45f, 0.08f, 32), new Material("FX pad", Color.White), new Vector3(fxPos.X, 0.04f, fxPos.Z), Vector3.One);
        pad.Static = true;
        var fxLabel = new GameObject(world, "Effect label");
        fxLabel.Transform.Position = new Vector3(fxPos.X + 0.45f, 1.45f, fxPos.Z);
        s.EffectLabel = fxLabel.AddComponent(new TextLabel3D { Text = "", Color = P.Gold, Size = 0.17f, Outline = 3f, OutlineColor = Color.FromHex("#3B2466") });

        // A billboard sign on a post to the right, with a "+10" popping over it.
        var post = Add(world, null, "Sign post", Primitives.Cylinder(0.05f, 0.8f, 12), new Material("Post", Color.FromHex("#C58B5C")), new Vector3(1.5f, 0.4f, -0.9f), Vector3.One);
        post.GameObject.AddComponent(new BlobShadow { Radius = 0.25f, Opacity = 0.35f });
        var boardGo = new GameObject(world, "Billboard");
        boardGo.Transform.Position = new Vector3(1.5f, 1.02f, -0.9f);
        s.Board = boardGo.AddComponent(new Billboard { Texture = StarTexture(128), Size = new Vector2(0.62f, 0.62f), KeepUpright = true });
        // The board is 0.62 high around Y 1.02, so its top edge is at 1.33 and the label at 1.45
        // clears it.
        s.ScoreAnchor = new Vector3(1.5f, 1.45f, -0.9f);
        var score = new GameObject(world, "Score label");
        score.Transform.Position = s.ScoreAnchor;
        s.ScoreLabel = score.AddComponent(new TextLabel3D { Text = "+10", Color = P.Gold, Size = 0.28f, Outline = 3f, OutlineColor = Color.FromHex("#7A3B00") });

        // The row of dressed characters at the back; our own toy row if the skins cannot be built.
        // It stands on a podium so it shows over the poser's head.
        var rowAt = new Vector3(0f, 0.9f, 6.6f);
        // A height of 0.9 centred at 0.45 puts the podium's top at 0.9, the Y in rowAt. Change
        // both together, or the characters float or sink.
        var podium = Add(world, null, "Podium", Primitives.RoundedBox(new Vector3(7.6f, 0.9f, 1.6f), 0.2f, 3), new Material("Podium", Color.FromHex("#B9A7FF")), new Vector3(0f, 0.45f, 6.6f), Vector3.One);
        podium.Static = true;
        // An exception in the skinned row does not stop the gallery: it is logged as a warning and
        // the toy row is built at the same spot, so Row is assigned on both paths.
        try { s.Row = CharacterRow.Build(world, rowAt); }
        catch (Exception e)
        {
            PocketParty.Engine.Logging.Log.Warning($"Gallery: the skinned character row could not be built ({e.Message}); showing plain characters");
            s.Row = BuildRow(world, rowAt);
        }
        return s;
    }

    /// <summary>
    /// Places <paramref name="camera"/> at <paramref name="distance"/> from <paramref name="focus"/>, raised by
    /// <paramref name="elevation"/> degrees, and tilts it so the focus appears at <paramref name="screenY"/>
    /// (fraction of the height from the top) instead of the centre.
    /// </summary>
    public static void Frame(Transform camera, Vector3 focus, float distance, float elevation, float fieldOfView, float screenY)
    {
        // The camera is first put behind and above the focus, toward -Z, by the elevation angle.
        // Looking straight at the focus would need a pitch of -e; the steps below add the extra
        // tilt that moves the focus off centre.
        float e = elevation * MathUtil.Deg2Rad;
        camera.Position = focus + new Vector3(0f, MathF.Sin(e), -MathF.Cos(e)) * distance;
        // Turns the fraction from the top into a range of +1 (top) to -1 (bottom). The clamp keeps
        // the focus on screen: 0.27 becomes 0.46, while 0 is treated as 0.05 and becomes 0.9.
        float ndcY = 1f - 2f * Math.Clamp(screenY, 0.05f, 0.95f);
        // Angle between the view axis and a point at that height. For 0.46 and a 40 degree field,
        // atan(0.46 * tan 20) is about 9.5 degrees. Scaling the angle directly would be slightly
        // off, since screen height follows the tangent.
        float lift = MathF.Atan(ndcY * MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad));
        // Tilting the camera further down makes the focus rise on screen, hence the minus sign on
        // lift.
        float axis = -e - lift;
        camera.LookAt(camera.Position + new Vector3(0f, MathF.Sin(axis), MathF.Cos(axis)));
    }

    private static GameObject BuildRow(World world, Vector3 origin)
    {
        var root = new GameObject(world, "Character row");
        root.Transform.Position = origin;
        // The colours set the number of characters, and dances is read with the same index, so it
        // needs at least as many entries.
        Color[] colours = { P.Sky, P.Gold, P.Green, P.Violet, P.Orange };
        string[] dances = { "Dance2", "Dance5", "IdleWaveHand", "Dance8", "Dance3" };
        // Stand-in row: our toy characters dancing.
        for (int i = 0; i < colours.Length; i++)
        {
            // Offsets run from -2.1 to +2.1. The 2 is the middle index of five, so another count
            // needs another centre. Origin is already added here, which is why SetParent below
            // gets true, where Add passes false and then sets local values.
            var a = ToyCharacter.Build(world, "Row " + i, colours[i], origin + new Vector3((i - 2) * 1.05f, 0f, 0f), 180f, 1.05f);
            a.Transform.SetParent(root.Transform, true);
            a.SetInteger(HumanoidAnimatorFactory.DanceIndex, i);
            a.Play(dances[i]);
        }
        return root;
    }

    /// <summary>A gold five-point star with a dark outline on a clear background, drawn once on the CPU.</summary>
    public static Texture StarTexture(int size)
    {
        // Work grows with the square of the size, at 16 samples a pixel: 128 already means 262,144
        // samples. The clamp bounds that and rules out zero or negative sizes.
        size = Math.Clamp(size, 8, 512);
        var tex = new Texture("Star", size, size);
        var outer = StarPolygon(0.96f);
        var inner = StarPolygon(0.78f);
        var fill = P.Gold;
        var edge = Color.FromHex("#B35C00");
        const int ss = 4; // samples per pixel side
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            int inIn = 0, inOut = 0;
            for (int sy = 0; sy < ss; sy++)
            for (int sx = 0; sx < ss; sx++)
            {
                // Maps the centre of a subpixel to a square of about -1 to 1, with Y flipped so
                // that row 0 has the largest Y, the side where the star's tip points.
                var q = new Vector2(((x + (sx + 0.5f) / ss) / size) * 2f - 1f, 1f - ((y + (sy + 0.5f) / ss) / size) * 2f - 0.05f);
                if (Inside(outer, q)) inOut++;
                if (Inside(inner, q)) inIn++;
            }
            // Pixels the star does not touch are left unwritten; skipping them also keeps the
            // division below from being by zero.
            if (inOut == 0) continue;
            // The inner star lies within the outer one, so the ratio stays between 0 and 1. With 8
            // of 16 samples in the outer star and 2 in the inner, the colour is a quarter of the
            // way from edge to gold and alpha is 0.5, which smooths both borders.
            var c = Color.Lerp(edge, fill, inIn / (float)inOut);
            tex.SetPixel(x, y, c with { A = inOut / (float)(ss * ss) });
        }
        tex.MarkChanged();
        return tex;
    }

    private static Vector2[] StarPolygon(float radius)
    {
        // Ten corners 36 degrees apart, starting straight up: even ones are tips at the full
        // radius, odd ones are notches at 45 percent of it, so 0.96 gives notches at 0.432.
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.PI / 5f;
            float r = i % 2 == 0 ? radius : radius * 0.45f;
            pts[i] = new Vector2(MathF.Sin(a) * r, MathF.Cos(a) * r);
        }
        return pts;
    }

    private static bool Inside(Vector2[] poly, Vector2 p)
    {
        // Even-odd rule: a ray toward +X flips the flag at each edge it crosses, so an odd number
        // of crossings means inside. Starting j at the last corner includes the closing edge.
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            // The first test passes only if the edge's ends lie on different sides of p.Y.
            // Horizontal edges therefore fail it, and the division never sees equal Y values.
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y)
                && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        }
        return inside;
    }

    private static void AddEffect(World world, GalleryStage s, string name, ParticleSystem ps, Vector3 at)
    {
        ps.DeactivateWhenDone = true;
        ps.PlayOnEnable = true;
        var go = new GameObject(world, "FX " + name);
        go.Transform.Position = at;
        // The object is made inactive before the system is attached, because PlayOnEnable would
        // otherwise start the burst during the build. Activating the object later plays it, and
        // DeactivateWhenDone makes it ready for the next activation.
        go.SetActive(false);
        go.AddComponent(ps);
        s.Effects.Add(ps);
        s.EffectNames.Add(name);
    }

    private static MeshRenderer Add(World world, Transform? parent, string name, Mesh mesh, Material mat, Vector3 pos, Vector3 scale)
    {
        var go = new GameObject(world, name);
        // Without a parent, the local position and scale set below act as world values.
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = pos;
        go.Transform.LocalScale = scale;
        return go.AddComponent(new MeshRenderer(mesh, mat));
    }
}
