namespace PocketParty.Engine.Animation;

/// <summary>
/// Stable integer ids for parameter and state names. The same name gives the same id on every run and
/// machine (unlike <see cref="string.GetHashCode()"/>), so ids can be kept in tables.
/// </summary>
public static class AnimatorHash
{
    /// <summary>32-bit FNV-1a of the name's UTF-16 code units; 0 for null or empty.</summary>
    public static int StringToHash(string? name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        unchecked
        {
            uint h = 2166136261;
            for (int i = 0; i < name.Length; i++)
            {
                char c = name[i];
                h = (h ^ (byte)c) * 16777619;
                h = (h ^ (byte)(c >> 8)) * 16777619;
            }
            return (int)h;
        }
    }
}
