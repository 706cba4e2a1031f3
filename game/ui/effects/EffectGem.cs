using System.Collections;
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Sequences;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>
/// Gold rewards shown as a few gems flying on curves to the gold icon; the caller's arrival step runs when
/// the first gem lands, while the others are still on their way. Flights run on game time.
/// </summary>
public sealed class EffectGem : Component
{
    public const int SortingOrder = 21;
    public const int PathPoints = 41;
    public const float GemSize = 96f;

    /// <summary>Gem count of the last effect.</summary>
    public int amountObj;

    /// <summary>Makes one gem (an inactive element under the effect); the coin picture when not set.</summary>
    public Func<Transform, RectTransform>? gemBase;

    /// <summary>Gems made so far, reused once they have landed.</summary>
    public readonly List<RectTransform> poolArrayGem = new();

    private readonly List<Vector2[]> _paths = new();
    // Picked by an effect that has not launched them yet: another effect must not take them meanwhile.
    private readonly List<bool> _reserved = new();
    private readonly List<CreditRecord> _credits = new();
    private RectTransform? _root;

    /// <summary>The whoosh of a flight starting and the dings of gems landing (a few players, so dings ring on).</summary>
    public SoundObject? sound_GemFly;
    public readonly List<SoundObject> listSound_GemLand = new();
    private int _landed;

    protected override void Awake()
    {
        sound_GemFly ??= Sound("sound_GemFly", PocketParty.Game.Content.Sounds.SoundNames.GemFly);
        if (listSound_GemLand.Count == 0)
            for (int i = 0; i < 3; i++) listSound_GemLand.Add(Sound("sound_GemLand", PocketParty.Game.Content.Sounds.SoundNames.GemLand));
    }

    private SoundObject Sound(string name, string clip)
    {
        var go = new GameObject(World, name);
        go.Transform.SetParent(Transform, false);
        return go.AddComponent(new SoundObject
        {
            listDataSound = new[] { PocketParty.Game.Content.Sounds.SoundRecipes.Definition(clip) },
            audioSource = go.AddComponent<PocketParty.Engine.Audio.AudioPlayer>(),
        });
    }

    /// <summary>Each landing dings a step higher than the one before, up to an octave.</summary>
    private void Landed()
    {
        if (listSound_GemLand.Count == 0) return;
        int n = _landed++;
        listSound_GemLand[n % listSound_GemLand.Count].PlaySound(0, MathF.Pow(2f, Math.Min(n, 12) / 12f));
    }

    private static readonly WaitForSeconds Wait02 = new(0.2f), Wait01 = new(0.1f), Wait008 = new(0.08f), Wait001 = new(0.01f);

    private sealed class CreditRecord
    {
        public int amount;
        public string nameEvent = "";
        public bool booked;
    }

    /// <summary>The effect on its own canvas just above the gold counter.</summary>
    public static EffectGem Build(World world)
    {
        var canvas = UiBuild.Canvas(world, "canvas_EffectGem", SortingOrder);
        var root = UiBuild.Element(canvas.Transform, "effectGem");
        root.Stretch();
        var e = root.GameObject.AddComponent<EffectGem>();
        e._root = root;
        return e;
    }

    /// <summary>Gems for an amount: 2 up to 50, then 3, 4 … up to 9 above 1000.</summary>
    public static int GemCount(int amount)
    {
        if (amount <= 50) return 2;
        if (amount <= 100) return 3;
        if (amount <= 200) return 4;
        if (amount <= 300) return 5;
        if (amount <= 400) return 6;
        if (amount <= 500) return 7;
        if (amount <= 1000) return 8;
        return 9;
    }

    /// <summary>
    /// Flies gems from <paramref name="orgin"/> (window pixels) to <paramref name="target"/>; <paramref name="close"/>
    /// runs when the first one lands, or at once for an amount of 0.
    /// </summary>
    public void ShowEffect(int _amount, Vector2 orgin, GameObject? target, Action? close)
    {
        if (_amount == 0)
        {
            Run(close);
            return;
        }
        if (target == null || target.IsDestroyed)
        {
            Log.Error("Lỗi ShowEffect: no gold icon to fly to; the reward is booked at once");
            Run(close);
            return;
        }
        if (!float.IsFinite(orgin.X) || !float.IsFinite(orgin.Y)) orgin = Centre;
        amountObj = GemCount(_amount);
        StartCoroutine(CreaterGem(amountObj, orgin, TargetPoint(target), close));
    }

    /// <summary>
    /// The whole gold credit: touches blocked, gems fly, at the first arrival the gold is booked once and
    /// the gold label counts up; when the count ends touches come back and <paramref name="next"/> runs.
    /// With <paramref name="unblockAtArrival"/> touches come back at the arrival instead.
    /// </summary>
    public void CreditGold(int amount, Vector2 orgin, string nameEvent, Action? next, bool unblockAtArrival = false)
    {
        var sm = SceneManager.ins;
        sm?.BlockInput(true);
        var credit = new CreditRecord { amount = amount, nameEvent = nameEvent ?? "" };
        _credits.Add(credit);
        GameObject? target = sm?.iconGold != null ? sm.iconGold.GameObject : sm?.obj_Gold;
        ShowEffect(amount, orgin, target, () =>
        {
            int goldOld = DataManager.Existing?.gameSave.gold ?? 0;
            Book(credit);
            if (sm == null || !sm.IsAlive)
            {
                Run(next);
                return;
            }
            if (unblockAtArrival) sm.BlockInput(false);
            sm.OpenTweenGem(sm.txt_UIMoney, goldOld, () =>
            {
                if (!unblockAtArrival) sm.BlockInput(false);
                Run(next);
            });
        });
    }

