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
/// Turns an animation parameter name into its integer id: 32-bit FNV-1a over the name's UTF-8 bytes
/// (offset basis 2166136261, prime 16777619), read as a signed int. The animator must use the same
/// function so ids from <see cref="Enums.dic_AniParams"/> find its parameters.
/// </summary>
public static class AniParamIds
{
    public static int Id(string name)
    {
        uint h = 2166136261u;
        foreach (byte b in System.Text.Encoding.UTF8.GetBytes(name ?? ""))
        {
            h ^= b;
            h *= 16777619u;
        }
        return unchecked((int)h);
    }
}
