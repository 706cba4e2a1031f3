using System.Collections;
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Sequences;

namespace PocketParty.Game;

/// <summary>
/// The snake arena's food: the spawn sequence, the pool of free pieces and the touch volumes of every piece.
/// Pieces are never destroyed during a match; a piece that needs making comes from copies made with the map
/// (so play allocates no scene objects) and only when those run out from its template.
/// </summary>
public sealed class Slither_Map : Component
{
    public float MaxX_SpawnFood = 230f;
    public float MaxZ_SpawnFood = 230f;
    /// <summary>Seconds between two spawn attempts.</summary>
    public float periodSpawn = 2f;
    /// <summary>Squared distance a character moves before its trail takes a new point.</summary>
    public float distanceSmoothMove = 10f;
    /// <summary>Trail points between two pieces of a tail.</summary>
    public int distanceFoodsTail_ByAmountSmoothMove = 3;
    /// <summary>Spawning pauses while the free list holds more than this many pieces.</summary>
    public int maxFoodsInMap = 50;
    public Color colorFoodBase = Color.FromHex("#FFF3C4");
    public Transform? parentFoodsNotUsed;
    /// <summary>Every piece of this match.</summary>
    public readonly List<Slither_Food> listFoodsAll = new();
    /// <summary>The free pieces, lying in the arena or waiting inactive for reuse.</summary>
    public readonly List<Slither_Food> listFood_NotUsed = new();
    /// <summary>Index of the template to copy next.</summary>
    public int idFoodTemplate;
    /// <summary>The food templates, used in turn.</summary>
    public readonly List<Template> listFoodTemplates = new();

    /// <summary>The match this arena belongs to (its end stops the spawning).</summary>
    public Minigame_Manager? manager;
    /// <summary>The arena's outline: a convex polygon in the xz-plane, counter-clockwise seen from above.</summary>
    public Vector2[] outline = Array.Empty<Vector2>();

    /// <summary>Copies made with the map, per template, handed out before any new copy is made.</summary>
    internal readonly List<List<Slither_Food>> reserve = new();

    private Coroutine? _spawn;
    private WaitForSeconds? _waitSpawn;
    private static string[] _names = Array.Empty<string>();

    /// <summary>The name of a free piece with this id: "Food (id)".</summary>
    public static string FoodName(int id)
    {
        if (id < 0) return "Food (" + id + ")";
        // Names are made once per id; matches in parallel worlds may share the table, so work on a local copy.
        var names = _names;
        if (id >= names.Length)
        {
            var grown = new string[Math.Max(id + 1, names.Length * 2 + 64)];
            Array.Copy(names, grown, names.Length);
            _names = names = grown;
        }
        return names[id] ??= "Food (" + id + ")";
    }

    // ---- spawning -----------------------------------------------------------------------------

    /// <summary>Starts the spawn sequence (a running one is replaced, so there is never more than one).</summary>
    public void StartSpawn()
    {
        if (_spawn != null) StopCoroutine(_spawn);
        _spawn = StartCoroutine(SpwanFood());
    }

    /// <summary>The spawn sequence: one piece per period while the free list is not over its cap, until the match ends.</summary>
    public IEnumerator SpwanFood()
    {
        while (true)
        {
            if (listFood_NotUsed.Count <= maxFoodsInMap) SpawnOne();
            float period = float.IsFinite(periodSpawn) && periodSpawn > 0.05f ? periodSpawn : 2f;
            if (_waitSpawn == null || _waitSpawn.Seconds != period) _waitSpawn = new WaitForSeconds(period);
            yield return _waitSpawn;
            if (manager == null || manager.isGameplay_End) break;
        }
        _spawn = null;
    }

    /// <summary>Puts one free piece at a random spot of the spawn square, with a random yaw.</summary>
    public Slither_Food? SpawnOne()
    {
        var food = GetFoodNotUsed();
        if (food == null) return null;
        var rnd = World.Random;
        float x = rnd.Range(-MaxX_SpawnFood, MaxX_SpawnFood);
        float z = rnd.Range(-MaxZ_SpawnFood, MaxZ_SpawnFood);
        int yaw = rnd.Range(-180, 180);
        food.Transform.SetPositionAndRotation(new Vector3(x, 0f, z), MathUtil.Euler(0f, yaw, 0f));
        if (parentFoodsNotUsed != null && food.Transform.Parent != parentFoodsNotUsed) food.Transform.SetParent(parentFoodsNotUsed, true);
        food.id = listFoodsAll.Count - 1;
        food.GameObject.Name = FoodName(listFoodsAll.Count);
        food.GameObject.SetActive(true);
        return food;
    }

