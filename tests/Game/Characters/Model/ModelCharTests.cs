/*
 * Checks how ModelChar dresses and shows a character: face features, skin parts on bones, body
 * colours, death models and punch events. Make builds a model, sets its four skin ids, where -1
 * means none, and puts the skins on. Later changes need a new WearSkinByIDCur call, in which true
 * takes the old parts off first and false adds to them. xUnit creates a new instance for each
 * case, so each one starts with its own GameFixture, and Dispose clears the static minigame hook.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Physics;
using PocketParty.Engine.Rendering;
using PocketParty.Game;
using Xunit;

namespace PocketParty.Tests.Game.Characters.Model;

public sealed class ModelCharTests : IDisposable
{
    private readonly GameFixture _g = new(boot: false);

    public void Dispose()
    {
        // The hook is static and one test points it at the lane race. Left in place, it would keep
        // pieces from flying sideways in whatever test runs next.
        ModelChar.CurrentMinigame = null;
        _g.Dispose();
    }

    private ModelChar Make(int full = -1, int hair = -1, int hand = -1, int body = 0, bool wear = true)
    {
        var m = ModelCharBuilder.Create(_g.World);
        m.idSkin_Full = full; m.idSkin_Hair = hair; m.idSkin_Hand = hand; m.idSkin_Body = body;
        if (wear) m.WearSkinByIDCur(false);
        return m;
    }

    /// <summary>
    /// Returns the index of the single active object, -1 when none is active and -2 when several
    /// are. Comparing with one index therefore also proves that the others are hidden.
    /// </summary>
    private static int Shown(List<GameObject> list)
    {
        int shown = -1, count = 0;
        for (int i = 0; i < list.Count; i++) if (list[i].ActiveSelf) { shown = i; count++; }
        return count > 1 ? -2 : shown;
    }

    [Theory]
    [InlineData(Char_State.Idle, 0, 0, -1, 3)]
    [InlineData(Char_State.Damaged, 2, 1, -1, 1)]
    [InlineData(Char_State.Win, 4, 0, 0, 2)]
    [InlineData(Char_State.Lose, 0, 0, 2, 0)]
    public void Each_state_shows_exactly_its_face(Char_State state, int brown, int eye, int lid, int mounth)
    {
        var m = Make();
        Assert.True(m.SetFaceFor(state));
        // The stored ids are checked first and the objects after them, since right ids alone would
        // not show that the previous feature was switched off.
        Assert.Equal((brown, eye, lid, mounth), (m.idBrown, m.idEye, m.idLid, m.idMounth));
        Assert.Equal(brown, Shown(m.list_Brown));
        Assert.Equal(eye, Shown(m.list_Eye));
        Assert.Equal(lid, Shown(m.list_Lid));
        Assert.Equal(mounth, Shown(m.list_Mounth));
    }

    [Fact]
    public void Fresh_model_shows_the_initial_face_and_out_of_range_indices_hide_a_feature()
    {
        var m = Make();
        Assert.Equal((0, 0, -1, 7), (Shown(m.list_Brown), Shown(m.list_Eye), Shown(m.list_Lid), Shown(m.list_Mounth)));
        Assert.False(m.SetFaceFor(Char_State.Run)); // keeps what it had
        Assert.Equal(7, Shown(m.list_Mounth));
        m.SetFace(99, -1, 99, -5);
        Assert.Equal((-1, -1, -1, -1), (Shown(m.list_Brown), Shown(m.list_Eye), Shown(m.list_Lid), Shown(m.list_Mounth)));
    }

    [Fact]
    public void Full_set_clears_hair_hand_and_body_and_wears_only_its_own_parts()
    {
        var m = Make(full: 0, hair: 1, hand: 2, body: 5);
        // A full set excludes the other three kinds, so their chosen ids are overwritten with -1
        // and are not restored when the set comes off.
        Assert.Equal((-1, -1, -1), (m.idSkin_Hair, m.idSkin_Hand, m.idSkin_Body));
        var set = _g.Game.arrayDataSkin_Full[0];
        Assert.Equal(set.listComponent.Length, m.AttachedParts.Count);
        Assert.Equal(set.idColor, m.idColor);

        // Taking it off shows body 0 when no body was chosen.
        m.idSkin_Full = -1;
        // The body id is still -1 from wearing the full set, so with that gone there is nothing to
        // wear and body 0 steps in.
        m.WearSkinByIDCur(true);
        Assert.Equal(0, m.idSkin_Body);
        Assert.Empty(m.AttachedParts);
        Assert.Equal(_g.Game.arrayDataSkin_Body[0].idColor, m.idColor);
    }

    [Fact]
    public void Hair_attaches_only_its_first_part_and_hand_attaches_all()
    {
        var hair = _g.Game.arrayDataSkin_Hair[0];
        var first = hair.listComponent[0];
        // A second part is added to the hair on a bone of its own, so an empty Spine point shows
        // that it was passed over.
        hair.listComponent = new[] { first, new CharSkin_Component { skeleton = CharSkin_Skeleton.Spine, obj_3D = "Cape" } };
        var balloon = Array.FindIndex(_g.Game.arrayDataSkin_Hand, s => s.listComponent.Length == 2);
        Assert.True(balloon >= 0);

        var m = Make(hair: 0, hand: balloon, body: 3);
        // One part from the hair plus two from the hand skin; the body adds none.
        Assert.Equal(3, m.AttachedParts.Count);
        Assert.Equal("skin_" + first.obj_3D, m.listSkinModel[(int)CharSkin_Skeleton.Head].obj_3D!.Name);
        Assert.Null(m.listSkinModel[(int)CharSkin_Skeleton.Spine].obj_3D);
    }

    [Fact]
    public void Part_takes_its_authored_pose_on_its_bone()
    {
        // Picks a hand skin whose first part is rotated, as a part without rotation would pass
        // even if its pose were ignored.
        var guitar = Array.FindIndex(_g.Game.arrayDataSkin_Hand, s => s.listComponent[0].rot_Skin != Vector3.Zero);
        var c = _g.Game.arrayDataSkin_Hand[guitar].listComponent[0];
        var m = Make(hand: guitar);
        var point = m.listSkinModel[(int)c.skeleton];
        var part = point.obj_3D!;
        Assert.Same(point.tran_Container, part.Transform.Parent);
        Assert.Equal(c.pos_Skin, part.Transform.LocalPosition);
        // Angles may read back in a different turn, such as 330 for -30, so the value is wrapped
        // to within 180 degrees before the comparison.
        Assert.Equal(c.rot_Skin.Z, MathUtil.Wrap180(part.Transform.LocalEulerAngles.Z), 2);
    }

    [Fact]
    public void Redressing_without_removing_stacks_and_with_removing_replaces_every_part()
    {
        // The pirate set hangs two parts on the head.
        var m = Make(full: 0);
        int n = m.AttachedParts.Count;
        m.WearSkinByIDCur(false);
        Assert.Equal(2 * n, m.AttachedParts.Count);
        m.WearSkinByIDCur(true);
        // Gives the removed parts a frame to leave the hierarchy before its children are counted.
        _g.Test.Frame();
        Assert.Equal(n, m.AttachedParts.Count);
        // The hierarchy is counted apart from AttachedParts, because a part dropped from the list
        // but left hanging on a bone would show up only here.
        Assert.Equal(n, CountParts(m.Transform));
    }

    [Fact]
    public void Face_skin_and_death_meshes_are_made_only_when_a_view_draws_them_and_are_shared()
    {
        var a = Make(full: 0);
        var b = Make(full: 0);
        a.ShowDeath(ColliderKillChar.Bomb);
        var renderers = a.GetComponentsInChildren<MeshRenderer>(true);
        Assert.Contains(renderers, r => r.GameObject.Name.StartsWith("skin_", StringComparison.Ordinal));
        // Nothing has been rendered yet, so no renderer may hold a mesh, not even those of the
        // death model just shown.
        Assert.All(renderers, r => Assert.Null(r.Mesh));

        // Preparing a view is what creates the meshes, and only for renderers that are active and
        // visible, which is how the list below is filtered.
        Renderer.Of(_g.World).Prepare(new CameraView(new Vector3(0, 0.6f, -3f), Quaternion.Identity, 50f, 0.1f, 50f, 540, 960));
        var drawn = renderers.Where(r => r.IsActiveAndEnabled && r.Visible).ToList();
        Assert.Contains(drawn, r => r.GameObject.Name.StartsWith("piece_", StringComparison.Ordinal));
        Assert.All(drawn, r => Assert.NotNull(r.Mesh));
        // The same part on another character draws the very same mesh.
        var others = b.GetComponentsInChildren<MeshRenderer>(true);
        foreach (var r in drawn)
        {
            // The twin is found by its own name together with its parent's, because a name alone
            // may occur at several places in the model.
            var twin = others.First(o => o.GameObject.Name == r.GameObject.Name && o.Transform.Parent?.GameObject.Name == r.Transform.Parent?.GameObject.Name);
            Assert.Same(r.Mesh, twin.MeshOrOnDemand());
        }
    }

    private static int CountParts(Transform t)
    {
        int n = 0;
        foreach (var c in t.Children)
            n += (c.GameObject.Name.StartsWith("skin_", StringComparison.Ordinal) && c.GameObject.GetComponent<MeshRenderer>() != null ? 1 : 0) + CountParts(c);
        return n;
    }

    [Theory]
    [InlineData(99, -1, -1, 0)]
    [InlineData(-1, -1, -1, 99)]
    [InlineData(-1, 99, 99, 4)]
    [InlineData(99, 99, 99, 99)]
    public void Skin_index_outside_its_catalogue_shows_the_default_body_and_warns_once(int full, int hair, int hand, int body)
    {
        // Warnings logged while the fixture was being built are counted first and taken off,
        // leaving those caused by Make.
        int before = _g.Test.Lines.Count(l => l.Level == LogLevel.Warning);
        var m = Make(full, hair, hand, body);
        int warnings = _g.Test.Lines.Count(l => l.Level == LogLevel.Warning) - before;
        // Even with four bad ids at once there is a single warning for the whole dressing, not one
        // for each id.
        Assert.Equal(1, warnings);
        Assert.Empty(m.AttachedParts);
        // A valid body survives bad neighbours: with hair and hand at 99, body 4 stays 4, while a
        // body of 99 falls back to 0.
        int expectBody = body is >= 0 and < 99 ? body : 0;
        Assert.Equal(expectBody, m.idSkin_Body);
        Assert.Equal(ModelChar.PaletteColor(_g.Game.arrayDataSkin_Body[expectBody].idColor), m.meshBody[0].Material.Color);
    }

    [Fact]
    public void Part_whose_bone_is_missing_hangs_from_the_root()
    {
        // Left undressed, because the bone has to be gone before the hair looks for it.
        var m = Make(wear: false);
        var head = m.listSkinModel[(int)CharSkin_Skeleton.Head];
        _g.World.Destroy(head.tran_Container!.GameObject);
        _g.Test.Frame();
        m.idSkin_Hair = 0;
        m.WearSkinByIDCur(false);
        Assert.Same(m.Transform, head.obj_3D!.Transform.Parent);
        Assert.True(_g.Test.Logged(LogLevel.Warning, "hangs from the root"));

        // A part naming no attachment point at all goes to the root too.
        var hair = _g.Game.arrayDataSkin_Hair[1];
        hair.listComponent = new[] { new CharSkin_Component { skeleton = (CharSkin_Skeleton)42, obj_3D = "Crown" } };
        m.idSkin_Hair = 1;
        // Passing true removes the first hair as well, so the single part counted below can only
        // be the crown.
        m.WearSkinByIDCur(true);
        Assert.Single(m.AttachedParts);
        Assert.Same(m.Transform, m.AttachedParts[0].Transform.Parent);
    }

    [Fact]
    public void Untextured_skin_colours_body_and_lids_textured_skin_shows_white_body_and_eyelid_colour()
    {
        var bodies = _g.Game.arrayDataSkin_Body;
        // Asks for a body with no texture and colour 4, so the purple checks below cover a skin
        // whose look comes from its palette colour alone.
        int plain = Array.FindIndex(bodies, s => s.texure_Skin == "" && s.idColor == 4);
        int textured = Array.FindIndex(bodies, s => s.texure_Skin != "");
        var m = Make(body: plain);
        var purple = ModelChar.PaletteColor(4);
        Assert.All(m.meshBody, r => { Assert.Null(r.Material.Texture); Assert.Equal(purple, r.Material.Color); });
        Assert.All(m.meshColor, r => Assert.Equal(purple, r.Material.Color));
        Assert.Equal(purple.WithAlpha(0.85f), m.sprite_ArrowForward!.Material.Color);

        m.idSkin_Body = textured;
        m.WearSkinByIDCur(true);
        // White leaves a texture untinted. The lids cannot take the body's colour then, so they
        // use the skin's own colorEyelid, while idColor is still taken from the skin.
        Assert.All(m.meshBody, r => { Assert.NotNull(r.Material.Texture); Assert.Equal(Color.White, r.Material.Color); });
        Assert.All(m.meshColor, r => Assert.Equal(bodies[textured].colorEyelid, r.Material.Color));
        Assert.Equal(bodies[textured].idColor, m.idColor);
    }

    [Fact]
    public void Every_authored_part_kind_has_a_builder()
    {
        var g = _g.Game;
        // Walks the catalogues themselves, so a new entry whose part has no builder fails here and
        // its name appears as the message. An empty name stands for no part and is allowed.
        foreach (var list in new[] { g.arrayDataSkin_Full, g.arrayDataSkin_Hair, g.arrayDataSkin_Hand, g.arrayDataSkin_Body })
            foreach (var s in list)
                foreach (var c in s.listComponent)
                    Assert.True(c.obj_3D == "" || SkinPartBuilder.IsKnown(c.obj_3D), c.obj_3D);
        foreach (var s in g.arrayDataSkin_Body.Concat(g.arrayDataSkin_Full))
            if (s.texure_Skin != "") Assert.NotNull(SkinTextures.Get(s.texure_Skin));
    }

    [Theory]
    [InlineData(ColliderKillChar.HorizontalSlice)]
    [InlineData(ColliderKillChar.VerticalSlice)]
    [InlineData(ColliderKillChar.Smash)]
    [InlineData(ColliderKillChar.Bomb)]
    [InlineData(ColliderKillChar.TakenAndEated)]
    public void Death_shows_the_model_of_its_kind_bursts_it_and_locks_it(ColliderKillChar kind)
    {
        var m = Make();
        m.ReloadModelDeath(kind);
        // Compares each death model with the wanted kind, so one left active from another death
        // fails just as a missing one does.
        foreach (var d in m.listModelDeath) Assert.Equal(d.killChar == kind, d.obj!.ActiveSelf);
        var model = m.DeathModelOf(kind)!;
        Assert.All(model.rigid, r => Assert.False(r.IsKinematic));
        Assert.All(model.collider, c => Assert.True(c.Enabled));
        _g.Test.Run(0.1f);
        // After a tenth of a second a piece may have been slowed by a collision, so it passes
        // either by still rising or by having left its place upwards.
        Assert.All(model.rigid, r => Assert.True(r.Velocity.Y > 0.5f || r.Transform.LocalPosition.Y > 0.05f));

        m.LockModelDeath(kind);
        Assert.All(model.rigid, r => Assert.True(r.IsKinematic));
        Assert.All(model.collider, c => Assert.False(c.Enabled));

        // Reloading puts the pieces back in the body before they fly again.
        m.ReloadModelDeath(kind);
        // Checked without running a frame in between, so the pieces must be back at their rest
        // positions as soon as the call returns.
        for (int i = 0; i < model.tran_part.Length; i++) Assert.Equal(model.restPosition[i], model.tran_part[i].LocalPosition);
    }

    [Fact]
    public void Water_has_no_death_model()
    {
        var m = Make();
        m.ReloadModelDeath(ColliderKillChar.Water);
        Assert.All(m.listModelDeath, d => Assert.False(d.obj!.ActiveSelf));
        Assert.Null(m.DeathModelOf(ColliderKillChar.Water));
    }

    [Fact]
    public void Death_kicks_follow_the_authored_ranges_and_never_go_across_lanes_in_the_lane_race()
    {
        var rng = new GameRandom(3);
        bool negX = false, posX = false;
        for (int i = 0; i < 300; i++)
        {
            var f = ModelChar.DeathForce(rng, false);
            // The force is a whole step from 3 to 7 times 500, so 1500 to 3500 sideways or along
            // the track, with either sign. Upwards it is 4 to 8 times 500, and that one is never
            // negative.
            Assert.Contains(MathF.Abs(f.X) / 500f, new[] { 3f, 4f, 5f, 6f, 7f });
            Assert.Contains(f.Y / 500f, new[] { 4f, 5f, 6f, 7f, 8f });
            Assert.Contains(MathF.Abs(f.Z) / 500f, new[] { 3f, 4f, 5f, 6f, 7f });
            negX |= f.X < 0; posX |= f.X > 0;
            Assert.Equal(0f, ModelChar.DeathForce(rng, true).X);
        }
        // Both directions must turn up within the 300 draws. The seed is fixed, so the outcome is
        // the same on every run.
        Assert.True(negX && posX);

        ModelChar.CurrentMinigame = () => Minigame.WackyRun;
        var m = Make();
        m.ReloadModelDeath(ColliderKillChar.HorizontalSlice);
        // The kick is a force and becomes velocity only when physics runs, hence the frames before
        // the speeds are read.
        _g.Test.Frame(0.02f);
        _g.Test.Frame(0.02f);
        foreach (var r in m.DeathModelOf(ColliderKillChar.HorizontalSlice)!.rigid)
        {
            Assert.True(MathF.Abs(r.Velocity.X) < 0.05f, $"x velocity {r.Velocity.X}");
            Assert.True(MathF.Abs(r.Velocity.Z) > 0.5f);
        }
    }

    /// <summary>
    /// Counts the two punch callbacks and gives fixed answers to the rest of the link, so the
    /// animation can be tested without a full character.
    /// </summary>
    private sealed class Owner : ICharacterLink
    {
        public int hits, ends;
        public int idChar => 1;
        public string username => "";
        public int level => 0;
        public int top => 100;
        public bool isAlive => true;
        public ModelChar? modelChar => null;
        public Transform? tran_IndicatorTarget => null;
        public Indicator? indicator { get; set; }
        public void AniEvent_ApplyDamage() => hits++;
        public void AniEvent_EndAttack() => ends++;
    }

    [Fact]
    public void Punch_events_of_the_animation_reach_the_character_once_each()
    {
        var m = Make();
        var owner = new Owner();
        m.character = owner;
        m.animator!.SetTrigger("T_Attack");
        // Long enough for the whole punch to play. A count of 2 would mean that an event fired
        // again, and 0 that it was skipped.
        _g.Test.Run(0.7f);
        Assert.Equal((1, 1), (owner.hits, owner.ends));
    }
}
