namespace PocketParty.Game;

/// <summary>Holds <see cref="dic_AniParams"/>: each <see cref="AniParam"/> to the id of the parameter of the same name.</summary>
public sealed class Enums : Singleton<Enums>
{
    public readonly Dictionary<AniParam, int> dic_AniParams = new();

    protected override void OnAwake()
    {
        dic_AniParams.Clear();
        foreach (var p in AllParams) dic_AniParams[p] = AniParamIds.Id(p.ToString());
    }

    /// <summary>The 16 values in value order.</summary>
    public static readonly AniParam[] AllParams = (AniParam[])Enum.GetValues(typeof(AniParam));
}

/// <summary>
/// Turns an animation parameter name into the animator's integer id, so ids from
/// <see cref="Enums.dic_AniParams"/> find the controller's parameters.
/// </summary>
public static class AniParamIds
{
    /// <summary>The animator's id of a parameter name.</summary>
    public static int Id(string name) => PocketParty.Engine.Animation.AnimatorHash.StringToHash(name);
}
