/*
 * Runs a small physics and navigation scene that keeps itself going. Install sets the sky, creates
 * the component and calls its Build, which lays out the arena, bakes navigation, and adds pads,
 * walkers, captions and a status line. Update then drives three clocks: it drops boxes, rolls
 * balls, flips the gates, and recycles bodies that fell or got stuck. TriggerPad counts what
 * passes over it, and the sum appears in the status line. WalkerBrain sends its agent from one
 * random arena point to the next and feeds the agent's speed to the animator.
 */
using System.Numerics;
using PocketParty.Engine.Animation;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Navigation;
using PocketParty.Engine.Physics;
using PocketParty.Engine.Rendering;
using PocketParty.Engine.UI;
using P = PocketParty.App.Showcases.ShowcasePalette;

namespace PocketParty.App.Showcases;

/// <summary>
/// The physics and navigation playground: boxes raining on a slope and a floor, balls rolling down the slope,
/// across a row of trigger pads and off the edge, and characters walking to random points while gates open
/// and close in their way.
/// </summary>
public sealed class PhysicsShowcase : Component
{
    /// <summary>
    /// Size of the box pool. At one box every 0.55 seconds it fills in about 8.8 seconds, after
    /// which old boxes are reused. It must stay at least 1, since DropBox indexes the list once the
    /// limit is reached; the same goes for MaxBalls.
    /// </summary>
    public const int MaxBoxes = 16;
    public const int MaxBalls = 10;
    public const float BoxEvery = 0.55f;
    public const float BallEvery = 0.7f;
    public const float GateEvery = 3f;

    /// <summary>Where agents may be sent (inside the arena, on the floor).</summary>
    public static readonly Vector3 ArenaMin = new(-6.5f, 0f, -11f), ArenaMax = new(6.5f, 0f, 2f);

    private readonly List<Rigidbody> _boxes = new();
    private readonly List<Rigidbody> _balls = new();
    private Mesh _boxMesh = null!, _ballMesh = null!;
    private Material[] _mats = null!;
    private float _boxClock, _ballClock, _gateClock;
    /// <summary>
    /// Index of the body to reuse next. It matters only when the pool is full, and starting at 0
    /// means the first one made is the first to go back.
    /// </summary>
    private int _nextBox, _nextBall;
    private Label? _status;
    /// <summary>
    /// Starts at -1, a count that cannot occur, so the first Update writes the status text even
    /// while the total is 0.
    /// </summary>
    private int _shownEntries = -1;

    public List<TriggerPad> Pads { get; } = new();
    public List<NavAgent> Agents { get; } = new();
    public List<NavObstacle> Gates { get; } = new();
    public Camera Camera { get; private set; } = null!;
    /// <summary>
    /// Exposed as a read-only view, so adding and recycling stay with DropBox, RollBall and Update.
    /// </summary>
    public IReadOnlyList<Rigidbody> Boxes => _boxes;
    public IReadOnlyList<Rigidbody> Balls => _balls;

    /// <summary>Total trigger entries reported by the pads so far.</summary>
    public int PadEntries
    {
        get
        {
            // Summed afresh on each read from the pads' own counters, so no second total has to be
            // kept in step.
            int n = 0;
            for (int i = 0; i < Pads.Count; i++) n += Pads[i].Entries;
            return n;
        }
    }

    public static PhysicsShowcase Install(World world)
    {
        var rs = Renderer.Of(world).Settings;
        rs.SkyTopColor = Color.FromHex("#62C6FF");
        rs.SkyBottomColor = Color.FromHex("#E2F5FF");
        rs.SetFog(Color.FromHex("#E8F3FF"));
        rs.FogStart = 30f;
        rs.FogEnd = 80f;

        var go = new GameObject(world, "Physics showcase");
        var s = go.AddComponent<PhysicsShowcase>();
        // Build is called directly, so the pads, gates and agents exist when Install returns.
        s.Build();
        Log.Info("Physics showcase ready");
        return s;
    }

