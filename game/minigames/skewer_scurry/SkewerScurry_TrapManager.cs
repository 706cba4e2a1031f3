using System.Collections;
using PocketParty.Engine.Core;
using PocketParty.Engine.Sequences;

namespace PocketParty.Game;

/// <summary>
/// One trap group. Getting ready winds up the traps that fire (the first four, or up to four drawn at random) and
/// reports when all are ready; striking fires them, waits until every one has reached its end, sends them all home
/// and reports done.
/// </summary>
public sealed class SkewerScurry_TrapManager : Component
{
    /// <summary>Which traps of a group fire.</summary>
    public enum TrapType
    {
        /// <summary>The first four traps.</summary>
        All = 0,
        /// <summary><see cref="amountRandom"/> traps drawn at random (at most four).</summary>
        Random = 1,
    }

    /// <summary>Most traps a group fires at once.</summary>
    public const int maxFiring = 4;

    public SkewerScurry_Trap[] traps = Array.Empty<SkewerScurry_Trap>();
    public bool isDone;
    public TrapType type;
    public int amountRandom = 4;
    /// <summary>The map whose flag the group clears when done.</summary>
    public SkewerScurry_map? map;

    private float[] _keys = Array.Empty<float>();

    /// <summary>How many traps fire this time (never more than the group holds).</summary>
    public int Firing => Math.Min(amountRandom, traps.Length);

    /// <summary>Picks the traps that fire and winds them up; <paramref name="CallBack"/> runs once all are ready.</summary>
    public void ReadyTrap(Action? CallBack)
    {
        if (type == TrapType.All) amountRandom = maxFiring;
        else
        {
            // The shuffle stays in the array for later calls.
            if (_keys.Length != traps.Length) _keys = new float[traps.Length];
            var rnd = World.Random;
            for (int i = 0; i < _keys.Length; i++) _keys[i] = rnd.Range(0f, 1f);
            Array.Sort(_keys, traps);
            amountRandom = Math.Min(amountRandom, maxFiring);
        }
        StartCoroutine(I_Ready(CallBack));
    }

    /// <summary>Winds up the firing traps in the same frame and waits until each is ready, in order.</summary>
    public IEnumerator I_Ready(Action? CallBack)
    {
        int n = Firing;
        for (int i = 0; i < n; i++) traps[i]?.Ready();
        for (int i = 0; i < n; i++)
            while (traps[i] != null && !traps[i].isReady) yield return null;
        CallBack?.Invoke();
    }

    /// <summary>Fires the chosen traps and brings them home when all have struck.</summary>
    public void ActiveTraps()
    {
        isDone = false;
        int n = Firing;
        for (int i = 0; i < n; i++) traps[i]?.Active();
        StartCoroutine(I_CheckAllTrapsDone());
    }

    /// <summary>Waits for every drive to end, returns the traps, waits until all are home, then reports done.</summary>
    public IEnumerator I_CheckAllTrapsDone()
    {
        int n = Firing;
        for (int i = 0; i < n; i++)
            while (traps[i] != null && !traps[i].isDoneActive) yield return null;
        for (int i = 0; i < n; i++) traps[i]?.Deactive();
        for (int i = 0; i < n; i++)
            while (traps[i] != null && !traps[i].isDoneDeactive) yield return null;
        isDone = true;
        var m = map ?? SkewerScurry_Manager.ins?.mapManager;
        if (m != null) m.isActive = false;
    }
}
