/*
 * Builds a figure from two primitive meshes, with no skinned model. Build creates the root object,
 * has HumanoidAnimatorFactory add the rig, then hangs a scaled primitive on each bone that has a
 * part size, and puts the face on the head. The primitives are children of the bones, so they
 * follow the pose set by the returned animator.
 */
using System.Numerics;
using PocketParty.Engine.Animation;
using PocketParty.Engine.Animation.Humanoid;
using PocketParty.Engine.Core;
using PocketParty.Engine.Rendering;

namespace PocketParty.App.Showcases;

/// <summary>
/// A chibi character made of primitives hung on the humanoid rig, so every pose can be seen without any skin
/// content: coloured body, skin-tone head with eyes and cheeks, round hands and shoes.
/// </summary>
public static class ToyCharacter
{
    /// <summary>
    /// Null until the first Build, then shared by later characters, so changing a mesh for one
    /// would change them all. Materials are made anew on each call.
    /// </summary>
    private static Mesh? _ball, _block;

    /// <summary>Builds the character at <paramref name="position"/> facing <paramref name="yaw"/> degrees; returns its animator.</summary>
    public static Animator Build(World world, string name, Color body, Vector3 position, float yaw = 180f, float height = 1f)
    {
        // Both meshes span one unit, so the scale given to a part is also its full size.
        _ball ??= Primitives.Sphere(0.5f, 20, 14);
        _block ??= Primitives.RoundedBox(Vector3.One, 0.3f, 3);
        var model = new GameObject(world, name);
        model.Transform.Position = position;
        model.Transform.Rotation = MathUtil.Euler(0f, yaw, 0f);
        var animator = HumanoidAnimatorFactory.AddTo(model, null, height);

        var bodyMat = new Material(name + " body", body);
        var pants = new Material(name + " pants", UiShade(body, 0.72f));
        var skin = new Material("Skin", Color.FromHex("#FFCFA8"));
        var shoe = new Material("Shoe", Color.FromHex("#4A3F6B"));
        var eye = new Material("Eye", Color.FromHex("#2B2340")) { Rim = 0.2f };
        var shine = new Material("Eye shine", Color.White) { Unlit = true };
        var cheek = new Material("Cheek", Color.FromHex("#FF8FAB")) { Rim = 0f };

        foreach (HumanoidBone bone in Enum.GetValues<HumanoidBone>())
        {
            var (center, size) = HumanoidRig.PartOf(bone);
            if (size == Vector3.Zero) continue;
            // The name is looked up by the enum's integer value, so BoneNames must keep the order
            // of HumanoidBone.
            var t = animator.GetBone(HumanoidRig.BoneNames[(int)bone]);
            if (t == null) continue;
            Material mat = bone switch
            {
                HumanoidBone.Head or HumanoidBone.L_Hand or HumanoidBone.R_Hand => skin,
                HumanoidBone.L_Foot or HumanoidBone.R_Foot => shoe,
                HumanoidBone.Hips or HumanoidBone.L_UpLeg or HumanoidBone.R_UpLeg or HumanoidBone.L_Leg or HumanoidBone.R_Leg => pants,
                _ => bodyMat,
            };
            bool round = bone is HumanoidBone.Head or HumanoidBone.L_Hand or HumanoidBone.R_Hand;
            // Size grows 5% beyond the height scaling while the centre stays put: at height 1, a
            // width of 0.20 becomes 0.21.
            Part(t, "Mesh", round ? _ball : _block, mat, center * height, size * height * 1.05f);
        }

        var head = animator.GetBone(nameof(HumanoidBone.Head));
        if (head != null)
        {
            float r = HumanoidRig.HeadRadius * height;
            for (int side = -1; side <= 1; side += 2)
            {
                Part(head, "Eye", _ball, eye, new Vector3(side * r * 0.34f, r * 1.02f, r * 0.88f), new Vector3(r * 0.3f, r * 0.42f, r * 0.24f));
                // The 0.05r shift is not multiplied by side, so both highlights lean the same way.
                // The eye's front is at 0.88r + 0.12r = 1.00r and the shine reaches 0.99r + 0.055r
                // = 1.045r, so it stays visible.
                Part(head, "Shine", _ball, shine, new Vector3(side * r * 0.34f + r * 0.05f, r * 1.12f, r * 0.99f), new Vector3(r * 0.11f));
                Part(head, "Cheek", _ball, cheek, new Vector3(side * r * 0.6f, r * 0.74f, r * 0.74f), new Vector3(r * 0.3f, r * 0.16f, r * 0.14f));
            }
        }
        model.AddComponent(new BlobShadow { Radius = 0.32f * height, Opacity = 0.4f, FadeHeight = 3f });
        return animator;
    }

    /// <summary>
    /// Center and size are in the bone's local space, so they are assigned after parenting.
    /// </summary>
    private static void Part(Transform bone, string name, Mesh mesh, Material mat, Vector3 center, Vector3 size)
    {
        var go = new GameObject(bone.GameObject.World, name);
        go.Transform.SetParent(bone, false);
        go.Transform.LocalPosition = center;
        go.Transform.LocalScale = size;
        go.AddComponent(new MeshRenderer(mesh, mat));
    }

    /// <summary>
    /// Scales the colour channels and keeps alpha: with k = 0.72, a channel of 0.5 becomes 0.36.
    /// </summary>
    private static Color UiShade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
