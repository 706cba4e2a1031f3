using System.Threading;
using System.Net.Http.Headers;
using PocketParty.Engine.Logging;

namespace PocketParty.Game;

/// <summary>
/// Posts a batch as an OpenTelemetry logs request (OTLP over HTTP, JSON), so an OpenTelemetry Collector can take
/// it; the address is the collector's logs endpoint (for example https://collector.example/v1/logs). Any 2xx
/// answer accepts the batch; every other answer, a redirect, a broken connection or a timeout keeps it for a later try.
/// </summary>
public sealed class HttpCollectorSender : ICollectorSender, IDisposable
{
    private readonly HttpClient _client;
    private readonly Uri _uri;
    private readonly string _key;

    public HttpCollectorSender(Uri uri, string? key, TimeSpan timeout)
    {
        _uri = uri;
        _key = key ?? "";
        // No redirects: a batch (and the key) goes only where the settings say.
        var handler = new SocketsHttpHandler { AllowAutoRedirect = false, ConnectTimeout = timeout };
        _client = new HttpClient(handler) { Timeout = timeout };
    }

    public async Task<bool> SendAsync(IReadOnlyList<string> lines, CancellationToken cancel)
    {
        var content = new ByteArrayContent(OtlpLogsEncoder.Encode(lines, GameInfo.Version));
        content.Headers.ContentType = new MediaTypeHeaderValue(OtlpLogsEncoder.ContentType);
        using var request = new HttpRequestMessage(HttpMethod.Post, _uri) { Content = content };
        if (_key.Length > 0) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _key);
        using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        if (response.IsSuccessStatusCode) return true;
        Log.Warning("Analytics collector answered " + (int)response.StatusCode + "; the batch stays queued");
        return false;
    }

    public void Dispose() => _client.Dispose();
}
