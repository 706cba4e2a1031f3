using System.Text.Json;
using System.Threading;

namespace PocketParty.Game;

/// <summary>What the dependency check of the remote configuration answers.</summary>
public enum RemoteDependencyStatus
{
    Available,
    Unavailable,
}

/// <summary>
/// The remote configuration as the start-up uses it: fetched values are pending until activated; only
/// activated values are read. Every fetch runs off the main thread and completes a task the caller polls.
/// </summary>
public interface IRemoteConfigService
{
    /// <summary>Checks that the service can run.</summary>
    Task<RemoteDependencyStatus> CheckDependenciesAsync();

    /// <summary>Fetches the values into the pending set (cached values older than <paramref name="cacheExpiration"/> are refetched).</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Makes the pending values the active ones.</summary>
    void Activate();

    /// <summary>Number of active values.</summary>
    int Count { get; }

    /// <summary>The active value of <paramref name="key"/>: true when it is present and of the type asked for.</summary>
    RemoteValueState TryGetBool(string key, out bool value);

    /// <inheritdoc cref="TryGetBool"/>
    RemoteValueState TryGetLong(string key, out long value);

    /// <summary>Where the active values came from ("none", "file", "https://host", …), for the developer panel.</summary>
    string Source { get; }

    /// <summary>Problems the last fetch met (read on the main thread once the fetch has completed).</summary>
    IReadOnlyList<string> Problems { get; }
}

/// <summary>Whether a remote value could be read.</summary>
public enum RemoteValueState
{
    Ok,
    Missing,
    WrongType,
}

/// <summary>
/// Our remote configuration: a JSON object of key → value read from a file in the data folder and, when an
/// address is set, fetched over https (plain http only to this machine), the address's values winning. Answers
/// are read with a size cap and a timeout; a broken file or answer is a problem of the fetch, never of the game.
/// Values are JSON booleans and whole numbers; a string or a fraction where a flag wants a number is the wrong type.
/// </summary>
public sealed class RemoteConfigService : IRemoteConfigService, IDisposable
{
    /// <summary>Name of the file in the data folder.</summary>
    public const string FileName = "remote_config.json";
    /// <summary>Stored settings key of the address (empty: the file only).</summary>
    public const string KeyUrl = "RemoteConfig_Url";
    /// <summary>Largest file or answer read.</summary>
    public const int MaxBytes = 64 * 1024;

    private readonly string? _file;
    private readonly Uri? _uri;
    private readonly HttpClient? _client;
    private readonly TimeSpan _timeout;
    private volatile Dictionary<string, JsonElement>? _pending;
    private volatile string _pendingSource = "none";
    private volatile List<string> _problems = new();
    private Dictionary<string, JsonElement> _active = new();
    private string _source = "none";

    /// <param name="file">Path of the values file (may not exist); null for none.</param>
    /// <param name="address">The service's address (checked against the address rule); null or empty for none.</param>
    /// <param name="handler">Transport (tests); null for the network.</param>
    /// <param name="timeout">Longest wait for the address (default 5 s).</param>
    public RemoteConfigService(string? file, string? address, HttpMessageHandler? handler = null, TimeSpan? timeout = null)
    {
        _file = file;
        _timeout = timeout ?? TimeSpan.FromSeconds(5);
        if (!string.IsNullOrWhiteSpace(address))
        {
            var problem = ServiceAddress.Check(address, out var uri);
            if (problem == ServiceAddressProblem.None)
            {
                _uri = uri;
                // No redirects: the request goes only where the settings say.
                _client = new HttpClient(handler ?? new SocketsHttpHandler { AllowAutoRedirect = false, ConnectTimeout = _timeout }) { Timeout = _timeout };
            }
            else AddressProblem = "the remote configuration address " + ServiceAddress.Describe(problem) + "; only the file is read";
        }
    }

    /// <summary>Why the address is not used, or null.</summary>
    public string? AddressProblem { get; }

    public Task<RemoteDependencyStatus> CheckDependenciesAsync() => Task.FromResult(RemoteDependencyStatus.Available);

    // Only the network waits off the main thread. With no address the fetch ends before it returns, so a run
    // with simulated time sees it done on the same frame every time.
    public Task FetchAsync(TimeSpan cacheExpiration) => _client != null && _uri != null ? Task.Run(FetchAll) : FetchAll();

    private async Task FetchAll()
    {
        var problems = new List<string>();
        if (AddressProblem != null) problems.Add(AddressProblem);
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        string source = "none";
        if (_file != null && File.Exists(_file))
        {
            try
            {
                var info = new FileInfo(_file);
                if (info.Length > MaxBytes) throw new InvalidDataException($"the file is {info.Length} bytes, more than {MaxBytes}");
                Merge(values, File.ReadAllText(_file));
                source = "file";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
            {
                problems.Add($"{FileName}: {e.Message}");
            }
        }
        bool failed = false;
        if (_client != null && _uri != null)
        {
            try
            {
                using var cts = new CancellationTokenSource(_timeout);
                using var response = await _client.GetAsync(_uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode) throw new HttpRequestException($"the service answered {(int)response.StatusCode}");
                Merge(values, await ServiceAddress.ReadCappedAsync(response.Content, MaxBytes, cts.Token).ConfigureAwait(false));
                source = source == "file" ? "file + " + _uri.Scheme + "://" + _uri.Authority : _uri.Scheme + "://" + _uri.Authority;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException or JsonException or InvalidDataException or IOException)
            {
                problems.Add("remote configuration " + _uri.Scheme + "://" + _uri.Authority + ": " + (e is OperationCanceledException ? "no answer in time" : e.Message));
                failed = values.Count == 0;
            }
        }
        _problems = problems;
        _pendingSource = source;
        _pending = values;
        // A fetch that reached nothing at all fails, as a client library's does offline.
        if (failed) throw new HttpRequestException(problems[^1]);
    }

    private static void Merge(Dictionary<string, JsonElement> into, string text)
    {
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the values are not a JSON object");
        foreach (var p in doc.RootElement.EnumerateObject()) into[p.Name] = p.Value.Clone();
    }

    public void Activate()
    {
        var p = _pending;
        if (p == null) return;
        _active = p;
        _source = _pendingSource;
        _pending = null;
    }

    public int Count => _active.Count;

    public string Source => _source;

    public IReadOnlyList<string> Problems => _problems;

    public RemoteValueState TryGetBool(string key, out bool value)
    {
        value = false;
        if (!_active.TryGetValue(key, out var e)) return RemoteValueState.Missing;
        if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return RemoteValueState.WrongType;
        value = e.GetBoolean();
        return RemoteValueState.Ok;
    }

    public RemoteValueState TryGetLong(string key, out long value)
    {
        value = 0;
        if (!_active.TryGetValue(key, out var e)) return RemoteValueState.Missing;
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt64(out value)) return RemoteValueState.WrongType;
        return RemoteValueState.Ok;
    }

    public void Dispose() => _client?.Dispose();
}
