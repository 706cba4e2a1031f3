using System.Globalization;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;

namespace PocketParty.Game;

/// <summary>
/// The minigames and their authored maps. Each minigame registers one <see cref="MinigameDefinition"/>
/// (<see cref="Minigames.RegisterAll"/>). A map id names its minigame, rank and number ("WackyRun_2_1"); its data
/// is the embedded file content/maps/&lt;minigame folder&gt;/&lt;id&gt;.json. Create reads, checks and builds a map
/// and returns its match controller; a map that cannot be used gives one error naming it and no scene objects.
/// </summary>
public static class MapLibrary
{
    /// <summary>Characters a match seats at most; a map needs a start node for each it seats.</summary>
    public const int LaneCount = 10;

    private static readonly Dictionary<Minigame, MinigameDefinition> Definitions = new();
    private static readonly object Gate = new();

    static MapLibrary() => Minigames.RegisterAll();

    /// <summary>Adds (or replaces) a minigame's definition.</summary>
    public static void Register(MinigameDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        lock (Gate) Definitions[definition.Minigame] = definition;
    }

    /// <summary>The definition of <paramref name="minigame"/>, or null when it has none yet.</summary>
    public static MinigameDefinition? Of(Minigame minigame)
    {
        lock (Gate) return Definitions.TryGetValue(minigame, out var d) ? d : null;
    }

    /// <summary>Every registered definition, in minigame order.</summary>
    public static IReadOnlyList<MinigameDefinition> All
    {
        get
        {
            lock (Gate)
            {
                var list = new List<MinigameDefinition>(Definitions.Values);
                list.Sort(static (a, b) => a.Minigame.CompareTo(b.Minigame));
                return list;
            }
        }
    }

    /// <summary>The id of a map.</summary>
    public static string MapId(Minigame minigame, int rank, int map) =>
        string.Create(CultureInfo.InvariantCulture, $"{minigame}_{rank}_{map}");

    /// <summary>The authored map ids of a rank, in play order (empty for a minigame without a definition).</summary>
    public static string[] MapIds(Minigame minigame, int rank)
    {
        var def = Of(minigame);
        if (def == null) return Array.Empty<string>();
        var ids = new string[def.MapsPerRank];
        for (int m = 0; m < ids.Length; m++) ids[m] = MapId(minigame, rank, m);
        return ids;
    }

    /// <summary>The definition whose minigame the id names, or null.</summary>
    public static MinigameDefinition? DefinitionOf(string mapId)
    {
        if (string.IsNullOrEmpty(mapId)) return null;
        int cut = mapId.IndexOf('_');
        if (cut <= 0 || !Enum.TryParse(mapId.AsSpan(0, cut), ignoreCase: false, out Minigame m) || !Enum.IsDefined(m)) return null;
        return Of(m);
    }

    /// <summary>The embedded text of a map's data, or null when the build has no such map.</summary>
    public static string? ReadEmbedded(string mapId)
    {
        var def = DefinitionOf(mapId);
        // Ids come from content files: keep them to plain names so they cannot point outside the maps folder.
        if (def == null || !IsPlainId(mapId)) return null;
        return ContentLoader.ReadEmbedded($"maps/{def.MapFolder}/{mapId}.json");
    }

    private static bool IsPlainId(string id)
    {
        foreach (char c in id)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_')) return false;
        return true;
    }

    /// <summary>
    /// Builds the map under <paramref name="parent"/> and returns its controller; null, after one error line
    /// "Lỗi LoadMap: map '&lt;id&gt;': &lt;problem&gt;", when the map is unknown or its data is broken.
    /// </summary>
    public static Minigame_Manager? Create(World world, string mapId, out string error, Transform? parent = null) =>
        Create(world, mapId, ReadEmbedded(mapId ?? ""), out error, parent);

    /// <summary>Builds a map from the given data text (null: the map does not exist).</summary>
    public static Minigame_Manager? Create(World world, string mapId, string? json, out string error, Transform? parent = null)
    {
        mapId ??= "";
        if (!TryLoad(mapId, json, out var def, out var data, out error))
        {
            Log.Error("Lỗi LoadMap: " + error);
            return null;
        }
        try
        {
            return def!.Build(world, data!, parent);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = $"map '{mapId}': building failed: {e.Message}";
            Log.Error("Lỗi LoadMap: " + error);
            return null;
        }
    }

    /// <summary>Reads and checks any minigame's map; false with a reason naming the map.</summary>
    public static bool TryLoad(string mapId, string? json, out MinigameDefinition? definition, out object? data, out string error)
    {
        definition = DefinitionOf(mapId ?? "");
        data = null;
        if (definition == null || json == null)
        {
            error = $"map '{mapId}': no such map";
            return false;
        }
        if (!definition.TryLoad(mapId!, json, out var d, out error)) return false;
        data = d;
        return true;
    }

    /// <summary>Reads and checks a map of a known data type (tests and thumbnails).</summary>
    public static bool TryLoad<TData>(string mapId, string? json, out TData data, out string error) where TData : class
    {
        data = null!;
        if (!TryLoad(mapId, json, out _, out var d, out error)) return false;
        if (d is not TData typed)
        {
            error = $"map '{mapId}': it is not a {typeof(TData).Name}";
            return false;
        }
        data = typed;
        return true;
    }
}
