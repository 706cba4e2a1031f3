using System.Text.Json;
using PocketParty.Engine.Core;

namespace PocketParty.Game;

/// <summary>
/// One minigame's home as the rest of the game sees it: where its maps live, how a map is read, checked and
/// built, its thumbnail and its autopilot. A minigame joins the game with one line in <see cref="Minigames"/>;
/// its rules for characters, bots, camera and clock stay on its controller (<see cref="Minigame_Manager"/>
/// overrides and the views of MinigameViews.cs).
/// </summary>
public abstract class MinigameDefinition
{
    /// <summary>The minigame this defines.</summary>
    public abstract Minigame Minigame { get; }

    /// <summary>Folder of its map files under content/maps/ (for example "wacky_run").</summary>
    public abstract string MapFolder { get; }

    /// <summary>Maps authored for each rank.</summary>
    public virtual int MapsPerRank => 3;

    /// <summary>Builds the thumbnail scene in the window (null: the painted picture stays).</summary>
    public virtual ThumbnailBuilder? Thumbnail => null;

    /// <summary>A fresh autopilot for one match of this minigame.</summary>
    public virtual IMatchPilot CreatePilot() => new WanderPilot();

    /// <summary>Reads and checks a map's text; false with a reason that names the map and the rule.</summary>
    public abstract bool TryLoad(string mapId, string json, out object data, out string error);

    /// <summary>Builds a map that passed <see cref="TryLoad"/>; its root carries the controller.</summary>
    public abstract Minigame_Manager Build(World world, object data, Transform? parent);
}

/// <summary>
/// A minigame whose maps are JSON files of <typeparamref name="TData"/> under the content rules (unknown members
/// are errors). It checks what is common (the text parses, the id matches the file) and leaves the rest to
/// <see cref="Validate"/>.
/// </summary>
public abstract class MinigameDefinition<TData> : MinigameDefinition where TData : class
{
    /// <summary>The id the data carries (must equal the file's).</summary>
    protected abstract string IdOf(TData data);

    /// <summary>The first rule the map breaks, or null.</summary>
    public abstract string? Validate(string mapId, TData data);

    /// <summary>Builds the checked map.</summary>
    public abstract Minigame_Manager Build(World world, TData data, Transform? parent);

    /// <summary>Reads and checks a map; <paramref name="data"/> is usable only when this returns true.</summary>
    public bool TryLoad(string mapId, string json, out TData data, out string error)
    {
        data = null!;
        error = "";
        try
        {
            var d = JsonSerializer.Deserialize<TData>(json, MapJson.Options);
            if (d == null) { error = $"map '{mapId}': the file is empty"; return false; }
            data = d;
        }
        catch (JsonException e)
        {
            error = $"map '{mapId}': broken data: {e.Message}";
            return false;
        }
        string? problem = IdOf(data) != mapId ? $"its id is '{IdOf(data)}'" : Validate(mapId, data);
        if (problem != null) { error = $"map '{mapId}': {problem}"; return false; }
        return true;
    }

    public sealed override bool TryLoad(string mapId, string json, out object data, out string error)
    {
        bool ok = TryLoad(mapId, json, out TData d, out error);
        data = d;
        return ok;
    }

    public sealed override Minigame_Manager Build(World world, object data, Transform? parent) =>
        Build(world, (TData)data, parent);
}
