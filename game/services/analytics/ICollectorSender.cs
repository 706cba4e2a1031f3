using System.Threading;
namespace PocketParty.Game;

/// <summary>Delivers a batch of record lines to the collector.</summary>
public interface ICollectorSender
{
    /// <summary>True when the collector accepted the whole batch; false (or an exception) keeps it queued.</summary>
    Task<bool> SendAsync(IReadOnlyList<string> lines, CancellationToken cancel);
}
