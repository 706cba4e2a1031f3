using System.Numerics;
using PocketParty.Engine.Animation;
using PocketParty.Engine.Animation.Humanoid;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Rendering;
using PocketParty.Engine.UI;
using P = PocketParty.App.Showcases.ShowcasePalette;

namespace PocketParty.App.Showcases;

/// <summary>
/// The look book: one portrait screen with the 3D stage on top and every UI widget below, kept moving so a
/// few screenshots show the poses, the effects and the animated widgets.
/// </summary>
public sealed class GalleryShowcase : Component
{
    /// <summary>Seconds each pose and each effect is shown.</summary>
    public const float Step = 1.5f;

    /// <summary>The poses the character cycles through, in order.</summary>
    public static readonly string[] Poses =
    {
        HumanoidAnimatorFactory.Idle, HumanoidAnimatorFactory.Run, HumanoidAnimatorFactory.Attack,
        HumanoidAnimatorFactory.FrontHit, HumanoidAnimatorFactory.BackHit, HumanoidAnimatorFactory.Win,
        HumanoidAnimatorFactory.Lose, HumanoidAnimatorFactory.IdleWaveHand,
        "Dance1", "Dance2", "Dance3", "Dance4", "Dance5", "Dance6", "Dance7", "Dance8", "Dance9",
        HumanoidAnimatorFactory.VictoryCup,
    };

