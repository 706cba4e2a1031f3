using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Particles;
using PocketParty.Engine.Physics;
using PocketParty.Engine.Rendering;

namespace PocketParty.Game;

/// <summary>
/// Builds the match's characters and small pooled pieces. A character is an unscaled root carrying the body
/// (an upright capsule, pivot <see cref="PivotHeight"/> above the feet), a turning part with the model
/// scaled to <see cref="ModelScale"/>, the punch volume in front of the chest and, for the player, the
/// camera rig. Sizes are in world units: a character stands about ten units tall.
/// </summary>
public static class CharacterFactory
{
    /// <summary>Model scale: the one-unit model becomes a ten-unit character.</summary>
    public const float ModelScale = 10f;
    /// <summary>Height of the root above the feet (so a short ground ray from the root finds the floor).</summary>
    public const float PivotHeight = 1.5f;
    public const float BodyRadius = 3f;
    public const float BodyHeight = 10.5f;
    /// <summary>Knock-back speed of a punched character.</summary>
    public const float SpeedBack = 40f;

    /// <summary>The match camera's vertical angle, in degrees.</summary>
    public const float MatchFieldOfView = 55f;

    /// <summary>
    /// What the match camera sees across on a 9:16 phone, in degrees: narrower windows (tall phones) widen the view
    /// to keep it, so neighbours in the next lanes stay in sight.
    /// </summary>
    public static readonly float MatchMinAcross = 2f * MathF.Atan(MathF.Tan(MatchFieldOfView * MathF.PI / 360f) * 9f / 16f) * 180f / MathF.PI;

    /// <summary>The template of a bot, for <see cref="Minigame_Manager.prefab_AIBot"/>.</summary>
    public static Template BotTemplate(World world, bool withAgent = false) =>
        new("AIBot", () => CreateBot(world, null, withAgent).GameObject);

    /// <summary>The template of the hit effect, for <see cref="Minigame_Manager.prefab_EffectDamaged"/>.</summary>
    public static Template EffectDamagedTemplate(World world) =>
        new("EffectDamaged", () => CreateEffectDamaged(world, null).GameObject);

    /// <summary>The player's character with its camera rig (a child follower with the main camera).</summary>
    public static Player CreatePlayer(World world, Transform? parent = null, bool withCamera = true)
    {
        var p = Build<Player>(world, parent, "Player", false);
        if (withCamera)
        {
            var rig = new GameObject(world, "obj_CameraRig");
            rig.Transform.SetParent(p.Transform, false);
            var follower = rig.AddComponent<camFollower>();
            var camGo = new GameObject(world, "Main Camera");
            camGo.Transform.SetParent(rig.Transform, false);
            var cam = camGo.AddComponent(new Camera
            {
                FieldOfView = MatchFieldOfView,
                MinHorizontalFieldOfView = MatchMinAcross,
                NearClip = 1f,
                FarClip = 1500f,
            });
            follower.cam = cam;
            camGo.AddComponent<CameraShake>();
            // Beams, hammers, walls and bosses passing in front of the player fade instead of hiding it.
            camGo.AddComponent(new OcclusionFader
            {
                Target = p.Transform,
                TargetOffset = new Vector3(0f, BodyHeight / 2f - PivotHeight, 0f),
                FeetOffset = new Vector3(0f, -PivotHeight, 0f),
                Radius = BodyRadius,
            });
            p.obj_Camera = rig.Transform;
            p.cameraPlayer = cam;
        }
        return p;
    }

    /// <summary>A bot; with <paramref name="withAgent"/> it walks the baked navigation mesh when grounded.</summary>
    public static AIBot CreateBot(World world, Transform? parent = null, bool withAgent = false)
    {
        var b = Build<AIBot>(world, parent, "AIBot", withAgent);
        return b;
    }

    private static T Build<T>(World world, Transform? parent, string name, bool withAgent) where T : Character, new()
    {
        T c = null!;
        world.Build(() =>
        {
            var go = new GameObject(world, name);
            if (parent != null) go.Transform.SetParent(parent, false);
            // Characters never fade for the camera, even when they stand in front of the player.
            go.AddComponent<KeepOpaque>();
            var body = go.AddComponent(new CapsuleCollider
            {
                Radius = BodyRadius,
                Height = BodyHeight,
                Center = new Vector3(0f, BodyHeight / 2f - PivotHeight, 0f),
            });
            var rb = go.AddComponent(new Rigidbody { Constraints = RigidbodyConstraints.FreezeRotation });

            var rot = new GameObject(world, "tran_Rotate");
            rot.Transform.SetParent(go.Transform, false);
            rot.Transform.LocalPosition = new Vector3(0f, -PivotHeight, 0f);
            var model = ModelCharBuilder.Create(world, rot.Transform);
            model.Transform.LocalScale = new Vector3(ModelScale);

            var punchGo = new GameObject(world, "collider_AttackChar");
            punchGo.Transform.SetParent(model.tran_AttackPoint ?? model.Transform, false);
            punchGo.AddComponent(new SphereCollider { Radius = 0.25f, IsTrigger = true });
            var punch = punchGo.AddComponent<Collider_AttackChar>();
            punchGo.SetActive(false);
            model.collider_AttackChar = punch;
            model.PoseOnlyForPunch();

            var tag = new GameObject(world, "tran_IndicatorTarget");
            tag.Transform.SetParent(go.Transform, false);
            tag.Transform.LocalPosition = new Vector3(0f, BodyHeight + 1f - PivotHeight, 0f);

            var speedUp = new GameObject(world, "effect_SpeedUp");
            speedUp.Transform.SetParent(go.Transform, false);
            speedUp.Transform.LocalScale = new Vector3(ModelScale);
            var wind = ParticlePresets.Wind();
            wind.Looping = false;
            wind.PlayOnEnable = false;
            var speedFx = speedUp.AddComponent(wind);

            c = go.AddComponent(new T
            {
                myCollider = body,
                myRigidbody = rb,
                modelChar = model,
                tran_Rotate = rot.Transform,
                obj_Shadow = model.obj_Shadow,
                effectBlood = model.effectBlood?.GameObject,
                tran_IndicatorTarget = tag.Transform,
                effect_SpeedUp = speedFx,
                speedBack = SpeedBack,
            });
            model.character = c;
            punch.charAttacker = c;
            if (withAgent && c is AIBot bot)
            {
                bot.agent = go.AddComponent(new Engine.Navigation.NavAgent());
                bot.agent.Enabled = false;
            }
        });
        return c;
    }

    /// <summary>The pooled hit effect: a blood splash that switches its object off when it ends.</summary>
    public static EffectDamaged CreateEffectDamaged(World world, Transform? parent)
    {
        EffectDamaged fx = null!;
        world.Build(() =>
        {
            var go = new GameObject(world, "EffectDamaged");
            if (parent != null) go.Transform.SetParent(parent, false);
            go.Transform.LocalScale = new Vector3(ModelScale);
            var ps = ParticlePresets.BloodSplash(Color.White);
            ps.DeactivateWhenDone = true;
            var blood = go.AddComponent(ps);
            fx = go.AddComponent(new EffectDamaged { effectBlood = blood });
        });
        return fx;
    }
}