    private void Book(CreditRecord c)
    {
        _credits.Remove(c);
        if (c.booked) return;
        c.booked = true;
        var data = DataManager.ins;
        if (data == null) return;
        try { data.ChangeGold(c.amount, c.nameEvent, true, false); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi ChangeGold: " + e.Message); }
    }

    // A scene that ends while gems are still flying must not lose the reward.
    protected override void OnDestroy()
    {
        for (int i = _credits.Count - 1; i >= 0; i--) Book(_credits[i]);
        _credits.Clear();
    }

    public IEnumerator CreaterGem(int number, Vector2 from, Vector2 target, Action? onClose)
    {
        yield return Wait02;
        var gems = new RectTransform[number];
        var paths = new Vector2[number][];
        var slots = new int[number];
        for (int i = 0; i < number; i++)
        {
            int slot = i;
            if (i >= poolArrayGem.Count || poolArrayGem[i].GameObject.ActiveSelf || _reserved[i])
            {
                slot = poolArrayGem.Count;
                poolArrayGem.Add(MakeGem());
                _paths.Add(new Vector2[PathPoints]);
                _reserved.Add(false);
            }
            _reserved[slot] = true;
            slots[i] = slot;
            var gem = poolArrayGem[slot];
            gem.Transform.LocalRotation = Quaternion.Identity;
            gem.ScreenPosition = from;
            gems[i] = gem;
            paths[i] = _paths[slot];
        }
        yield return Wait01;
        _landed = 0;
        sound_GemFly?.PlaySound(0, -1f);
        for (int i = 0; i < number; i++)
        {
            _reserved[slots[i]] = false;
            gems[i].GameObject.SetActive(true);
            gems[i].ScreenPosition = from;
            StartCoroutine(CorMoveGem(gems[i], target, i == 0 ? onClose : null, paths[i]));
            if (i < number - 1) yield return Wait008;
        }
    }

    public IEnumerator CorMoveGem(RectTransform tr_gem, Vector2 target, Action? callBack, Vector2[] path)
    {
        // The curve is drawn in a centred, y-up frame of ten units per screen height, where the control
        // point's spread reads as intended on any window.
        var p0 = ToCurve(tr_gem.ScreenPosition);
        var p2 = ToCurve(target);
        var rng = World.Random;
        float r1 = rng.Range(1.5f, 3.5f), r2 = rng.Range(-1.5f, 1.5f), r3 = rng.Range(1.5f, 3.5f), r4 = rng.Range(-1.5f, 1.5f);
        var p1 = new Vector2((p0.X + p2.X) / r1 + r2, (p0.Y + p2.Y) / r3 + r4);
        bezier_level2(p0, p1, p2, 0.025f, path, PathPoints);
        for (int k = 0; k < path.Length; k++)
        {
            if (!tr_gem.IsAlive) yield break;
            tr_gem.ScreenPosition = FromCurve(path[k]);
            yield return Wait001;
        }
        tr_gem.GameObject.SetActive(false);
        Landed();
        Run(callBack);
    }

    /// <summary>Fills <paramref name="result"/> with the quadratic curve at t = 0, step, 2·step …; the last point is p2.</summary>
    public static void bezier_level2(Vector2 p0, Vector2 p1, Vector2 p2, float t, Vector2[] result, int sizeArray)
    {
        int n = Math.Min(sizeArray, result.Length);
        for (int k = 0; k < n - 1; k++)
        {
            float u = t * k, v = 1f - u;
            result[k] = v * v * p0 + 2f * u * v * p1 + u * u * p2;
        }
        if (n > 0) result[n - 1] = p2;
    }

    private RectTransform MakeGem()
    {
        var parent = _root != null ? _root.Transform : Transform;
        RectTransform gem;
        if (gemBase != null) gem = gemBase(parent);
        else
        {
            var img = UiBuild.Picture(parent, "Gem", Look.Coin, new Vector2(GemSize, GemSize));
            img.RaycastTarget = false;
            gem = img.RectTransform;
            gem.Place(new Vector2(0f, 0f), new Vector2(0.5f, 0.5f), new Vector2(GemSize, GemSize), Vector2.Zero);
        }
        gem.GameObject.SetActive(false);
        return gem;
    }

    private Vector2 Screen => World.Input.ScreenSize.X > 0f && World.Input.ScreenSize.Y > 0f ? World.Input.ScreenSize : new Vector2(540f, 960f);
    private Vector2 Centre => Screen * 0.5f;
    private float Unit => Screen.Y / 10f;

    private Vector2 ToCurve(Vector2 px) => new((px.X - Centre.X) / Unit, (Centre.Y - px.Y) / Unit);
    private Vector2 FromCurve(Vector2 c) => new(c.X * Unit + Centre.X, Centre.Y - c.Y * Unit);

    private static Vector2 TargetPoint(GameObject target)
    {
        var rt = target.GetComponent<RectTransform>();
        if (rt == null) return Vector2.Zero;
        var r = rt.ScreenRect;
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    private static void Run(Action? a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi ShowEffect: " + e.Message); }
    }
}