    private void Build()
    {
        var world = World;
        // Walls, gates and boxes share this mesh. It is one unit in size, so an object's scale
        // equals its real dimensions.
        _boxMesh = Primitives.RoundedBox(Vector3.One, 0.12f, 2);
        _ballMesh = Primitives.Sphere(0.5f, 20, 14);
        _mats = new Material[P.Bold.Length];
        for (int i = 0; i < _mats.Length; i++) _mats[i] = new Material("Toy " + i, P.Bold[i]);
        var unitBox = Primitives.Box(1f);

        var camGo = new GameObject(world, "Main Camera");
        Camera = camGo.AddComponent(new Camera { FieldOfView = 54f, FarClip = 150f });
        camGo.Transform.Position = new Vector3(0f, 25f, -15.5f);
        camGo.Transform.LookAt(new Vector3(0f, 0f, 0.2f));

        // The arena root holds what navigation bakes: the floor and the fixed walls.
        var arena = new GameObject(world, "Arena");
        // The floor's top lies at Y 0 (centre -0.25, thickness 0.5), the height that pads, walkers
        // and random targets assume. It spans X -8 to 8 and Z -12.5 to 12.5.
        var floor = Solid(world, arena.Transform, "Floor", unitBox, new Material("Floor", P.PastelMint), new Vector3(0f, -0.25f, 0f), new Vector3(16f, 0.5f, 25f), Quaternion.Identity);
        floor.Static = true;
        var wallMat = new Material("Wall", Color.FromHex("#B9A7FF"));
        // Wall A covers X -5 to 1 and Wall B X -1 to 5, so the ways past them lie on opposite
        // sides and walkers have to weave.
        Solid(world, arena.Transform, "Wall A", _boxMesh, wallMat, new Vector3(-2f, 0.5f, -3.5f), new Vector3(6f, 1f, 0.6f), Quaternion.Identity);
        Solid(world, arena.Transform, "Wall B", _boxMesh, wallMat, new Vector3(2f, 0.5f, -7f), new Vector3(6f, 1f, 0.6f), Quaternion.Identity);
        Solid(world, arena.Transform, "Wall C", _boxMesh, wallMat, new Vector3(0f, 0.5f, 1.2f), new Vector3(0.6f, 1f, 2.6f), Quaternion.Identity);

        // The slope falls toward +X so balls roll down it, over the pads and off the floor's edge.
        var slopeMat = new Material("Slope", Color.FromHex("#FFB3C7"));
        // Tilted 20 degrees, so its top runs from about Y 2.5 near X -7.9 down to floor level near
        // X -0.9. That lower end is where Update's lane test at X -1 begins.
        Solid(world, null, "Slope", unitBox, slopeMat, new Vector3(-4.4f, 1.05f, 8f), new Vector3(7.4f, 0.4f, 6.5f), MathUtil.Euler(0f, 0f, -20f));

        // Gates: navigation obstacles (no collider) that open and close.
        var gateClosed = new Material("Gate closed", Color.FromHex("#FF6B6B"));
        // The first gate fills the gap left of Wall A (X -8 to -5), the second the gap right of
        // Wall B (5 to 8), and the third lengthens Wall B to -3. Both rows keep an open stretch, X
        // 1 to 8 and X -8 to -3, so closed gates force detours without cutting the arena in two.
        // The second starts open, so it is always in the opposite state to the others.
        Gate(world, new Vector3(-6.5f, 0.5f, -3.5f), new Vector3(3f, 1f, 0.6f), gateClosed, true);
        Gate(world, new Vector3(6.5f, 0.5f, -7f), new Vector3(3f, 1f, 0.6f), gateClosed, false);
        Gate(world, new Vector3(-2f, 0.5f, -7f), new Vector3(2f, 1f, 0.6f), gateClosed, true);

        // Comes after the floor and walls are parented to the arena, since that root is what gets
        // baked. The gates stay outside it, so they block through their NavObstacle alone. The
        // agent radius matches the 0.35 given to the walkers below, and the bounds end at Z 3,
        // before the slope.
        NavigationSystem.Of(world).Bake(arena, new NavMeshBakeSettings
        {
            AgentRadius = 0.35f,
            CellSize = 0.25f,
            Bounds = new NavBounds(new Vector3(-8f, -1f, -12.5f), new Vector3(8f, 2f, 3f)),
        });

        // Trigger pads across the balls' path.
        for (int i = 0; i < 4; i++)
        {
            var padGo = new GameObject(world, "Pad " + i);
            // Pads 1.4 wide every 1.75 leave gaps of 0.35, so a rolling ball leaves one and enters
            // the next. The last ends at X 6.85, short of the floor's edge at 8.
            padGo.Transform.Position = new Vector3(0.9f + i * 1.75f, 0f, 8f);
            var plate = new GameObject(world, "Plate");
            plate.Transform.SetParent(padGo.Transform, false);
            plate.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
            plate.Transform.LocalScale = new Vector3(1.4f, 0.04f, 5.6f);
            // A new material for each pad, because TriggerPad recolours its plate's material and a
            // shared one would light up the whole row.
            var r = plate.AddComponent(new MeshRenderer(unitBox, new Material("Pad", TriggerPad.IdleColor)));
            // The trigger rises 1.2 above the floor, far more than the thin plate, so that a ball
            // 0.7 across passes through it.
            padGo.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1.4f, 1.2f, 5.6f), Center = new Vector3(0f, 0.6f, 0f) });
            var pad = padGo.AddComponent<TriggerPad>();
            pad.Plate = r;
            Pads.Add(pad);
        }

        // Walkers.
        Color[] colours = { P.Pink, P.Sky, P.Gold, P.Violet };
        for (int i = 0; i < colours.Length; i++)
        {
            // Starting points alternate between Z -10 and -8.5, on the near side of Wall B at Z
            // -7.
            var a = ToyCharacter.Build(world, "Walker " + i, colours[i], new Vector3(-5f + i * 3.2f, 0f, -10f + (i % 2) * 1.5f), 0f, 1.6f);
            var agent = a.GameObject.AddComponent(new NavAgent { Speed = 2.6f, Radius = 0.35f, StoppingDistance = 0.2f, AngularSpeed = 540f });
            // The agent and animator are set before the component is attached, so they are there
            // when Start picks the first target.
            a.GameObject.AddComponent(new WalkerBrain { Agent = agent, Animator = a });
            Agents.Add(agent);
        }

        Caption(world, "SLOPE", new Vector3(-5.5f, 3.4f, 8f));
        Caption(world, "TRIGGER PADS", new Vector3(3.6f, 1.8f, 11.8f));
        Caption(world, "AGENTS & GATES", new Vector3(0f, 1.8f, -12f));

        var canvas = UiBuild.Canvas(world, "hudCanvas", 0);
        var back = UiBuild.Panel(canvas.Transform, "StatusBack", new Color(0.12f, 0.06f, 0.3f, 0.45f), new Vector2(760f, 96f), 48f);
        back.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(760f, 96f), new Vector2(0f, 40f));
        _status = UiBuild.Label(back.Transform, "txt_Status", "", 44f);
        _status.RectTransform.Stretch();
        _status.Outlined(4f);
    }

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        _boxClock += dt;
        // Subtracting the interval instead of resetting to zero keeps the remainder: a clock at
        // 0.60 goes on from 0.05, so the average rate holds. After a long frame the backlog is
        // worked off one box per frame.
        if (_boxClock >= BoxEvery) { _boxClock -= BoxEvery; DropBox(); }
        _ballClock += dt;
        if (_ballClock >= BallEvery) { _ballClock -= BallEvery; RollBall(); }
        _gateClock += dt;
        if (_gateClock >= GateEvery)
        {
            _gateClock -= GateEvery;
            // Each gate flips relative to its own state, so the mix of open and closed set in
            // Build is inverted every time.
            for (int i = 0; i < Gates.Count; i++) SetGate(Gates[i], !Gates[i].Enabled);
        }
        // Balls that fell off the world come back at the top of the slope.
        for (int i = 0; i < _balls.Count; i++)
        {
            var b = _balls[i];
            var p = b.Position;
            // The floor's top is at 0, so anything below -12 has left the scene. Sending it back
            // here keeps it from falling without end while it waits for its turn in the pool.
            if (p.Y < -12f) Respawn(b, BallSpawn());
            // A ball that came to rest in the lane gets a kick, so the pads keep flashing and balls leave the floor.
            else if (p.X > -1f && p.Y < 0.6f && b.Velocity.LengthSquared() < 0.5f) b.AddForce(new Vector3(3.5f, 0f, 0f), ForceMode.VelocityChange);
        }
        for (int i = 0; i < _boxes.Count; i++)
        {
            var b = _boxes[i];
            var p = b.Position;
            // Boxes that slid into the balls' lane and settled there go back up, so the lane stays clear.
            bool inLane = p.X > -1f && p.Z > 5f && p.Z < 11f && p.Y < 1f && b.Velocity.LengthSquared() < 0.05f;
            if (p.Y < -12f || inLane) Respawn(b, BoxSpawn());
        }

        int entries = PadEntries;
        // The text is rebuilt only when the total has changed, which avoids making a new string
        // every frame.
        if (_status != null && entries != _shownEntries)
        {
            _shownEntries = entries;
            _status.Text = "Pad entries: <color=#FFD23F>" + entries.ToString(System.Globalization.CultureInfo.InvariantCulture) + "</color>";
        }
    }

    private void DropBox()
    {
        // While the pool has room a new box is made; afterwards the next one in turn is moved to
        // the spot. A reused box keeps its size, colour and current rotation, since Respawn
        // changes none of these.
        var at = BoxSpawn();
        if (_boxes.Count < MaxBoxes)
        {
            float size = World.Random.Range(0.45f, 0.8f);
            var go = new GameObject(World, "Box " + _boxes.Count);
            go.Transform.Position = at;
            go.Transform.Rotation = MathUtil.Euler(World.Random.Range(0f, 90f), World.Random.Range(0f, 90f), 0f);
            go.Transform.LocalScale = new Vector3(size);
            go.AddComponent(new MeshRenderer(_boxMesh, _mats[_boxes.Count % _mats.Length]));
            // The collider is one unit like the mesh, so the object's random scale sizes both
            // alike.
            go.AddComponent(new BoxCollider { Size = Vector3.One });
            _boxes.Add(go.AddComponent(new Rigidbody { Mass = 1f }));
            return;
        }
        Respawn(_boxes[_nextBox], at);
        // Wraps at the list's end, so boxes return in the order they were made: 14, 15, then 0
        // again.
        _nextBox = (_nextBox + 1) % _boxes.Count;
    }

    private void RollBall()
    {
        var at = BallSpawn();
        if (_balls.Count < MaxBalls)
        {
            var go = new GameObject(World, "Ball " + _balls.Count);
            go.Transform.Position = at;
            // Mesh and collider both have radius 0.5, so a scale of 0.7 gives a ball of radius
            // 0.35, the figure used for its shadow.
            go.Transform.LocalScale = new Vector3(0.7f);
            go.AddComponent(new MeshRenderer(_ballMesh, _mats[(_balls.Count * 3 + 1) % _mats.Length]));
            go.AddComponent(new SphereCollider { Radius = 0.5f });
            go.AddComponent(new BlobShadow { Radius = 0.35f, Opacity = 0.35f, FadeHeight = 4f });
            _balls.Add(go.AddComponent(new Rigidbody { Mass = 1f }));
            return;
        }
        Respawn(_balls[_nextBall], at);
        _nextBall = (_nextBall + 1) % _balls.Count;
    }

    // Boxes land on the upper slope and on the floor beside the balls' lane, so the pads stay free to flash.
    private Vector3 BoxSpawn() => World.Random.Value < 0.5f
        ? new Vector3(World.Random.Range(-7.4f, -5f), 6f, World.Random.Range(5.5f, 10.5f))
        : new Vector3(World.Random.Range(-0.5f, 7f), 6f, World.Random.Value < 0.5f ? World.Random.Range(3.4f, 4.6f) : World.Random.Range(11.4f, 12f));

    /// <summary>
    /// The slope's surface at this X is near Y 2.3, so the ball drops a little under one unit
    /// before it rolls. The Z range stays within the slope's width of 4.75 to 11.25.
    /// </summary>
    private Vector3 BallSpawn() => new(-7.2f, 3.4f, World.Random.Range(5.6f, 10.4f));

    private static void Respawn(Rigidbody body, Vector3 at)
    {
        // Both velocities are cleared, or a body that fell out would arrive with the speed of its
        // fall. WakeUp comes last because a body that had come to rest may be asleep and would
        // otherwise hang in the air.
        body.Transform.Position = at;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.WakeUp();
    }

    private void Gate(World world, Vector3 center, Vector3 size, Material closed, bool startClosed)
    {
        var go = new GameObject(world, "Gate");
        go.Transform.Position = center;
        // The visible block is a child, so SetGate can squash and move it without touching the
        // obstacle on the parent. It must stay the first child, because SetGate fetches it by
        // index 0.
        var block = new GameObject(world, "Block");
        block.Transform.SetParent(go.Transform, false);
        block.Transform.LocalScale = size;
        block.AddComponent(new MeshRenderer(_boxMesh, closed));
        var o = go.AddComponent(new NavObstacle { Size = size });
        Gates.Add(o);
        SetGate(o, startClosed);
    }

    /// <summary>Closes or opens a gate: a closed gate stands tall and red, an open one sinks to a green sill.</summary>
    private static void SetGate(NavObstacle gate, bool closed)
    {
        // The obstacle's Enabled flag is the gate's only stored state; Update reads it back to
        // decide which way to flip.
        gate.Enabled = closed;
        var block = gate.Transform.GetChild(0);
        var size = gate.Size;
        block.LocalScale = closed ? size : new Vector3(size.X, 0.08f, size.Z);
        // Puts the flattened block on the floor: for a height of 1 the offset is -0.5 + 0.04 =
        // -0.46, and with the gate's centre at 0.5 the 0.08 high sill spans Y 0 to 0.08.
        block.LocalPosition = closed ? Vector3.Zero : new Vector3(0f, -size.Y * 0.5f + 0.04f, 0f);
        var r = block.GameObject.GetComponent<MeshRenderer>();
        if (r != null) r.Material.Color = closed ? Color.FromHex("#FF6B6B") : P.Green;
    }

    private static MeshRenderer Solid(World world, Transform? parent, string name, Mesh mesh, Material mat, Vector3 pos, Vector3 size, Quaternion rot)
    {
        var go = new GameObject(world, name);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.Position = pos;
        go.Transform.Rotation = rot;
        var vis = new GameObject(world, "Mesh");
        vis.Transform.SetParent(go.Transform, false);
        // Only the child carries the scale, while the collider on the unscaled root gets the same
        // dimensions as its Size. This needs a mesh of unit size; with another one the visible
        // shape and the collider would differ.
        vis.Transform.LocalScale = size;
        var r = vis.AddComponent(new MeshRenderer(mesh, mat));
        go.AddComponent(new BoxCollider { Size = size });
        return r;
    }

    private static void Caption(World world, string text, Vector3 at)
    {
        var go = new GameObject(world, "Caption " + text);
        go.Transform.Position = at;
        go.AddComponent(new TextLabel3D { Text = text, Color = Color.White, Size = 0.7f, Outline = 3f, OutlineColor = Color.FromHex("#3B2466") });
    }
}

