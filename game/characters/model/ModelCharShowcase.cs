/*
 * Lines up seven dressed characters over a collider floor and keeps them moving without any game
 * logic. BuildRow walks Entries, has ModelCharBuilder make each model, dresses it and hands it to
 * a ShowcaseDriver on its holder object. The driver's Start sets the face and any held animation;
 * Update then repeats the timed poses by comparing its own clock _t with _next.
 */
using System.Numerics;
using PocketParty.Engine.Animation.Humanoid;
using PocketParty.Engine.Core;
using PocketParty.Engine.Physics;

namespace PocketParty.Game;

/// <summary>
/// A row of dressed characters for the gallery and visual checks: different skins and faces, each in its own
/// animation, and one that bursts into pieces every few seconds. The row faces −Z (toward a camera looking
/// along +Z).
/// </summary>
public static class ModelCharShowcase
{
    public const float Spacing = 0.95f;

    private readonly record struct Entry(string name, int full, int hair, int hand, int body, string pose);

    /// <summary>
    /// Each entry uses either a full outfit or a hair and hand pair, with -1 in the slots left out.
    /// The pose must match a case label in ShowcaseDriver exactly; an unknown string sets neither
    /// face nor timer.
    /// </summary>
    private static readonly Entry[] Entries =
    {
        new("Knight", 1, -1, -1, 0, "Win"),
        new("TopHat", -1, 0, 0, 1, "Run"),
        new("Wizard", 4, -1, -1, 0, "Attack"),
        new("Bunny", -1, 2, 1, 7, "Dance"),
        new("Dino", 2, -1, -1, 0, "Hit"),
        new("Galaxy", -1, 7, 6, 14, "Lose"),
        new("Bee", 3, -1, -1, 0, "Burst"),
    };

    public static GameObject BuildRow(World world, Vector3 origin)
    {
        var row = new GameObject(world, "CharacterRow");
        row.Transform.Position = origin;

        // A floor for the pieces to land on.
        var floor = new GameObject(world, "RowFloor");
        floor.Transform.SetParent(row.Transform, false);
        // With a height of 0.2, a centre at -0.1 puts the top face at 0, level with the feet.
        floor.Transform.LocalPosition = new Vector3(0, -0.1f, 0);
        floor.AddComponent(new BoxCollider { Size = new Vector3(Spacing * Entries.Length + 6f, 0.2f, 8f) });

        // Centres the row on its origin: seven entries give -0.95 * 6 * 0.5 = -2.85, so they run
        // from -2.85 to 2.85.
        float x0 = -Spacing * (Entries.Length - 1) * 0.5f;
        for (int i = 0; i < Entries.Length; i++)
        {
            var e = Entries[i];
            var holder = new GameObject(world, "Showcase_" + e.name);
            holder.Transform.SetParent(row.Transform, false);
            holder.Transform.LocalPosition = new Vector3(x0 + i * Spacing, 0, 0);
            // Half a turn makes a model built facing +Z look toward −Z; the 6 degree steps around
            // entry 3 fan the row from 198 to 162 degrees.
            holder.Transform.LocalRotation = MathUtil.Euler(0, 180f + (i - 3) * -6f, 0);
            var m = ModelCharBuilder.Create(world, holder.Transform, "Model_" + e.name);
            m.idSkin_Full = e.full; m.idSkin_Hair = e.hair; m.idSkin_Hand = e.hand; m.idSkin_Body = e.body;
            m.WearSkinByIDCur(false);
            var d = holder.AddComponent<ShowcaseDriver>();
            d.model = m;
            d.pose = e.pose;
            d.phase = i * 0.37f;
        }
        return row;
    }

    /// <summary>Plays one pose on a loop.</summary>
    private sealed class ShowcaseDriver : Component
    {
        public ModelChar? model;
        public string pose = "Idle";
        public float phase;
        private float _t, _next;
        private int _deaths;
        private bool _dead;

        protected override void Start()
        {
            var m = model;
            if (m?.animator == null) return;
            var a = m.animator;
            switch (pose)
            {
                case "Win": a.SetBool("B_Win", true); m.SetFace(4, 0, 0, 2); break;
                case "Run": a.SetFloat("F_Speed", 1f); m.SetFace(1, 0, -1, 7); break;
                case "Attack": m.SetFace(3, 0, 1, 6); _next = 0.3f; break;
                case "Dance": a.SetInteger(HumanoidAnimatorFactory.DanceIndex, 2); a.SetTrigger("T_Dances"); m.SetFace(4, 2, -1, 5); break;
                case "Hit": m.SetFace(2, 1, -1, 1); _next = 0.2f; break;
                case "Lose": a.SetBool("B_Lose", true); m.SetFace(0, 0, 2, 0); break;
                case "Burst": m.SetFace(0, 0, -1, 3); _next = 1.2f; break;
            }
        }

        protected override void Update()
        {
            var m = model;
            if (m?.animator == null) return;
            _t += World.Time.DeltaTime;
            // _next stays 0 for Win, Run, Dance and Lose, which Start sets up once, so they leave
            // here every frame.
            if (_next <= 0f || _t < _next) return;
            var a = m.animator;
            switch (pose)
            {
                case "Attack": a.SetTrigger("T_Attack"); _next = _t + 1.1f; break;
                case "Hit": a.SetBool("B_Damaged", true); a.SetTrigger("T_FrontHit"); _next = _t + 1.6f; break;
                case "Burst":
                    // Burst alternates: broken at about 1.2 s, whole again at 3.6, broken at 5.0.
                    // Counting from _t means a slow frame delays the cycle instead of causing a
                    // catch-up.
                    if (_dead) { m.ShowAlive(); m.SetFace(0, 0, -1, 3); _dead = false; _next = _t + 1.4f; }
                    else
                    {
                        var kinds = ModelDeathBuilder.Kinds;
                        m.ShowDeath(kinds[_deaths++ % kinds.Length]);
                        _dead = true;
                        _next = _t + 2.4f;
                    }
                    break;
            }
        }
    }
}
