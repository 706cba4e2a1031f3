using System.Diagnostics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Game;

namespace PocketParty.App;

/// <summary>
/// Behind --matches: counts end-of-match results by the save record's ended-match count (one per booked
/// result, whichever screen follows) and quits once enough are in, then tells how fast the run went.
/// </summary>
public sealed class MatchLimit : IWorldSystem
{
    private readonly World _world;
    private readonly int _limit;
    private readonly Stopwatch _wall = new();
    private int _start = -1;
    private double _simStart;

    public MatchLimit(World world, int limit)
    {
        _world = world;
        _limit = limit;
    }

    /// <summary>Results counted since the run started.</summary>
    public int Counted { get; private set; }

    /// <summary>Runs late so the result's own frame (and its save) completes first.</summary>
    public int Order => int.MaxValue - 1;

    public void LateUpdate()
    {
        var save = DataManager.Existing?.gameSave;
        if (save == null) return;
        if (_start < 0)
        {
            _start = save.levelEnded;
            _simStart = _world.Time.RealTime;
            _wall.Start();
        }
        Counted = save.levelEnded - _start;
        if (Counted >= _limit && !_world.IsQuitting)
        {
            _wall.Stop();
            Log.Info($"--matches {_limit}: reached, quitting");
            _world.Quit();
        }
    }

    /// <summary>One line: results, wall time, simulated time and their ratio.</summary>
    public string Summary()
    {
        double wall = _wall.Elapsed.TotalSeconds;
        double sim = _start < 0 ? 0 : _world.Time.RealTime - _simStart;
        double ratio = wall > 0 ? sim / wall : 0;
        return $"{Counted} matches in {wall:F2} s wall, {sim:F0} s simulated: {ratio:F0}x real time";
    }
}