/// <summary>A floor pad that lights up while any body is inside its trigger and counts entries.</summary>
public sealed class TriggerPad : Component
{
    public static readonly Color IdleColor = Color.FromHex("#8FA8FF");
    public static readonly Color LitColor = Color.FromHex("#FFD23F");

    public MeshRenderer? Plate { get; set; }

    /// <summary>Bodies inside now.</summary>
    public int Inside { get; private set; }

    /// <summary>Entries reported since the start.</summary>
    public int Entries { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        // Inside goes up and down, Entries only up. A ball that is recycled and rolls over the pad
        // again therefore counts again.
        Inside++;
        Entries++;
        Refresh();
    }

    protected override void OnTriggerExit(Collider other)
    {
        // The guard keeps the count from going negative if an exit arrives without a matching
        // enter; a negative count would leave the pad dark at the next entry.
        if (Inside > 0) Inside--;
        Refresh();
    }

    private void Refresh()
    {
        // Colour follows the count and not the last event: with two bodies inside, one leaving
        // brings it to 1 and the pad stays lit.
        if (Plate != null) Plate.Material.Color = Inside > 0 ? LitColor : IdleColor;
    }
}

/// <summary>Sends its agent to random points of the arena and drives the run animation from its speed.</summary>
public sealed class WalkerBrain : Component
{
    /// <summary>
    /// Seconds left to stand still after arriving. PickTarget sets it in advance, and it only runs
    /// down once the walk is over.
    /// </summary>
    private float _wait;
    private int _speedId;

