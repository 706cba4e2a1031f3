/*
 * Dresses the character from its skin ids: it checks them against the game's catalogues, paints
 * the body and hangs the extra parts on bones. WearSkinByGameSave loads the saved ids and hands
 * over to WearSkinByIDCur, which runs the whole sequence. A full set excludes separate hair, hand
 * and body skins. Attached parts are tracked in one list, which RemoveParts empties before a
 * re-dress.
 */
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Rendering;

namespace PocketParty.Game;

public sealed partial class ModelChar
{
    // Every part attached, so re-dressing removes them all even when two parts share a bone.
    private readonly List<GameObject> _attached = new();
    /// <summary>
    /// Filled on first use by DeathMeshes and then kept, so death pieces swapped in later are not
    /// picked up once it has entries.
    /// </summary>
    private readonly List<MeshRenderer> _deathMeshes = new();

    /// <summary>Parts currently attached (all bones).</summary>
    public IReadOnlyList<GameObject> AttachedParts => _attached;

    private static GameManager? Game => GameManager.Existing;

    /// <summary>
    /// Returns null for a missing catalogue, an id past its end or a negative id, which is how
    /// "nothing worn" (-1) passes through.
    /// </summary>
    private static Data_Skin? At(Data_Skin[]? list, int id) => list != null && id >= 0 && id < list.Length ? list[id] : null;

    public void WearSkinByGameSave(bool isRemoveOld)
    {
        // Without a save the ids already on the model are kept and worn.
        var save = DataManager.Existing?.gameSave;
        if (save != null)
        {
            idSkin_Full = save.idSkin_Full;
            idSkin_Hair = save.idSkin_Hair;
            idSkin_Hand = save.idSkin_Hand;
            idSkin_Body = save.idSkin_Body;
        }
        WearSkinByIDCur(isRemoveOld);
    }

    public void WearSkinByIDCur(bool isRemoveOld)
    {
        var g = Game;
        // Must come before the next step, because a bad full id is reset to -1 here and the
        // separate pieces then count again.
        CheckIds(g);
        // A full set wins: full 3 with hair 2 leaves hair at -1. Without one, some body is needed,
        // so a negative body id becomes 0.
        if (idSkin_Full >= 0) { idSkin_Hair = -1; idSkin_Hand = -1; idSkin_Body = -1; }
        else if (idSkin_Body < 0) idSkin_Body = 0;

        // Has to precede the attaching below, as it destroys everything in the list. When skipped,
        // new parts are added on top of the old ones.
        if (isRemoveOld) RemoveParts();
        ReloadMaterial_Body();

        var full = At(g?.arrayDataSkin_Full, idSkin_Full);
        if (full != null)
        {
            dataSkin = full;
            foreach (var c in full.listComponent)
                if (HasPart(c)) Attach(c);
            return;
        }
        var hair = At(g?.arrayDataSkin_Hair, idSkin_Hair);
        // Only the first component of a hair skin is used, whereas a hand skin attaches all of its
        // components.
        if (hair != null && hair.listComponent.Length > 0 && HasPart(hair.listComponent[0])) Attach(hair.listComponent[0]);
        var hand = At(g?.arrayDataSkin_Hand, idSkin_Hand);
        if (hand != null)
            foreach (var c in hand.listComponent)
                if (HasPart(c)) Attach(c);
        dataSkin = At(g?.arrayDataSkin_Body, idSkin_Body);
    }

    /// <summary>An id past its catalogue is dropped with one warning: a bad full set or body falls back to body 0.</summary>
    private void CheckIds(GameManager? g)
    {
        string? bad = null;
        // The full id is tested first because its result decides whether the others matter. With 4
        // full sets, id 9 becomes -1 and body 0, and hair and hand are then checked too; with a
        // valid full set they are skipped, since the caller clears them.
        if (idSkin_Full >= 0 && At(g?.arrayDataSkin_Full, idSkin_Full) == null) { bad += " full " + idSkin_Full; idSkin_Full = -1; idSkin_Body = 0; }
        if (idSkin_Full < 0 && idSkin_Body >= 0 && At(g?.arrayDataSkin_Body, idSkin_Body) == null) { bad += " body " + idSkin_Body; idSkin_Body = 0; }
        if (idSkin_Full < 0 && idSkin_Hair >= 0 && At(g?.arrayDataSkin_Hair, idSkin_Hair) == null) { bad += " hair " + idSkin_Hair; idSkin_Hair = -1; }
        if (idSkin_Full < 0 && idSkin_Hand >= 0 && At(g?.arrayDataSkin_Hand, idSkin_Hand) == null) { bad += " hand " + idSkin_Hand; idSkin_Hand = -1; }
        if (bad != null) Log.Warning("Skin ids outside their catalogues on '" + GameObject.Name + "':" + bad + "; the default body is shown.");
    }

