using System.Collections;
using PocketParty.Engine.Core;
using PocketParty.Engine.Sequences;
using PocketParty.Engine.Tweens;

namespace PocketParty.Game;

/// <summary>
/// The boats and the waves. A wave puts the same thing on every racing boat at once — a balloon or a bomb, by
/// the map's pattern — lets it stand, sinks it, and the next wave follows until the match has ended.
/// <see cref="listBoats"/>[i] belongs to the character with idChar i once the match is set up.
/// </summary>
public sealed class HitAndRun_Map : Component
{
    public float speedBoatMax = 25f;
    public float timeMoveBoat = 1f;
    public float timeBallUp = 0.2f;
    public float timeBallDown = 0.2f;
    public float timeBallStanding = 1.5f;
    /// <summary>Position in <see cref="listRandomBall"/> of the next wave.</summary>
    public int idRandomBallOrBomb;
    /// <summary>The wave pattern, used in cycles: true balloons, false bombs.</summary>
    public readonly List<bool> listRandomBall = new();
    /// <summary>Balloons burst so far in the current wave.</summary>
    public int amountCharCorrectInWave;
    public readonly List<HitAndRun_Boat> listBoats = new();
    /// <summary>Copied for each character the map holds no boat for.</summary>
    public Template? prefab_Boat;
    /// <summary>The match whose characters ride the boats.</summary>
    public Minigame_Manager? manager;

    /// <summary>Waves started so far (for the match's own bookkeeping and tests).</summary>
    public int amountWaves;

    private readonly WaitForSeconds _wait = new(0f);
    private Coroutine? _waves;

    /// <summary>Shortest and longest pause before a wave.</summary>
    public const float timeWaitMin = 0.3f, timeWaitMax = 1.5f;

    protected override void Awake()
    {
        idRandomBallOrBomb = World.Random.Range(0, 2);
    }

    /// <summary>Starts the waves (once).</summary>
    public void DropBalloonOrBomb()
    {
        if (_waves != null) return;
        _waves = StartCoroutine(Waves());
    }

    /// <summary>One wave after another; each ends by starting the next unless the match has ended.</summary>
    private IEnumerator Waves()
    {
        while (true)
        {
            _wait.Seconds = World.Random.Range(timeWaitMin, timeWaitMax);
            yield return _wait;

            amountCharCorrectInWave = 0;
            amountWaves++;
            int n = listRandomBall.Count;
            // An authored pattern may be shorter than the random start: wrap instead of failing.
            bool balloon = n == 0 || listRandomBall[((idRandomBallOrBomb % n) + n) % n];
            var chars = manager?.listChars;
            for (int i = 0; i < listBoats.Count; i++)
            {
                var boat = listBoats[i];
                if (boat == null) continue;
                var c = chars != null && i < chars.Count ? chars[i] : null;
                if (c == null || c.isFinish || (!c.isAlive && !c.isAnimationDyning)) continue;
                if (balloon) RaiseBalloon(boat);
                else RaiseBomb(boat);
            }
            idRandomBallOrBomb = n == 0 ? 0 : (idRandomBallOrBomb + 1) % n;
            _wait.Seconds = timeBallUp;
            yield return _wait;

            _wait.Seconds = timeBallStanding;
            yield return _wait;

            for (int i = 0; i < listBoats.Count; i++)
            {
                var boat = listBoats[i];
                if (boat == null) continue;
                if (boat.isShowingBalloon)
                {
                    boat.isShowingBalloon = false;
                    boat.obj_Balloon?.Transform.DoLocalMoveY(HitAndRun_Boat.heightDown, timeBallDown);
                }
                if (boat.isShowingBomb)
                {
                    boat.isShowingBomb = false;
                    boat.obj_Bomb?.Transform.DoLocalMoveY(HitAndRun_Boat.heightDown, timeBallDown);
                }
            }
            _wait.Seconds = timeBallDown;
            yield return _wait;

            for (int i = 0; i < listBoats.Count; i++)
            {
                var boat = listBoats[i];
                if (boat == null) continue;
                boat.obj_Balloon?.SetActive(false);
                boat.obj_Bomb?.SetActive(false);
            }
            if (manager == null || manager.isGameplay_End) break;
        }
        _waves = null;
    }

    private void RaiseBalloon(HitAndRun_Boat boat)
    {
        boat.isShowingBalloon = true;
        boat.isShowingBomb = false;
        var b = boat.obj_Balloon;
        if (b == null) return;
        b.SetActive(true);
        b.Transform.DoKill();
        b.Transform.DoLocalMoveY(HitAndRun_Boat.heightUp, timeBallUp);
        b.Transform.LocalScale = System.Numerics.Vector3.One;
        boat.twnScale_Balloon?.Restart();
    }

    private void RaiseBomb(HitAndRun_Boat boat)
    {
        boat.isShowingBalloon = false;
        boat.isShowingBomb = true;
        // A boat shows one thing at a time: a balloon still up from the start goes when the bombs come.
        boat.obj_Balloon?.SetActive(false);
        var b = boat.obj_Bomb;
        if (b == null) return;
        b.SetActive(true);
        boat.obj_EffectExplode?.SetActive(false);
        b.Transform.DoKill();
        b.Transform.DoLocalMoveY(HitAndRun_Boat.heightUp, timeBallUp);
    }
}