    private static readonly string[] Seconds = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "10" };

    private float _poseClock;
    private float _fxClock = Step * 0.5f;
    private float _giftClock;
    private bool _giftOpen;
    private bool _iconsDone;

    public GalleryStage Stage { get; private set; } = null!;
    public GalleryWidgets Widgets { get; private set; } = null!;

    /// <summary>Index into <see cref="Poses"/> of the pose shown now.</summary>
    public int PoseIndex { get; private set; }

    /// <summary>Index of the effect that burst last (-1 before the first).</summary>
    public int EffectIndex { get; private set; } = -1;

    /// <summary>Builds the gallery into <paramref name="world"/>.</summary>
    public static GalleryShowcase Install(World world)
    {
        // The skinned character row reads the game's skin catalogues: load the content without starting the
        // game, and let its boot scene come up before the gallery's objects are made. The boot's own screens
        // (the loading screen) are left out, or they would cover the look book.
        var options = new PocketParty.Game.GameOptions
        {
            Store = new PocketParty.Engine.Storage.KeyValueStore(),
            AutoBoot = false,
            BuildBootScreens = (_, _) => { },
        };
        if (!PocketParty.Game.PocketPartyGame.Install(world, options, out var error))
            Log.Warning($"Gallery: game content not loaded ({error}); the character row shows default skins");
        world.Tick(1f / 60f);
        var stage = GalleryStage.Build(world);
        var widgets = GalleryWidgets.Build(world);
        var go = new GameObject(world, "Gallery");
        var g = go.AddComponent<GalleryShowcase>();
        g.Stage = stage;
        g.Widgets = widgets;
        g.ShowPose(0);
        Log.Info("Gallery showcase ready");
        return g;
    }

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        float t = (float)World.Time.Time;
        if (!_iconsDone && GraphicsDevice.IsReady) MakeIcons();

        _poseClock += dt;
        if (_poseClock >= Step)
        {
            _poseClock -= Step;
            ShowPose((PoseIndex + 1) % Poses.Length);
        }
        _fxClock += dt;
        if (_fxClock >= Step)
        {
            _fxClock -= Step;
            Burst((EffectIndex + 1) % Stage.Effects.Count);
        }

        // Shapes turn and bob.
        for (int i = 0; i < Stage.Shapes.Count; i++)
        {
            var s = Stage.Shapes[i];
            s.Rotate(new Vector3(0f, 40f * dt, 0f), Space.World);
            var p = s.Position;
            s.Position = new Vector3(p.X, Stage.ShapeHeights[i] + 0.05f + MathF.Sin(t * 2.2f + i) * 0.05f, p.Z);
        }

        // "+10" rises and fades once per step.
        float k = (t % Step) / Step;
        Stage.ScoreLabel.Transform.Position = Stage.ScoreAnchor + new Vector3(0f, k * 0.45f, 0f);
        float alpha = k < 0.7f ? 1f : 1f - (k - 0.7f) / 0.3f;
        Stage.ScoreLabel.Color = P.Gold.WithAlpha(alpha);
        Stage.ScoreLabel.OutlineColor = Color.FromHex("#7A3B00").WithAlpha(alpha);

        // Widgets that move on their own.
        var w = Widgets;
        w.LevelFill.FillAmount = 0.5f + 0.45f * MathF.Sin(t * 0.9f);
        float clock = 1f - (t % 10f) / 10f;
        w.Clock.FillAmount = clock;
        w.Clock.Color = clock < 0.3f ? P.Red : P.Orange;
        w.ClockText.Text = Seconds[Math.Clamp((int)MathF.Ceiling(clock * 10f), 0, 10)];
        w.Music.SetValueWithoutNotify(0.5f + 0.4f * MathF.Sin(t * 0.7f));
        w.Cards.HorizontalNormalizedPosition = 0.5f - 0.5f * MathF.Cos(t * 0.5f);

        _giftClock += dt;
        if (_giftClock >= (_giftOpen ? 2.5f : 3f))
        {
            _giftClock = 0f;
            _giftOpen = !_giftOpen;
            if (_giftOpen) w.Gift.Play(GiftBoxAnimation.Open);
            else w.Gift.Play(GiftBoxAnimation.Idle, loop: true);
        }
    }

    /// <summary>Switches the character to pose <paramref name="index"/> and writes its name over the head.</summary>
    public void ShowPose(int index)
    {
        PoseIndex = index;
        string pose = Poses[index];
        var a = Stage.Poser;
        a.SetFloat("F_Speed", pose == HumanoidAnimatorFactory.Run ? 1f : 0f);
        a.SetBool("B_Win", pose == HumanoidAnimatorFactory.Win);
        a.SetBool("B_Lose", pose == HumanoidAnimatorFactory.Lose);
        a.CrossFade(pose, 0.12f);
        Stage.PoseLabel.Text = pose;
    }

    /// <summary>Plays effect <paramref name="index"/> from the start and names it.</summary>
    public void Burst(int index)
    {
        EffectIndex = index;
        var fx = Stage.Effects[index];
        fx.GameObject.SetActive(false);
        fx.GameObject.SetActive(true);
        fx.Restart();
        Stage.EffectLabel.Text = Stage.EffectNames[index];
    }

    // Card icons are rendered from 3D models once a window exists.
    private void MakeIcons()
    {
        _iconsDone = true;
        try
        {
            for (int i = 0; i < Widgets.CardIcons.Count; i++)
            {
                var icon = Widgets.CardIcons[i];
                var model = CharacterRow.Single(World, "Icon model", i, icon.Color, new Vector3(200f + i * 4f, 0f, 200f), 180f);
                model.Play(HumanoidAnimatorFactory.Win);
                model.Evaluate(0.4f);
                var tex = IconRenderer.RenderFitted(model.GameObject, 192, yaw: 15f, pitch: 8f, fill: 1f);
                World.DestroyImmediate(model.GameObject);
                icon.Texture = tex;
                icon.Color = Color.White;
                icon.RectTransform.SizeDelta = new Vector2(150f, 150f);
            }
        }
        catch (Exception e)
        {
            Log.Warning($"Gallery icons could not be rendered: {e.Message}");
        }
    }
}

/// <summary>Takes the punch's animation events on the poser: a spark at the fist when the blow lands.</summary>
public sealed class PoserEvents : Component
{
    public PocketParty.Engine.Particles.ParticleSystem? Spark { get; set; }

    /// <summary>Punches that reached their strike frame.</summary>
    public int Strikes { get; private set; }

    public void AniEvent_ApplyDamage()
    {
        Strikes++;
        if (Spark == null) return;
        var hand = GameObject.GetComponent<Animator>()?.GetBone("R_Hand");
        if (hand != null) Spark.Transform.Position = hand.Position;
        Spark.GameObject.SetActive(false);
        Spark.GameObject.SetActive(true);
    }

    public void AniEvent_EndAttack() { }
}
