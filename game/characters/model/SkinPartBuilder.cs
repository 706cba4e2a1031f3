/*
 * Turns a component's kind name and two colours into a mesh made of simple shapes, and wraps it in
 * a world object. Create makes the object at dressing and gives its renderer a callback. When the
 * mesh is asked for, the callback goes to SharedMesh, which searches a cache and on a miss calls
 * BuildMesh. BuildMesh picks a builder from the Kinds table, lets it add shapes to a fresh
 * MeshKit, and falls back to Bauble when the kind is missing or the builder throws. The cache and
 * the set of kinds already warned about are static, and each has its own lock.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Rendering;

namespace PocketParty.Game;

/// <summary>
/// Builds skin parts from primitives by part kind ("TopHat", "Sword", …) with the component's two colours.
/// Head parts are made for a container at the head's centre (head radius <see cref="HeadRadius"/>, the
/// authored hats sit at 0.22 up); hand items hold their grip at the origin and point forward and up.
/// An unknown kind gives a small two-tone bauble and one warning per kind.
/// </summary>
public static class SkinPartBuilder
{
    /// <summary>
    /// The builders do not read this constant. Their sizes are plain literals, so changing it here
    /// resizes no part in the table below.
    /// </summary>
    public const float HeadRadius = 0.24f;

    /// <summary>
    /// One signature for the whole table, so short lambdas and named methods such as Crown fit
    /// alike. The component comes along for builders whose shape depends on more than colour;
    /// Bandana is the one that reads it, for the bone.
    /// </summary>
    private delegate void Build(MeshKit k, Color a, Color b, CharSkin_Component c);

    /// <summary>
    /// Keys match by exact case, so "tophat" is an unknown kind and gives the bauble. The table is
    /// only read once its initializer has run, which is why lookups take no lock.
    /// </summary>
    private static readonly Dictionary<string, Build> Kinds = new(StringComparer.Ordinal)
    {
        // Hats and hair (origin about the top of the head).
        ["TopHat"] = (k, a, b, _) => { k.Cylinder(new(0, -0.01f, 0), 0.2f, 0.025f, a); k.Cylinder(new(0, 0.12f, 0), 0.13f, 0.24f, a); k.Cylinder(new(0, 0.035f, 0), 0.133f, 0.05f, b); },
        ["Crown"] = Crown,
        ["BunnyEars"] = (k, a, b, _) =>
        {
            // The loop runs twice, with s = -1 and then s = 1. Multiplying x and the roll by s
            // mirrors one side onto the other: the ears stand at x = -0.08 and 0.08 and roll by 12
            // and -12 degrees. Other paired parts use the same loop, so a new x offset or roll
            // inside one needs the factor too.
            for (int s = -1; s <= 1; s += 2)
            {
                k.Ellipsoid(new(s * 0.08f, 0.12f, 0), new(0.05f, 0.15f, 0.03f), a, new(0, 0, -s * 12f));
                // The inner ear is narrower and shorter, and sits 0.018 further forward. With the
                // same centre depth as the outer ear it would be buried inside it.
                k.Ellipsoid(new(s * 0.08f, 0.12f, 0.018f), new(0.028f, 0.11f, 0.018f), b, new(0, 0, -s * 12f));
            }
        },
        ["CowboyHat"] = (k, a, b, _) => { k.Ellipsoid(new(0, -0.005f, 0), new(0.3f, 0.025f, 0.27f), a); k.Rounded(new(0, 0.07f, 0), new(0.26f, 0.14f, 0.22f), a, 0.45f); k.Cylinder(new(0, 0.03f, 0), 0.128f, 0.035f, b); },
        ["Beanie"] = (k, a, b, _) => { k.Ellipsoid(new(0, -0.02f, 0), new(0.235f, 0.13f, 0.235f), a); k.Torus(new(0, -0.04f, 0), 0.22f, 0.035f, b); k.Sphere(new(0, 0.13f, 0), 0.055f, b); },
        ["PartyHat"] = (k, a, b, _) => { k.Cone(new(0, 0.12f, 0), 0.12f, 0.3f, a); k.Torus(new(0, 0.05f, 0), 0.095f, 0.018f, b); k.Torus(new(0, 0.14f, 0), 0.055f, 0.015f, b); k.Sphere(new(0, 0.28f, 0), 0.04f, b); },
        ["Halo"] = (k, a, b, _) => k.Torus(Vector3.Zero, 0.15f, 0.028f, a),
        ["Horns"] = (k, a, b, _) =>
        {
            for (int s = -1; s <= 1; s += 2)
            {
                k.Cone(new(s * 0.12f, 0.02f, 0.03f), 0.05f, 0.14f, a, new(0, 0, -s * 25f));
                // The tip starts further out and rolls by 40 degrees against the base's 25, so two
                // straight cones read as one curved horn.
                k.Cone(new(s * 0.165f, 0.1f, 0.03f), 0.025f, 0.06f, b, new(0, 0, -s * 40f));
            }
        },
        ["FlowerCrown"] = (k, a, b, _) =>
        {
            k.Torus(new(0, -0.04f, 0), 0.2f, 0.02f, b);
            // Seven flowers go round the ring, the first at the front (sin 0 = 0, cos 0 = 1).
            // Because seven is odd, flowers 0, 2, 4 and 6 take colour a and 1, 3 and 5 are white,
            // so the neighbours 6 and 0 share a colour.
            for (int i = 0; i < 7; i++)
            {
                float ang = i * MathF.Tau / 7f;
                var p = new Vector3(MathF.Sin(ang) * 0.2f, -0.03f, MathF.Cos(ang) * 0.2f);
                for (int j = 0; j < 5; j++)
                {
                    float pa = j * MathF.Tau / 5f;
                    // Petal centres lie 0.028 from the flower's middle, about 0.033 from each
                    // other. That is less than two petal radii (0.048), so the petals overlap and
                    // leave no gaps.
                    k.Sphere(p + new Vector3(MathF.Cos(pa) * 0.028f, 0.02f, MathF.Sin(pa) * 0.028f), 0.024f, i % 2 == 0 ? a : Color.White);
                }
                k.Sphere(p + new Vector3(0, 0.03f, 0), 0.018f, Color.FromHex("#FFD23C"));
            }
        },
        ["Mohawk"] = (k, a, b, _) =>
        {
            for (int i = 0; i < 6; i++)
            {
                // The six spikes run from front to back, z = 0.13 down to -0.145.
                float z = 0.13f - i * 0.055f;
                // The sine makes the middle spikes tallest: h is 0.12 at i = 0, about 0.159 at i =
                // 3 and about 0.126 at i = 5.
                float h = 0.12f + 0.04f * MathF.Sin(i * 0.6f);
                // The centre rises with h, so a taller spike does not sink deeper into the head.
                // The first and last spikes drop another 0.04 to follow the falling curve of the
                // skull, and the pitch goes evenly from -20 to 20 degrees to fan them out.
                k.Cone(new(0, h * 0.45f - 0.04f + (i == 0 || i == 5 ? -0.04f : 0f), z), 0.045f, h, i % 2 == 0 ? a : b, new(-20f + i * 8f, 0, 0));
            }
        },
        ["PropellerCap"] = (k, a, b, _) =>
        {
            k.Ellipsoid(new(0, -0.03f, 0), new(0.235f, 0.12f, 0.235f), a);
            k.Ellipsoid(new(0, -0.06f, 0.2f), new(0.14f, 0.02f, 0.1f), b);
            k.Cylinder(new(0, 0.1f, 0), 0.012f, 0.08f, Color.FromHex("#D8DCE6"));
            k.Ellipsoid(new(0.08f, 0.14f, 0), new(0.09f, 0.012f, 0.03f), b, new(0, 20f, 8f));
            k.Ellipsoid(new(-0.08f, 0.14f, 0), new(0.09f, 0.012f, 0.03f), Color.FromHex("#FF4B4B"), new(0, 20f, -8f));
            k.Sphere(new(0, 0.14f, 0), 0.02f, Color.FromHex("#FFD23C"));
        },
        ["Antlers"] = (k, a, b, _) =>
        {
            for (int s = -1; s <= 1; s += 2)
            {
                // The main beam comes first, then two side tines. Each tine starts at a point
                // close to the beam's own line, for example (0.15, 0.06) beside the beam's (0.16,
                // 0.08), so moving the beam means moving the tine starts with it.
                k.Tube(new Vector3[] { new(s * 0.1f, -0.03f, 0), new(s * 0.16f, 0.08f, 0), new(s * 0.2f, 0.18f, -0.02f) }, 0.022f, a);
                k.Tube(new Vector3[] { new(s * 0.15f, 0.06f, 0), new(s * 0.09f, 0.15f, 0.02f) }, 0.018f, a);
                k.Tube(new Vector3[] { new(s * 0.19f, 0.15f, -0.01f), new(s * 0.26f, 0.2f, -0.01f) }, 0.016f, a);
            }
            k.Sphere(new(0, -0.14f, 0.24f), 0.045f, b); // a red nose, for the season
        },
        ["ChefHat"] = (k, a, b, _) =>
        {
            k.Cylinder(new(0, 0.03f, 0), 0.17f, 0.1f, a);
            k.Sphere(new(0, 0.16f, 0), 0.15f, a);
            k.Sphere(new(0.1f, 0.14f, 0.04f), 0.1f, a); k.Sphere(new(-0.1f, 0.14f, 0.04f), 0.1f, a); k.Sphere(new(0, 0.14f, -0.1f), 0.1f, a);
            k.Torus(new(0, -0.01f, 0), 0.165f, 0.015f, b);
        },
        ["WizardHat"] = (k, a, b, _) =>
        {
            k.Ellipsoid(new(0, -0.02f, 0), new(0.3f, 0.02f, 0.3f), a);
            k.Cone(new(0, 0.16f, 0), 0.16f, 0.36f, a, new(-8f, 0, 0));
            // The tip is set 0.05 back and pitched -40 degrees where the main cone has -8, which
            // gives the hat its bent end. The two cones overlap in height, so the bend shows no
            // gap.
            k.Cone(new(0, 0.36f, -0.05f), 0.05f, 0.12f, a, new(-40f, 0, 0));
            k.Torus(new(0, 0.03f, 0), 0.15f, 0.02f, b);
            Star(k, new(0.06f, 0.16f, 0.12f), 0.035f, b);
        },
        ["VikingHelmet"] = (k, a, b, _) =>
        {
            k.Ellipsoid(new(0, -0.02f, 0), new(0.25f, 0.16f, 0.25f), a);
            k.Torus(new(0, -0.06f, 0), 0.245f, 0.025f, Color.FromHex("#8A5A2B"));
            k.Box(new(0, 0.02f, 0.235f), new(0.035f, 0.14f, 0.03f), Color.FromHex("#8A5A2B"));
            for (int s = -1; s <= 1; s += 2)
                k.Tube(new Vector3[] { new(s * 0.2f, -0.02f, 0), new(s * 0.29f, 0.04f, 0), new(s * 0.32f, 0.15f, 0), new(s * 0.3f, 0.22f, 0) }, 0.03f, b);
        },
        ["KnightHelmet"] = (k, a, b, _) =>
        {
            k.Ellipsoid(new(0, -0.04f, -0.03f), new(0.26f, 0.2f, 0.25f), a);
            k.Rounded(new(0, 0.03f, 0.2f), new(0.34f, 0.05f, 0.09f), a, 0.4f);
            k.Box(new(0, 0.01f, 0.052f), new(0.03f, 0.1f, 0.32f), Color.FromHex("#5A6070"));
            // The plume is a row of shrinking balls, each 0.015 higher and 0.04 further back than
            // the last. It goes from radius 0.05 at z = -0.05 to radius 0.034 at z = -0.21.
            for (int i = 0; i < 5; i++) k.Sphere(new(0, 0.16f + i * 0.015f, -0.05f - i * 0.04f), 0.05f - i * 0.004f, b);
        },
        ["RobotAntenna"] = (k, a, b, _) => { k.Cylinder(new(0, 0.0f, 0), 0.05f, 0.04f, a); k.Cylinder(new(0, 0.08f, 0), 0.012f, 0.14f, a); k.Sphere(new(0, 0.16f, 0), 0.04f, b); k.Cylinder(new(0.23f, -0.2f, 0), 0.05f, 0.05f, a, new(0, 0, 90f)); k.Cylinder(new(-0.23f, -0.2f, 0), 0.05f, 0.05f, a, new(0, 0, 90f)); },
        ["Antennae"] = (k, a, b, _) =>
        {
            for (int s = -1; s <= 1; s += 2)
            {
                k.Tube(new Vector3[] { new(s * 0.06f, -0.04f, 0.03f), new(s * 0.09f, 0.06f, 0.06f), new(s * 0.14f, 0.13f, 0.06f) }, 0.012f, a);
                k.Sphere(new(s * 0.14f, 0.14f, 0.06f), 0.035f, b);
            }
        },
        ["FrogEyes"] = (k, a, b, _) =>
        {
            for (int s = -1; s <= 1; s += 2)
            {
                // Eyeball, pupil and glint are placed at z = 0.08, 0.145 and 0.16. Each must stay
                // further forward than the one before, or the eyeball hides it.
                k.Sphere(new(s * 0.1f, -0.02f, 0.08f), 0.075f, a);
                k.Ellipsoid(new(s * 0.1f, 0.0f, 0.145f), new(0.04f, 0.045f, 0.02f), b);
                k.Sphere(new(s * 0.11f, 0.02f, 0.16f), 0.012f, Color.White);
            }
        },
        ["LilyCrown"] = (k, a, b, _) => { k.Ellipsoid(new(0, -0.05f, -0.05f), new(0.12f, 0.015f, 0.12f), a, new(10f, 0, 0)); Flower(k, new(0.02f, -0.02f, -0.05f), 0.03f, b); },
        ["SpaceHelmet"] = (k, a, b, _) =>
        {
            k.Torus(new(0, -0.23f, 0), 0.2f, 0.04f, a);
            k.Ellipsoid(new(0, 0.0f, -0.03f), new(0.26f, 0.26f, 0.23f), a);
            k.Ellipsoid(new(0, -0.02f, 0.1f), new(0.19f, 0.15f, 0.15f), b.WithAlpha(1f) * 0.8f);
            k.Sphere(new(0.09f, 0.06f, 0.22f), 0.025f, Color.White);
        },
        ["GhostSheet"] = (k, a, b, _) =>
        {
            k.Ellipsoid(new(0, 0.0f, 0), new(0.255f, 0.26f, 0.255f), a);
            k.Cone(new(0, -0.36f, 0), 0.28f, 0.36f, a, new(180f, 0, 0));
            for (int i = 0; i < 6; i++)
            {
                float ang = i * MathF.Tau / 6f;
                k.Sphere(new(MathF.Sin(ang) * 0.26f, -0.55f, MathF.Cos(ang) * 0.26f), 0.07f, a);
            }
            k.Ellipsoid(new(0.08f, 0.02f, 0.235f), new(0.035f, 0.05f, 0.02f), b);
            k.Ellipsoid(new(-0.08f, 0.02f, 0.235f), new(0.035f, 0.05f, 0.02f), b);
            k.Ellipsoid(new(0, -0.09f, 0.235f), new(0.03f, 0.04f, 0.02f), b);
        },
        ["NinjaMask"] = (k, a, b, _) =>
        {
            k.Ellipsoid(new(0, 0.08f, -0.005f), new(0.247f, 0.2f, 0.247f), a);
            k.Ellipsoid(new(0, -0.15f, 0), new(0.245f, 0.12f, 0.247f), a);
            k.Torus(new(0, 0.1f, 0), 0.24f, 0.025f, b, new(-8f, 0, 0));
            // Both tails of the knot start at (0, 0.1, -0.24), the back of the headband, whose
            // ring has radius 0.24 at the same height. They differ in length and side so the knot
            // does not look mirrored.
            k.Tube(new Vector3[] { new(0, 0.1f, -0.24f), new(0.06f, 0.03f, -0.32f), new(0.1f, -0.04f, -0.34f) }, 0.02f, b);
            k.Tube(new Vector3[] { new(0, 0.1f, -0.24f), new(-0.05f, 0.02f, -0.3f), new(-0.06f, -0.06f, -0.33f) }, 0.02f, b);
        },
        ["ClownWig"] = (k, a, b, _) =>
        {
            for (int s = -1; s <= 1; s += 2)
            {
                k.Sphere(new(s * 0.22f, -0.14f, -0.02f), 0.11f, a);
                k.Sphere(new(s * 0.2f, -0.02f, -0.06f), 0.1f, a);
                k.Sphere(new(s * 0.14f, -0.2f, -0.1f), 0.09f, a);
            }
            k.Cylinder(new(0, 0.0f, 0), 0.08f, 0.06f, b);
            k.Cone(new(0, 0.08f, 0), 0.07f, 0.1f, b);
            k.Sphere(new(0, 0.14f, 0), 0.03f, Color.White);
        },
        ["ClownNose"] = (k, a, b, _) => { k.Sphere(new(0, -0.08f, 0.1f), 0.05f, a); k.Sphere(new(0.015f, -0.065f, 0.14f), 0.012f, b); },
        ["Bandana"] = Bandana,
        ["EyePatch"] = (k, a, b, _) =>
        {
            k.Ellipsoid(new(0.035f, -0.08f, 0.108f), new(0.05f, 0.045f, 0.015f), a, new(0, 20f, 0));
            k.Torus(new(-0.05f, -0.005f, -0.12f), 0.245f, 0.008f, a, new(90f - 20f, 0, 12f));
        },
        ["Beard"] = (k, a, b, _) =>
        {
            k.Ellipsoid(new(0, -0.11f, 0.02f), new(0.17f, 0.11f, 0.09f), a);
            k.Ellipsoid(new(0, -0.17f, 0.04f), new(0.11f, 0.1f, 0.08f), a);
            k.Ellipsoid(new(0.06f, -0.02f, 0.1f), new(0.06f, 0.022f, 0.03f), a, new(0, 0, -12f));
            k.Ellipsoid(new(-0.06f, -0.02f, 0.1f), new(0.06f, 0.022f, 0.03f), a, new(0, 0, 12f));
        },
        ["DinoHood"] = (k, a, b, _) =>
        {
            k.Ellipsoid(new(0, 0.06f, -0.03f), new(0.262f, 0.22f, 0.245f), a);
            k.Ellipsoid(new(0, 0.13f, 0.15f), new(0.18f, 0.08f, 0.14f), a);
            // Six teeth spaced 0.044 apart run from x = -0.11 to 0.11, so the row is centred.
            // Changing the count needs a new start or step to keep it so. The half turn makes the
            // cones hang point down.
            for (int i = 0; i < 6; i++) k.Cone(new(-0.11f + i * 0.044f, 0.12f, 0.27f), 0.02f, 0.045f, Color.White, new(180f, 0, 0));
            for (int s = -1; s <= 1; s += 2) { k.Sphere(new(s * 0.09f, 0.22f, 0.14f), 0.04f, Color.White); k.Sphere(new(s * 0.09f, 0.23f, 0.175f), 0.02f, Color.FromHex("#222222")); }
            // Each spike is lower, further back and pitched 25 degrees more than the last (-30,
            // -55, -80), so they follow the round of the hood.
            for (int i = 0; i < 3; i++) k.Cone(new(0, 0.25f - i * 0.09f, -0.19f - i * 0.04f), 0.04f, 0.08f, b, new(-30f - i * 25f, 0, 0));
        },
        // Back and body parts.
        ["DinoSpikes"] = (k, a, b, _) => { for (int i = 0; i < 4; i++) k.Cone(new(0, 0.08f - i * 0.07f, -0.01f - i * 0.005f), 0.035f, 0.08f, a, new(-90f, 0, 0)); },
        ["DinoTail"] = (k, a, b, _) => k.Tube(new Vector3[] { new(0, 0.02f, 0.02f), new(0, -0.03f, -0.08f), new(0, -0.05f, -0.18f), new(0, -0.02f, -0.26f) }, 0.055f, a),
        ["BeeWings"] = (k, a, b, _) =>
        {
            var wing = a.WithAlpha(1f);
            for (int s = -1; s <= 1; s += 2)
            {
                // The yaw has the same sign for both wings of a side, but the rolls are opposite
                // (s * 25 above, -s * 20 below), so the upper and lower wing spread apart.
                k.Ellipsoid(new(s * 0.12f, 0.08f, -0.02f), new(0.12f, 0.08f, 0.012f), wing, new(0, s * 20f, s * 25f));
                k.Ellipsoid(new(s * 0.1f, -0.03f, -0.02f), new(0.08f, 0.05f, 0.012f), wing, new(0, s * 20f, -s * 20f));
            }
        },
        ["Cape"] = (k, a, b, _) =>
        {
            k.Rounded(new(0, -0.12f, -0.02f), new(0.3f, 0.36f, 0.025f), a, 0.2f, new(-8f, 0, 0));
            k.Tube(new Vector3[] { new(-0.12f, 0.05f, 0.03f), new(0, 0.06f, 0.13f), new(0.12f, 0.05f, 0.03f) }, 0.02f, b);
            // The clasp shares its centre with the middle point of the cord above; move both
            // together.
            k.Sphere(new(0, 0.06f, 0.13f), 0.03f, b);
        },
        ["BunnyTail"] = (k, a, b, _) => k.Sphere(new(0, 0.02f, 0.0f), 0.07f, a),
        ["JetPack"] = (k, a, b, _) =>
        {
            for (int s = -1; s <= 1; s += 2)
            {
                k.Capsule(new(s * 0.06f, 0.02f, -0.02f), 0.055f, 0.22f, a);
                k.Cone(new(s * 0.06f, -0.14f, -0.02f), 0.045f, 0.07f, Color.FromHex("#5A6070"));
                // The flame is the second colour turned point down, placed just under the grey
                // nozzle. All three shapes of a tank use the same x and z, so they stay in one
                // line.
                k.Cone(new(s * 0.06f, -0.21f, -0.02f), 0.035f, 0.08f, b, new(180f, 0, 0));
            }
            k.Rounded(new(0, 0.02f, 0.02f), new(0.12f, 0.16f, 0.04f), Color.FromHex("#5A6070"), 0.3f);
        },
        ["Apron"] = (k, a, b, _) =>
        {
            k.Rounded(new(0, -0.08f, 0), new(0.2f, 0.24f, 0.02f), a, 0.25f, new(-6f, 0, 0));
            k.Rounded(new(0, -0.12f, 0.015f), new(0.1f, 0.06f, 0.012f), b, 0.3f);
            k.Tube(new Vector3[] { new(-0.08f, 0.04f, 0), new(-0.1f, 0.12f, -0.03f) }, 0.008f, a);
            k.Tube(new Vector3[] { new(0.08f, 0.04f, 0), new(0.1f, 0.12f, -0.03f) }, 0.008f, a);
        },
        // Hand items (grip at the origin, pointing forward and up).
        ["Sword"] = (k, a, b, _) => Blade(k, a, b, 0.34f, 0.035f, true),
        ["Cutlass"] = (k, a, b, _) => { Blade(k, a, b, 0.3f, 0.045f, true); k.Torus(new(0, 0.02f, 0.03f), 0.045f, 0.008f, b, new(0, 90f, 0)); },
        ["Katana"] = (k, a, b, _) => Blade(k, a, b, 0.4f, 0.026f, false),
        ["Shield"] = (k, a, b, _) =>
        {
            // The frame is turned before the first shape is added, as in the other hand items that
            // turn it. Shapes are then written in simple upright or flat coordinates, and the
            // whole item turns as one. Keep this line first when editing.
            k.FrameRotation = MathUtil.Euler(0, -90f, 0);
            k.Cylinder(new(0, 0.03f, -0.03f), 0.13f, 0.03f, a, new(90f, 0, 0));
            k.Torus(new(0, 0.03f, -0.045f), 0.125f, 0.015f, b, new(90f, 0, 0));
            k.Sphere(new(0, 0.03f, -0.05f), 0.035f, b);
        },
        ["Wand"] = (k, a, b, _) => { Up(k); k.Cylinder(new(0, 0.1f, 0), 0.012f, 0.26f, a); Star(k, new(0, 0.25f, 0), 0.05f, b); },
        ["Axe"] = (k, a, b, _) => { Up(k); k.Cylinder(new(0, 0.1f, 0), 0.018f, 0.34f, a); k.Ellipsoid(new(0.05f, 0.24f, 0), new(0.06f, 0.07f, 0.012f), b); k.Box(new(0.01f, 0.24f, 0), new(0.04f, 0.06f, 0.03f), Color.FromHex("#5A6070")); },
        ["Wrench"] = (k, a, b, _) => { Up(k); k.Rounded(new(0, 0.1f, 0), new(0.035f, 0.26f, 0.02f), a, 0.4f); k.Torus(new(0, 0.25f, 0), 0.04f, 0.018f, a, new(90f, 0, 0)); },
        ["Carrot"] = (k, a, b, _) => { Up(k); k.Cone(new(0, 0.08f, 0), 0.04f, 0.2f, a, new(180f, 0, 0)); for (int i = -1; i <= 1; i++) k.Ellipsoid(new(i * 0.015f, -0.04f, 0), new(0.012f, 0.04f, 0.012f), b, new(0, 0, i * 25f)); },
        ["Lasso"] = (k, a, b, _) => { k.Torus(new(0, -0.08f, 0.02f), 0.1f, 0.012f, a, new(90f, 0, 0)); k.Torus(new(0.02f, -0.1f, 0.03f), 0.085f, 0.012f, a, new(85f, 10f, 0)); },
        ["Flag"] = (k, a, b, _) => { Up(k); k.Cylinder(new(0, 0.14f, 0), 0.01f, 0.42f, Color.FromHex("#D8DCE6")); k.Rounded(new(0.08f, 0.3f, 0), new(0.16f, 0.1f, 0.01f), a, 0.1f); k.Sphere(new(0.08f, 0.3f, 0.006f), 0.025f, b); },
        ["Lantern"] = (k, a, b, _) => { k.Torus(new(0, 0.0f, 0), 0.03f, 0.006f, b, new(0, 0, 90f)); k.Cylinder(new(0, -0.06f, 0), 0.05f, 0.02f, b); k.Sphere(new(0, -0.11f, 0), 0.045f, a); k.Cylinder(new(0, -0.16f, 0), 0.05f, 0.02f, b); },
        ["Scepter"] = (k, a, b, _) => { Up(k); k.Cylinder(new(0, 0.1f, 0), 0.014f, 0.32f, a); k.Sphere(new(0, 0.28f, 0), 0.045f, b); k.Torus(new(0, 0.25f, 0), 0.035f, 0.01f, a); },
        ["Spatula"] = (k, a, b, _) => { Up(k); k.Cylinder(new(0, 0.06f, 0), 0.014f, 0.2f, b); k.Rounded(new(0, 0.22f, 0), new(0.09f, 0.11f, 0.012f), a, 0.3f); },
        ["Horn"] = (k, a, b, _) => { k.FrameRotation = MathUtil.Euler(60f, 0, 0); k.Sphere(new(0, -0.03f, 0), 0.045f, b); k.Cone(new(0, 0.07f, 0), 0.05f, 0.12f, a, new(180f, 0, 0)); k.Torus(new(0, 0.13f, 0), 0.05f, 0.01f, a); },
        ["BalloonString"] = (k, a, b, _) => k.Tube(new Vector3[] { new(0, 0, 0), new(0.02f, 0.2f, 0), new(-0.02f, 0.4f, 0), new(0, 0.55f, 0) }, 0.008f, a, 5),
        ["Balloon"] = (k, a, b, _) => { k.Ellipsoid(new(0, 0.1f, 0), new(0.12f, 0.14f, 0.12f), a); k.Cone(new(0, -0.05f, 0), 0.02f, 0.03f, a); k.Sphere(new(0.04f, 0.16f, 0.09f), 0.02f, Color.White); },
        ["Lollipop"] = (k, a, b, _) => { Up(k); k.Cylinder(new(0, 0.08f, 0), 0.008f, 0.22f, b); k.Cylinder(new(0, 0.22f, 0), 0.08f, 0.02f, a, new(90f, 0, 0)); k.Torus(new(0, 0.22f, 0.011f), 0.04f, 0.01f, b, new(90f, 0, 0)); },
        ["Hammer"] = (k, a, b, _) => { Up(k); k.Cylinder(new(0, 0.08f, 0), 0.018f, 0.26f, b); k.Rounded(new(0, 0.23f, 0), new(0.2f, 0.1f, 0.1f), a, 0.3f); },
        ["Umbrella"] = (k, a, b, _) =>
        {
            k.Tube(new Vector3[] { new(0, 0.45f, 0), new(0, 0.0f, 0), new(0.02f, -0.04f, 0), new(0.05f, -0.03f, 0) }, 0.01f, Color.FromHex("#5A3A1B"), 6);
            for (int i = 0; i < 8; i++)
            {
                float ang = i * MathF.Tau / 8f;
                // Sine and cosine take radians but the rotation is in degrees, hence the
                // conversion. The extra 90 turns the long x side of the panel to point out from
                // the pole: at i = 0 the panel sits on +z and is yawed by 90. With eight panels
                // the two colours alternate all the way round, as 7 and 0 differ.
                k.Ellipsoid(new(MathF.Sin(ang) * 0.1f, 0.4f, MathF.Cos(ang) * 0.1f), new(0.13f, 0.05f, 0.09f), i % 2 == 0 ? a : b, new(0, ang * 180f / MathF.PI + 90f, 0));
            }
            k.Sphere(new(0, 0.47f, 0), 0.02f, b);
        },
        ["Guitar"] = (k, a, b, _) =>
        {
            // The guitar is written standing up, with the body around y = 0 and the head at y =
            // 0.28. The 90 degree roll then lays the neck sideways.
            k.FrameRotation = MathUtil.Euler(0, 0, 90f);
            k.Ellipsoid(new(0, -0.08f, 0.05f), new(0.09f, 0.1f, 0.035f), a);
            // This smaller ellipsoid overlaps the one below it, and the dip where they meet forms
            // the waist of the body.
            k.Ellipsoid(new(0, 0.03f, 0.05f), new(0.07f, 0.07f, 0.033f), a);
            k.Cylinder(new(0, -0.02f, 0.083f), 0.025f, 0.01f, b, new(90f, 0, 0));
            k.Rounded(new(0, 0.16f, 0.05f), new(0.03f, 0.2f, 0.02f), b, 0.3f);
            k.Rounded(new(0, 0.28f, 0.05f), new(0.05f, 0.05f, 0.025f), b, 0.3f);
        },
        ["Fish"] = (k, a, b, _) =>
        {
            k.FrameRotation = MathUtil.Euler(-20f, 0, 0);
            k.Ellipsoid(new(0, 0, 0.1f), new(0.035f, 0.06f, 0.11f), a);
            k.Cone(new(0, 0, -0.03f), 0.05f, 0.06f, b, new(-90f, 0, 0));
            k.Sphere(new(0.03f, 0.02f, 0.17f), 0.012f, Color.FromHex("#222222"));
            k.Sphere(new(-0.03f, 0.02f, 0.17f), 0.012f, Color.FromHex("#222222"));
        },
        ["Torch"] = (k, a, b, _) => { Up(k); k.Cone(new(0, 0.08f, 0), 0.035f, 0.24f, a, new(180f, 0, 0)); k.Sphere(new(0, 0.22f, 0), 0.05f, b); k.Cone(new(0, 0.28f, 0), 0.035f, 0.09f, Color.FromHex("#FFD23C")); },
        ["IceCream"] = (k, a, b, _) => { Up(k); k.Cone(new(0, 0.04f, 0), 0.045f, 0.14f, Color.FromHex("#D8A060"), new(180f, 0, 0)); k.Sphere(new(0, 0.13f, 0), 0.055f, a); k.Sphere(new(0, 0.2f, 0), 0.045f, b); k.Sphere(new(0, 0.25f, 0), 0.015f, Color.FromHex("#FF4B4B")); },
        ["Trident"] = (k, a, b, _) =>
        {
            Up(k);
            k.Cylinder(new(0, 0.12f, 0), 0.012f, 0.44f, a);
            k.Tube(new Vector3[] { new(-0.06f, 0.4f, 0), new(-0.06f, 0.32f, 0), new(0.06f, 0.32f, 0), new(0.06f, 0.4f, 0) }, 0.012f, b, 6);
            // The outer tips stand on the ends of the tube above (x = -0.06 and 0.06, y = 0.4), so
            // change those numbers together. The middle tip is raised by 0.02, to 0.45 against
            // 0.43.
            for (int i = -1; i <= 1; i++) k.Cone(new(i * 0.06f, 0.43f + (i == 0 ? 0.02f : 0f), 0), 0.02f, 0.06f, b);
        },
        ["BubbleWand"] = (k, a, b, _) =>
        {
            Up(k);
            k.Cylinder(new(0, 0.08f, 0), 0.01f, 0.2f, a);
            k.Torus(new(0, 0.22f, 0), 0.05f, 0.01f, a, new(90f, 0, 0));
            // The bubbles get smaller as they rise, from 0.035 at y = 0.32 to 0.018 at y = 0.44.
            // They touch nothing on purpose.
            k.Sphere(new(0.08f, 0.32f, 0.02f), 0.035f, b); k.Sphere(new(-0.05f, 0.38f, 0), 0.025f, b); k.Sphere(new(0.03f, 0.44f, 0.01f), 0.018f, b);
        },
    };

    /// <summary>
    /// Kinds that have already been reported. It is locked on itself and never cleared, so a kind
    /// is reported once per process however many parts ask for it.
    /// </summary>
    private static readonly HashSet<string> _warned = new();

    /// <summary>Kinds this builder knows.</summary>
    public static IEnumerable<string> KnownKinds => Kinds.Keys;

    /// <summary>
    /// A null kind throws here, as dictionary keys cannot be null. The methods below replace null
    /// with an empty string before they look a kind up.
    /// </summary>
    public static bool IsKnown(string kind) => Kinds.ContainsKey(kind);

    /// <summary>The mesh of one component's part.</summary>
    public static Mesh BuildMesh(CharSkin_Component c)
    {
        // Each build gets its own kit, because a builder may leave a turned frame behind that
        // would tilt the next part.
        var k = new MeshKit();
        var kind = c.obj_3D ?? "";
        if (Kinds.TryGetValue(kind, out var build))
        {
            // A builder that throws may have added some of its shapes already, so the catch drops
            // the kit and puts a bauble in a new one. The part still gets a mesh, and only running
            // out of memory is passed on. Through SharedMesh that bauble is then cached, so the
            // failed look is not tried again.
            try { build(k, c.color, c.color2, c); }
            catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi SkinPart " + kind + ": " + e.Message); k = new MeshKit(); Bauble(k, c.color, c.color2); }
        }
        else
        {
            WarnIfUnknown(kind);
            Bauble(k, c.color, c.color2);
        }
        // The name carries the requested kind even when a bauble was built.
        return k.Build("skin_" + kind);
    }

    private static void WarnIfUnknown(string kind)
    {
        // Known kinds leave before the lock. Create and BuildMesh both come here for the same
        // part; Add returns false the second time, which keeps the log to one line.
        if (Kinds.ContainsKey(kind)) return;
        lock (_warned)
            if (_warned.Add(kind)) Log.Warning("Skin part kind '" + kind + "' is unknown; a plain bauble stands in.");
    }

    // Parts are rebuilt for ten characters on every match; meshes are never changed after building, so
    // one per look is shared.
    private static readonly Dictionary<(string kind, Color a, Color b, CharSkin_Skeleton bone), Mesh> _shared = new();

    /// <summary>The shared mesh of one component's part (built on first use).</summary>
    public static Mesh SharedMesh(CharSkin_Component c)
    {
        // The key must hold everything a builder reads from the component. The bone is in it
        // because Bandana has one shape for the head and another elsewhere; without it, whichever
        // was built first would serve both. A builder that starts to read another field needs that
        // field added here.
        var key = (c.obj_3D ?? "", c.color, c.color2, c.skeleton);
        // The lock is held during the build, so two threads asking for the same look cannot build
        // it twice; requests for other looks wait meanwhile. BuildMesh may take the _warned lock
        // inside this one, so never call SharedMesh while holding _warned.
        lock (_shared)
        {
            if (_shared.TryGetValue(key, out var mesh)) return mesh;
            mesh = BuildMesh(c);
            // Entries are never removed, so each new colour pair stays in memory. Callers receive
            // the same Mesh object, and a change made through one shows on every part with that
            // look.
            _shared[key] = mesh;
            return mesh;
        }
    }

    /// <summary>A part object for <paramref name="c"/> (not yet placed).</summary>
    public static GameObject Create(World world, CharSkin_Component c)
    {
        var go = new GameObject(world, "skin_" + c.obj_3D);
        // The warning comes at dressing; the mesh only when first drawn, so headless dressing builds none.
        WarnIfUnknown(c.obj_3D ?? "");
        // The callback keeps c and reads its kind, colours and bone when it runs, not now. The
        // material is plain white because the colours are given shape by shape in the mesh, and
        // each part has its own material although meshes are shared.
        var r = go.AddComponent(new MeshRenderer
        {
            Material = new Material("skin part", Color.White) { Rim = 0.6f },
            MeshOnDemand = () => SharedMesh(c),
        });
        r.CastShadow = false;
        return go;
    }

    private static void Bauble(MeshKit k, Color a, Color b) { k.Sphere(new(0, 0.04f, 0), 0.05f, a); k.Sphere(new(0, 0.09f, 0), 0.025f, b); }

    /// <summary>Long hand items stand up from the fist, leaning forward.</summary>
    private static void Up(MeshKit k) => k.FrameRotation = MathUtil.Euler(55f, 0, 0);

    /// <summary>
    /// Shared body of the bladed weapons. Only length, width and the kind of guard differ: true
    /// gives a crossbar, false a small round disc.
    /// </summary>
    private static void Blade(MeshKit k, Color steel, Color hilt, float length, float width, bool guard)
    {
        // The frame must be turned before any shape. Cutlass adds its hand ring after this method
        // returns and counts on the same frame.
        Up(k);
        k.Cylinder(new(0, 0.0f, 0), 0.016f, 0.09f, hilt);
        k.Sphere(new(0, -0.05f, 0), 0.022f, hilt);
        if (guard) k.Rounded(new(0, 0.05f, 0), new(0.13f, 0.025f, 0.035f), hilt, 0.4f);
        else k.Cylinder(new(0, 0.05f, 0), 0.035f, 0.012f, hilt);
        // The blade starts at 0.06, just above the guard, so its centre is half a length further
        // up. For Sword (length 0.34) that is 0.23, with the top at 0.40.
        k.Rounded(new(0, 0.06f + length * 0.5f, 0), new(width, length, 0.012f), steel, 0.3f);
        // The point takes half the blade's width as its radius so the edges line up, and starts
        // slightly inside the blade to hide the seam.
        k.Cone(new(0, 0.06f + length + 0.02f, 0), width * 0.5f, 0.05f, steel);
    }

    private static void Crown(MeshKit k, Color a, Color b, CharSkin_Component _)
    {
        k.Cylinder(new(0, 0.02f, 0), 0.14f, 0.08f, a);
        for (int i = 0; i < 6; i++)
        {
            float ang = i * MathF.Tau / 6f;
            var p = new Vector3(MathF.Sin(ang) * 0.125f, 0.09f, MathF.Cos(ang) * 0.125f);
            k.Cone(p, 0.035f, 0.08f, a);
            k.Sphere(p + new Vector3(0, 0.05f, 0), 0.017f, a);
            // The gems use the band's own radius, 0.14, so they sit half sunk in its surface. Six
            // is even, so b and blue alternate without a clash where the circle closes.
            k.Sphere(new(MathF.Sin(ang) * 0.14f, 0.02f, MathF.Cos(ang) * 0.14f), 0.02f, i % 2 == 0 ? b : Color.FromHex("#3D8BFF"));
        }
    }

    /// <summary>
    /// On the head this is a dotted wrap with a knot and two tails at the back; on another bone it
    /// is a ring with a triangle hanging in front.
    /// </summary>
    private static void Bandana(MeshKit k, Color a, Color b, CharSkin_Component c)
    {
        if (c.skeleton == CharSkin_Skeleton.Head)
        {
            k.Ellipsoid(new(0, -0.08f, -0.005f), new(0.25f, 0.15f, 0.25f), a);
            // A step of 1.3 radians is about 74 degrees, so five dots go nearly once round, with a
            // last gap of about 62 degrees.
            for (int i = 0; i < 5; i++) k.Sphere(new(MathF.Sin(i * 1.3f) * 0.16f, -0.04f, MathF.Cos(i * 1.3f) * 0.16f + 0.02f), 0.022f, b);
            k.Sphere(new(0, -0.12f, -0.245f), 0.04f, a);
            k.Ellipsoid(new(0.04f, -0.2f, -0.25f), new(0.035f, 0.07f, 0.015f), a, new(0, 0, 20f));
            k.Ellipsoid(new(-0.03f, -0.21f, -0.25f), new(0.035f, 0.07f, 0.015f), a, new(0, 0, -15f));
        }
        else
        {
            k.Torus(Vector3.Zero, 0.13f, 0.025f, a);
            k.Cone(new(0, -0.06f, 0.12f), 0.07f, 0.1f, a, new(180f, 0, 0));
            k.Sphere(new(0, -0.05f, 0.14f), 0.015f, b);
        }
    }

    /// <summary>
    /// Here c is the star's centre, not a component. The star stands upright in the x-y plane,
    /// facing along z.
    /// </summary>
    private static void Star(MeshKit k, Vector3 c, float r, Color color)
    {
        k.Sphere(c, r * 0.45f, color);
        for (int i = 0; i < 5; i++)
        {
            float ang = i * MathF.Tau / 5f;
            // The first point is straight up, and the roll of minus the angle turns each cone
            // outwards. For i = 1 the angle is 72 degrees, the offset about (0.52r, 0.17r) and the
            // roll -72.
            k.Cone(c + new Vector3(MathF.Sin(ang) * r * 0.55f, MathF.Cos(ang) * r * 0.55f, 0), r * 0.3f, r * 0.6f, color, new(0, 0, -ang * 180f / MathF.PI));
        }
    }

    /// <summary>
    /// Unlike Star, this lies flat: the petals go round in the x-z plane and the yellow middle sits
    /// on top. Sizes scale with r, and petals of 0.8r at distance r overlap their neighbours at any
    /// size.
    /// </summary>
    private static void Flower(MeshKit k, Vector3 c, float r, Color color)
    {
        for (int j = 0; j < 5; j++)
        {
            float pa = j * MathF.Tau / 5f;
            k.Sphere(c + new Vector3(MathF.Cos(pa) * r, 0.01f, MathF.Sin(pa) * r), r * 0.8f, color);
        }
        k.Sphere(c + new Vector3(0, 0.02f, 0), r * 0.6f, Color.FromHex("#FFD23C"));
    }
}
