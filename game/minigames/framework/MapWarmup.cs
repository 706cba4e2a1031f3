using System.Threading;
using PocketParty.Engine.Logging;

namespace PocketParty.Game;

/// <summary>
/// Reads one map of every minigame once on a background thread, so the JSON reader's first-use set-up of each map
/// shape (type metadata, and the code compiled for it) is done before that minigame's first match asks for it on
/// the game's thread. Reading a map is pure: nothing the game keeps is touched, the maps read are thrown away, and
/// a map that fails is skipped here (the match that loads it reports it).
/// </summary>
public static class MapWarmup
{
    /// <summary>Starts the warm-up; the returned thread ends by itself and never holds up the process's exit.</summary>
    public static Thread Start()
    {
        // The registry's own set-up runs here, on the caller's thread, so two threads never race through it.
        var definitions = MapLibrary.All;
        var thread = new Thread(() => Run(definitions))
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "map warm-up",
        };
        thread.Start();
        return thread;
    }

    /// <summary>Reads the first map of each definition; returns how many were read and checked.</summary>
    internal static int Run(IReadOnlyList<MinigameDefinition> definitions)
    {
        int read = 0;
        foreach (var def in definitions)
        {
            try
            {
                string id = MapLibrary.MapId(def.Minigame, 0, 0);
                string? json = MapLibrary.ReadEmbedded(id);
                if (json != null && def.TryLoad(id, json, out _, out _)) read++;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Only the head start is lost; the match reads its own map and reports what is wrong with it.
                Log.Warning($"Map warm-up: {def.Minigame}: {e.Message}");
            }
        }
        return read;
    }
}