    public NavAgent? Agent { get; set; }
    public Animator? Animator { get; set; }

    /// <summary>Distance walked so far (flat), for checking that agents move.</summary>
    public float Walked { get; private set; }

    private Vector3 _last;

    protected override void Start()
    {
        // The parameter name is hashed once here, so Update does not have to look it up by string
        // every frame.
        _speedId = PocketParty.Engine.Animation.Animator.StringToHash("F_Speed");
        // Set to the starting position, so that the first Update does not count the distance from
        // the world's origin as walked.
        _last = Transform.Position;
        PickTarget();
    }

    protected override void Update()
    {
        if (Agent == null) return;
        var p = Transform.Position;
        // Height is left out, so only movement across the floor counts.
        Walked += new Vector2(p.X - _last.X, p.Z - _last.Z).Length();
        _last = p;
        float speed = new Vector2(Agent.Velocity.X, Agent.Velocity.Z).Length();
        // Sends the share of top speed, so 1.3 of 2.6 gives 0.5. The lower bound of 0.1 prevents a
        // division by zero for an agent whose speed is set to 0.
        Animator?.SetFloat(_speedId, speed / MathF.Max(0.1f, Agent.Speed));
        // Arrival allows 0.05 beyond the stopping distance, 0.25 in total for these walkers, so
        // one that halts slightly short still counts as there. Having no path is treated the same
        // way, so a walker without a route tries a new target after its wait.
        if (!Agent.HasPath || Agent.RemainingDistance <= Agent.StoppingDistance + 0.05f)
        {
            _wait -= World.Time.DeltaTime;
            if (_wait <= 0f) PickTarget();
        }
    }

    private void PickTarget()
    {
        if (Agent == null) return;
        var min = PhysicsShowcase.ArenaMin;
        var max = PhysicsShowcase.ArenaMax;
        // Draws X and Z evenly from the arena's rectangle and keeps Y at floor level. The pause
        // chosen below, 0.3 to 1.2 seconds, applies at the end of this walk.
        var target = new Vector3(World.Random.Range(min.X, max.X), 0f, World.Random.Range(min.Z, max.Z));
        Agent.SetDestination(target);
        _wait = World.Random.Range(0.3f, 1.2f);
    }
}