    /// <summary>
    /// A component without an object name stands for no part and is passed over.
    /// </summary>
    private static bool HasPart(CharSkin_Component? c) => c != null && !string.IsNullOrEmpty(c.obj_3D);

    /// <summary>Destroys every attached part.</summary>
    public void RemoveParts()
    {
        for (int i = 0; i < _attached.Count; i++)
            if (_attached[i] != null && !_attached[i].IsDestroyed) World.Destroy(_attached[i]);
        _attached.Clear();
        // Clears the bone slots too, so none keeps pointing at a destroyed part.
        for (int i = 0; i < listSkinModel.Length; i++)
            if (listSkinModel[i] != null) listSkinModel[i].obj_3D = null;
    }

    private void Attach(CharSkin_Component c)
    {
        // The bone's enum value is used as the index into listSkinModel, so that array must follow
        // the enum's order.
        int i = (int)c.skeleton;
        var point = i >= 0 && i < listSkinModel.Length ? listSkinModel[i] : null;
        var container = point?.tran_Container;
        if (container == null || container.GameObject.IsDestroyed)
        {
            Log.Warning("Skin part '" + c.obj_3D + "' has no bone '" + c.skeleton + "' on '" + GameObject.Name + "'; it hangs from the root.");
            container = Transform;
        }
        var part = SkinPartBuilder.Create(World, c);
        // Parented before the pose is set, because the authored values are relative to the bone.
        part.Transform.SetParent(container, false);
        part.Transform.LocalPosition = Finite(c.pos_Skin, System.Numerics.Vector3.Zero);
        part.Transform.LocalEulerAngles = Finite(c.rot_Skin, System.Numerics.Vector3.Zero);
        part.Transform.LocalScale = Finite(c.scale_Skin, System.Numerics.Vector3.One);
        // The slot remembers just the latest part on its bone; _attached holds them all.
        if (point != null) point.obj_3D = part;
        _attached.Add(part);
    }

    /// <summary>
    /// Replaces a vector holding NaN or infinity, so bad authored data cannot break the part's
    /// transform.
    /// </summary>
    private static System.Numerics.Vector3 Finite(System.Numerics.Vector3 v, System.Numerics.Vector3 fallback) => MathUtil.IsFinite(v) ? v : fallback;

    /// <summary>The palette colour of <paramref name="id"/> (white without a palette).</summary>
    public static Color PaletteColor(int id)
    {
        var colors = Game?.listColorsChar;
        if (colors == null || colors.Length == 0) return Color.White;
        // Out-of-range ids take the nearest end: with 6 colours, 9 gives the last and -1 the
        // first.
        return colors[Math.Clamp(id, 0, colors.Length - 1)];
    }

    /// <summary>The character's colour now.</summary>
    public Color BodyColor => PaletteColor(idColor);

    public void ReloadMaterial_Body()
    {
        var g = Game;
        // The full set takes priority over the body skin. If neither is found, the meshes keep
        // their paint and only the arrow, blood and trail are recoloured.
        var s = At(g?.arrayDataSkin_Full, idSkin_Full) ?? At(g?.arrayDataSkin_Body, idSkin_Body);
        if (s != null)
        {
            var tex = SkinTextures.Get(s.texure_Skin);
            // A textured skin is painted white so the material colour does not tint it, and its
            // accent comes from the skin's eyelid colour; an untextured one uses its palette
            // colour for both.
            var body = tex != null ? Color.White : PaletteColor(s.idColor);
            var accent = tex != null ? s.colorEyelid : PaletteColor(s.idColor);
            Paint(meshBody, tex, body);
            Paint(DeathMeshes(), tex, body);
            Paint(meshColor, null, accent);
            // Set before the lines below, which read BodyColor and would otherwise get the
            // previous skin's colour.
            idColor = s.idColor;
        }
        if (sprite_ArrowForward != null) sprite_ArrowForward.Material.Color = BodyColor.WithAlpha(0.85f);
        if (effectBlood != null) effectBlood.StartColor = BodyColor;
        if (effect_TrailBooster != null) effect_TrailBooster.StartColor = BodyColor.WithAlpha(0.8f);
    }

    private static void Paint(List<MeshRenderer> list, Texture? tex, Color color)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r == null || !r.IsAlive) continue;
            var m = r.Material;
            // A null texture is assigned as well, which removes the one left by an earlier skin.
            m.Texture = tex;
            m.Color = color;
        }
    }

    private List<MeshRenderer> DeathMeshes()
    {
        if (_deathMeshes.Count == 0 && listModelDeath.Length > 0)
            foreach (var d in listModelDeath)
                foreach (var t in d.tran_part)
                    if (t != null && t.GameObject.GetComponent<MeshRenderer>() is { } r) _deathMeshes.Add(r);
        return _deathMeshes;
    }
}
