namespace PocketParty.Game;

/// <summary>
/// Where the core's analytics calls go. The analytics manager implements it; until then nothing is sent.
/// Calls are fire-and-forget and must not throw.
/// </summary>
public interface IGameAnalytics
{
    void SetUserProperty(string name, string value);
    void LogEvent(string name, params (string Key, object Value)[] parameters);
}
