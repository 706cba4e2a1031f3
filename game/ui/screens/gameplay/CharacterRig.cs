/*
 * Assembles a character of type T from a physics root, a child that turns, and the model under
 * that child. Build creates the parts first, adds the character component with references to them,
 * and finally points the model and the punch volume back at the character. The punch volume and
 * the speed-up effect start inactive.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Particles;
using PocketParty.Engine.Physics;

namespace PocketParty.Game;

/// <summary>
/// Builds a playable character: an upright capsule body (its pivot at the centre, feet half a unit
/// below), the turning part with the model, the punch volume and the speed-up effect.
/// </summary>
public static class CharacterRig
{
    public const float Radius = 0.3f, BodyHeight = 1f;

    public static T Build<T>(World world, string name, int idChar, Transform? parent = null) where T : Character, new()
    {
        var go = new GameObject(world, name);
        if (parent != null) go.Transform.SetParent(parent, false);
        var cap = go.AddComponent(new CapsuleCollider { Radius = Radius, Height = BodyHeight });
        // Physics cannot tip or spin the body; facing belongs to the tran_Rotate child instead.
        var rb = go.AddComponent(new Rigidbody { Constraints = RigidbodyConstraints.FreezeRotation });
        var rot = new GameObject(world, "tran_Rotate");
        rot.Transform.SetParent(go.Transform, false);
        var model = ModelCharBuilder.Create(world, rot.Transform);
        // The capsule is centred on the root, so shifting the model by -0.5 puts its origin at the
        // bottom of the 1-unit capsule.
        model.Transform.LocalPosition = new Vector3(0f, -BodyHeight * 0.5f, 0f);

        var punchGo = new GameObject(world, "collider_AttackChar");
        // A model without an attack point carries the punch volume at its own root.
        punchGo.Transform.SetParent(model.tran_AttackPoint ?? model.Transform, false);
        punchGo.AddComponent(new SphereCollider { Radius = 0.35f, IsTrigger = true });
        var punch = punchGo.AddComponent<Collider_AttackChar>();
        punchGo.SetActive(false);
        model.collider_AttackChar = punch;

        var speedUp = new GameObject(world, "effect_SpeedUp");
        speedUp.Transform.SetParent(go.Transform, false);
        var fx = ParticlePresets.Wind();
        fx.DeactivateWhenDone = true;
        var ps = speedUp.AddComponent(fx);
        speedUp.SetActive(false);

        var c = go.AddComponent(new T
        {
            idChar = idChar,
            myCollider = cap,
            myRigidbody = rb,
            modelChar = model,
            tran_Rotate = rot.Transform,
            obj_Shadow = model.obj_Shadow,
            effectBlood = model.effectBlood?.GameObject,
            effect_SpeedUp = ps,
            tran_IndicatorTarget = IndicatorPoint(world, go.Transform),
        });
        // These back references need the finished character, so they can only be set after it has
        // been added.
        model.character = c;
        punch.charAttacker = c;
        return c;
    }

    // The tag floats a little above the head.
    private static Transform IndicatorPoint(World world, Transform root)
    {
        var p = new GameObject(world, "tran_IndicatorTarget");
        p.Transform.SetParent(root, false);
        // 0.5 + 0.35 = 0.85 above the root's centre, which is 0.35 over the capsule's top. Its
        // parent is the root, so turning tran_Rotate does not move it.
        p.Transform.LocalPosition = new Vector3(0f, BodyHeight * 0.5f + 0.35f, 0f);
        return p.Transform;
    }
}
