namespace PocketParty.Game;

/// <summary>Facts about the game shared by its hosts.</summary>
public static class GameInfo
{
    public const string Title = "Pocket Party";

    /// <summary>The build's version, "major.minor.build".</summary>
    public static string Version { get; } =
        typeof(GameInfo).Assembly.GetName().Version is { } v ? $"{v.Major}.{v.Minor}.{v.Build}" : "1.0.0";
}
