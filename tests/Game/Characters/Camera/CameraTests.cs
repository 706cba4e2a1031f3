/*
 * Checks the camera rig's glides, the camera shake, and the name tags that follow characters on
 * and off the screen. The rig tests set a target pose, a callback and a state number, then advance
 * frames until the rig returns to state 0. The tag tests check the pure placement and
 * screen-measure functions with plain numbers first, then the same rules on a built tag whose
 * UpdatePlacement is called by hand. The rig instance, the tagged player and the banner hook are
 * static, so they are shared beyond a single object.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Rendering;
using PocketParty.Game;
using Xunit;

namespace PocketParty.Tests.Game.Characters.Camera;

/// <summary>
/// xUnit creates a new instance of the class for each test, so each one gets its own world and
/// disposes it afterwards.
/// </summary>
public sealed class CamFollowerTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private camFollower Rig(Vector3 at)
    {
        var go = new GameObject(_t.World, "camRig");
        go.Transform.LocalPosition = at;
        return go.AddComponent<camFollower>();
    }

    [Fact]
    public void Start_glide_whose_target_is_the_pose_finishes_at_once_and_runs_its_callback_once()
    {
        // The distance to glide is zero, where a turn measured as 1 - remaining² / total² would be
        // 0 / 0. The rig must still land on the 30 degree angle, go back to state 0 and drop its
        // callback, so the second frame cannot run it again.
        var rig = Rig(new Vector3(1, 2, 3));
        int runs = 0;
        rig.localPositionStartGame = new Vector3(1, 2, 3);
        rig.angleStartGame = new Vector3(30, 10, 0);
        rig.actionStartGame = () => runs++;
        rig.state = 1;
        _t.Frame();
        Assert.Equal((0, 1, false), (rig.state, runs, rig.isDoing));
        Assert.Null(rig.actionStartGame);
        Assert.Equal(30f, rig.Transform.EulerAngles.X, 2);
        _t.Frame();
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Start_glide_moves_at_its_speed_and_turns_in_step_with_the_distance()
    {
        var rig = Rig(Vector3.Zero);
        rig.localPositionStartGame = new Vector3(0, 0, 0.39f);
        rig.angleStartGame = new Vector3(40, 0, 0);
        rig.state = 1;
        bool arrived = false;
        rig.actionStartGame = () => arrived = true;
        _t.Frame();
        Assert.True(rig.isDoing);
        // One frame covers 0.039 of the 0.39 units, a tenth of the way, at constant speed.
        Assert.Equal(0.039f, rig.Transform.LocalPosition.Z, 4);
        // t = 1 - (0.351² / 0.39²) = 0.19 of the way round.
        Assert.Equal(40f * (1f - 0.351f * 0.351f / (0.39f * 0.39f)), rig.Transform.EulerAngles.X, 1);
        // Nine more frames make ten, and 10 × 0.039 is exactly the 0.39 units to travel.
        for (int i = 0; i < 9; i++) _t.Frame();
        Assert.True(arrived);
        Assert.Equal(0, rig.state);
        Assert.Equal(40f, rig.Transform.EulerAngles.X, 1);
    }

    [Fact]
    public void Pose_glides_ease_by_their_factor_keep_z_level_and_only_the_reached_pose_calls_back()
    {
        var rig = Rig(Vector3.Zero);
        // The yaw of 350 must reach 10 through 360, a turn of 20 degrees rather than 340. The roll
        // of 5 is there to show that it is levelled.
        rig.Transform.EulerAngles = new Vector3(0, 350, 5);
        int play = 0, win = 0;
        rig.localPositionPlayGame = new Vector3(10, 0, 0);
        rig.anglePlayGame = new Vector3(20, 10, 0);
        rig.actionPlayGame = () => play++;
        rig.localPositionWinGame = new Vector3(0, 0, 1);
        rig.actionWinGame = () => win++;
        rig.state = 2;
        _t.Frame();
        // Each frame closes 1.5% of what remains: 0.15 of 10 units, and 0.3 of 20 degrees for both
        // pitch and yaw. Roll is not eased, as it is already 0 after this frame.
        Assert.Equal(0.15f, rig.Transform.LocalPosition.X, 3);
        var e = rig.Transform.EulerAngles;
        Assert.Equal(0.3f, e.X, 1);
        Assert.Equal(350.3f, MathUtil.Wrap360(e.Y), 1); // the short way round through 360
        Assert.Equal(0f, MathUtil.Wrap180(e.Z), 2);

        rig.state = 4; // switched mid-glide
        // Easing closes a fraction of the gap each frame and so never lands exactly; the glide
        // ends once the squared distance is within ArriveSqr. The loop limit stops the test from
        // hanging if that never happens.
        for (int i = 0; i < 2000 && rig.state != 0; i++) _t.Frame();
        Assert.Equal((0, 1), (play, win));
        Assert.True(Vector3.DistanceSquared(rig.Transform.LocalPosition, rig.localPositionWinGame) <= camFollower.ArriveSqr);
    }

    [Fact]
    public void Newest_rig_is_the_instance()
    {
        var a = Rig(Vector3.Zero);
        var b = Rig(Vector3.One);
        Assert.Same(b, camFollower.ins);
        _t.World.Destroy(b.GameObject);
        _t.Frame();
        // Destroying the newest rig leaves no instance at all; the older rig, though still alive,
        // does not take over.
        Assert.Null(camFollower.ins);
        _ = a;
    }

    [Fact]
    public void Shake_moves_the_camera_and_settles_back()
    {
        var go = new GameObject(_t.World, "cam");
        go.Transform.Position = new Vector3(0, 5, -5);
        go.AddComponent(new PocketParty.Engine.Rendering.Camera());
        var shake = go.AddComponent(new CameraShake { duration = 0.3f, streng = 0.5f });
        shake.Shake();
        // At 0.1 s the 0.3 s shake is still running, and after a further 0.5 s it is long over, so
        // the camera must be back at its starting point.
        _t.Run(0.1f);
        Assert.NotEqual(new Vector3(0, 5, -5), go.Transform.Position);
        _t.Run(0.5f);
        Assert.True(Vector3.Distance(new Vector3(0, 5, -5), go.Transform.Position) < 1e-3f);
        shake.ShakeCustom(float.NaN, 1f); // ignored
        _t.Frame();
        // If NaN had reached the position, the distance would be NaN too and this comparison would
        // be false, so the check also catches that.
        Assert.True(Vector3.Distance(new Vector3(0, 5, -5), go.Transform.Position) < 1e-3f);
    }
}

public sealed class IndicatorTests : IDisposable
{
    private readonly GameFixture _g = new(boot: false);

    /// <summary>
    /// These statics outlive the test object, so they are cleared here to keep one test's player or
    /// banner from changing the tag heights and edges in the next.
    /// </summary>
    public void Dispose()
    {
        Indicator.player = null;
        LocationIndicator.IsBannerShowing = null;
        _g.Dispose();
    }

    /// <summary>
    /// A bare character with just the data a tag reads. The default top of 100 means it is not the
    /// leader, which is 0, so no crown shows unless a test asks for one.
    /// </summary>
    private sealed class Who : ICharacterLink
    {
        public int idChar { get; set; }
        public string username { get; set; } = "";
        public int level { get; set; }
        public int top { get; set; } = 100;
        public bool isAlive { get; set; } = true;
        public ModelChar? modelChar { get; set; }
        public Transform? tran_IndicatorTarget { get; set; }
        public Indicator? indicator { get; set; }
        public void AniEvent_ApplyDamage() { }
        public void AniEvent_EndAttack() { }
    }

    // A 540 × 960 window: rate 1, no banner unless stated.
    [Theory]
    [InlineData(270f, 480f, 5f, 0f, true, 270f, 450f, 180f)]          // centre: raised 30 px, pointing down
    [InlineData(800f, 480f, 5f, 0f, false, 508f, 466.53f, -86.76f)]   // right of the screen: on the right edge
    [InlineData(-300f, 480f, 5f, 0f, false, 32f, 467.47f, 86.99f)]    // left edge
    [InlineData(270f, -500f, 5f, 0f, false, 270f, 32f, 0f)]           // above: top edge, arrow up
    [InlineData(270f, 1500f, 5f, 0f, false, 270f, 928f, -180f)]       // below: bottom edge
    [InlineData(270f, 1500f, 5f, 100f, false, 270f, 828f, -180f)]     // below with a banner: lifted by it
    [InlineData(270f, 950f, 5f, 100f, false, 270f, 828f, -180f)]      // on screen but under the banner
    [InlineData(270f, 480f, -5f, 0f, false, 270f, 928f, -180f)]       // behind the camera, straight ahead: mirrored to the bottom
    [InlineData(400f, 480f, -5f, 0f, false, 32f, 534.92f, 103.0f)]    // behind and to the right: shown on the left
    public void Tag_placement(float x, float y, float z, float banner, bool on, float px, float py, float angle)
    {
        // The point is raised by 30 px first, then an off-screen one is pulled along the line from
        // the screen centre to a border 32 px inside the edge. For (800, 480) the offset from the
        // centre is (530, -30); scaled to 238 across it gives Y = 480 - 13.47 = 466.53 at X = 508.
        // Behind the camera the offset is mirrored: (130, -30) becomes (-130, 30), which gives Y =
        // 534.92 at X = 32.
        var p = LocationIndicator.Place(new Vector3(x, y, z), 30f, 540f, 960f, banner, 1f);
        Assert.Equal(on, p.isOnScreen);
        Assert.Equal(px, p.point.X, 1);
        Assert.Equal(py, p.point.Y, 1);
        // Both sides are wrapped because 180 and -180 are the same downward arrow.
        Assert.Equal(MathUtil.Wrap180(angle), MathUtil.Wrap180(p.arrowAngle), 1);
    }

    [Theory]
    [InlineData(540f, 960f, 960f, 77.625f, 1f)]
    [InlineData(1080f, 1920f, 1920f, 155.25f, 2f)]
    [InlineData(1080f, 2400f, 1920f, 155.25f, 2.5f)] // tall phone: from the width
    [InlineData(1000f, 1000f, 1000f, 80.859375f, 1.0416666f)]
    [InlineData(0f, 960f, 0f, 0f, 1f)]
    public void Screen_measures(float w, float h, float standard, float banner, float rate)
    {
        // The standard height is the smaller of the height and 16/9 of the width, the banner is a
        // fixed share of it (77.625 / 960), and the rate is the real height over 960. So 1080 ×
        // 2400 gives 1920, 155.25 and 2.5, and a zero width gives zeros without upsetting the
        // rate.
        var (s, b, r) = LocationIndicator.Measure(w, h);
        Assert.Equal(standard, s, 2);
        Assert.Equal(banner, b, 2);
        Assert.Equal(rate, r, 4);
    }

    /// <summary>
    /// Builds a whole tag in a 540 × 960 view with its target 10 units straight ahead, so it
    /// projects to the screen centre at Y = 480 and the rise can be read directly from the result.
    /// Skin 4 gives the tag its palette colour, and id 0 marks the player.
    /// </summary>
    private (Indicator ind, Who who, GameObject target, PocketParty.Engine.Rendering.Camera cam) Tagged(int idChar, int level = 0)
    {
        var camGo = new GameObject(_g.World, "cam");
        var cam = camGo.AddComponent(new PocketParty.Engine.Rendering.Camera { ViewportSize = new Vector2(540, 960) });
        var canvas = IndicatorBuilder.CreateCanvas(_g.World);
        var ind = IndicatorBuilder.Create(canvas.Transform);
        ind.locationIndicator!.cam = cam;
        var target = new GameObject(_g.World, "target");
        target.Transform.Position = new Vector3(0, 0, 10);
        var model = ModelCharBuilder.Create(_g.World);
        model.idSkin_Body = 4;
        model.WearSkinByIDCur(false);
        var who = new Who { idChar = idChar, username = "Bob", level = level, tran_IndicatorTarget = target.Transform, modelChar = model };
        ind.setUpIndicator(who);
        return (ind, who, target, cam);
    }

    [Fact]
    public void Set_up_tints_names_and_shows_the_icon_only_for_the_player()
    {
        var (bot, who, _, _) = Tagged(3);
        Assert.Same(bot, who.indicator);
        Assert.True(bot.txt_NamePlayer!.GameObject.ActiveSelf);
        Assert.False(bot.iconPlayer!.ActiveSelf);
        Assert.Equal("Bob", bot.txt_NamePlayer.Text);
        var purple = ModelChar.PaletteColor(4);
        Assert.Equal(purple, bot.txt_NamePlayer.Color);
        Assert.All(bot.imageRenders, i => Assert.Equal(purple, i.Color));

        var (me, _, _, _) = Tagged(0);
        Assert.True(me.iconPlayer!.ActiveSelf);
        Assert.False(me.txt_NamePlayer!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Tag_follows_its_target_on_and_off_screen_and_behind_the_camera()
    {
        var (ind, _, target, _) = Tagged(2);
        var loc = ind.locationIndicator!;
        _g.Test.Frame(0.02f);
        loc.UpdatePlacement();
        Assert.True(loc.isOnScreen);
        Assert.True(loc.UiStational!.GameObject.ActiveSelf);
        Assert.False(loc.UiRotational!.GameObject.ActiveSelf);
        Assert.Equal(480f - 30f, loc.pos_Display.Y, 1);

        // At 40 across and 10 deep the target is about 76 degrees off the view axis, well outside
        // the picture, so the fixed tag must give way to the rotating one.
        target.Transform.Position = new Vector3(40, 0, 10);
        loc.UpdatePlacement();
        Assert.False(loc.isOnScreen);
        Assert.True(loc.UiRotational.GameObject.ActiveSelf);
        Assert.False(loc.UiStational.GameObject.ActiveSelf);

        target.Transform.Position = new Vector3(0, 0, -10);
        loc.UpdatePlacement();
        Assert.False(loc.isOnScreen);
    }

    [Fact]
    public void Bot_tags_rise_by_their_level_less_the_players()
    {
        // Setting up id 0 stores that character in the static Indicator.player, whose level is
        // taken off the bot's: 30 + 20 - 5 = 45 px of rise, which puts the tag at Y = 435.
        var (_, player, _, _) = Tagged(0, level: 5);
        var (ind, _, _, _) = Tagged(1, level: 20);
        ind.locationIndicator!.UpdatePlacement();
        Assert.Same(player, Indicator.player);
        Assert.Equal(480f - (30f + 20f - 5f), ind.locationIndicator.pos_Display.Y, 1);
    }

    [Fact]
    public void Crowns_show_only_for_the_leader()
    {
        var (ind, who, _, _) = Tagged(1);
        // The order goes into and out of first place and back again, so the crowns must be
        // switched off as well as on.
        foreach (var (top, crowned) in new[] { (100, false), (0, true), (1, false), (0, true) })
        {
            who.top = top;
            ind.locationIndicator!.UpdatePlacement();
            Assert.Equal(crowned, ind.obj_Crown1!.ActiveSelf);
            Assert.Equal(crowned, ind.obj_Crown2!.ActiveSelf);
        }
    }

    [Fact]
    public void Tag_hides_on_death_and_returns_a_tenth_after_revive()
    {
        var (ind, who, _, _) = Tagged(1);
        ind.OnDeath();
        Assert.False(ind.GameObject.ActiveSelf);
        // The name changes while the tag is hidden, so finding it later proves that the revive
        // reads the name again.
        who.username = "Ann";
        ind.OnReborn();
        var group = ind.GetComponent<PocketParty.Engine.UI.CanvasGroup>()!;
        Assert.True(ind.GameObject.ActiveSelf);
        // The object is active at once but fully transparent, and it becomes visible only after
        // the short delay.
        Assert.Equal(0f, group.Alpha);
        _g.Test.Run(0.15f);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal("Ann", ind.txt_NamePlayer!.Text);
    }
}