    /// <summary>The first inactive free piece, or a new one (base colour, appended to both lists).</summary>
    public Slither_Food? GetFoodNotUsed()
    {
        for (int i = 0; i < listFood_NotUsed.Count; i++)
        {
            var f = listFood_NotUsed[i];
            if (f != null && f.IsAlive && !f.GameObject.ActiveSelf) return f;
        }
        if (listFoodTemplates.Count == 0) return null;
        if (idFoodTemplate < 0 || idFoodTemplate >= listFoodTemplates.Count) idFoodTemplate = 0;
        var made = TakeReserve(idFoodTemplate) ?? MakeCopy(idFoodTemplate);
        idFoodTemplate = (idFoodTemplate + 1) % listFoodTemplates.Count;
        if (made == null) return null;
        made.mesh.Color = colorFoodBase;
        listFood_NotUsed.Add(made);
        listFoodsAll.Add(made);
        return made;
    }

    private Slither_Food? TakeReserve(int template)
    {
        if (template >= reserve.Count) return null;
        var list = reserve[template];
        while (list.Count > 0)
        {
            var f = list[^1];
            list.RemoveAt(list.Count - 1);
            if (f != null && f.IsAlive) return f;
        }
        return null;
    }

    private Slither_Food? MakeCopy(int template)
    {
        try
        {
            var made = World.Instantiate<Slither_Food>(listFoodTemplates[template], parentFoodsNotUsed ?? Transform);
            if (made == null) return null;
            made.map = this;
            made.GameObject.SetActive(false);
            return made;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Lỗi GetFoodNotUsed: " + e.Message);
            return null;
        }
    }

    // ---- touches ------------------------------------------------------------------------------

    /// <summary>
    /// The touch volumes: every active piece against every standing body of <paramref name="chars"/> (index = bit,
    /// at most 32). A piece reacts when a body enters it, not while it stays inside.
    /// </summary>
    public void CheckTouches(List<Character> chars)
    {
        const float reach = CharacterFactory.BodyRadius + Slither_Food.radius;
        const float reachSq = reach * reach;
        int n = Math.Min(chars.Count, 32);
        var all = listFoodsAll;
        for (int p = 0; p < all.Count; p++)
        {
            var food = all[p];
            if (food == null || !food.GameObject.ActiveInHierarchy) { if (food != null) food.touching = 0; continue; }
            var fp = food.Transform.Position;
            float centreY = fp.Y + Slither_Food.radius;
            for (int i = 0; i < n; i++)
            {
                var c = chars[i];
                int bit = 1 << i;
                bool inside = false;
                if (c != null && c.myCollider != null && c.myCollider.Enabled && c.GameObject.ActiveInHierarchy)
                {
                    var cp = c.Transform.Position;
                    float dx = cp.X - fp.X, dz = cp.Z - fp.Z;
                    if (dx * dx + dz * dz < reachSq)
                    {
                        float feet = cp.Y - CharacterFactory.PivotHeight;
                        inside = centreY > feet - Slither_Food.radius && centreY < feet + CharacterFactory.BodyHeight + Slither_Food.radius;
                    }
                }
                if (!inside) { food.touching &= ~bit; continue; }
                if ((food.touching & bit) != 0) continue;
                food.touching |= bit;
                food.OnTouch(c!);
            }
        }
    }

    // ---- the arena ----------------------------------------------------------------------------

    /// <summary>How far (x, z) lies inside the outline: positive inside, negative outside.</summary>
    public float EdgeDistance(float x, float z) => EdgeDistance(outline, x, z);

    /// <summary>Signed distance to the nearest side of a convex counter-clockwise polygon (positive inside).</summary>
    public static float EdgeDistance(Vector2[] polygon, float x, float z)
    {
        if (polygon.Length < 3) return float.MaxValue;
        float best = float.MaxValue;
        for (int i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            var e = b - a;
            float len = e.Length();
            if (len < 1e-6f) continue;
            // Inward normal of a counter-clockwise side (seen from +y, x right and z up the page).
            float d = ((x - a.X) * -e.Y + (z - a.Y) * e.X) / len;
            if (d < best) best = d;
        }
        return best;
    }
}
