using System.Text.Json;
using System.Threading;

namespace PocketParty.Game;

/// <summary>Asks where the player is; the answer's body, or an error.</summary>
public interface IGeoLocator
{
    /// <summary>Posts an empty form to the endpoint; completes with the body, or faults with the request's error.</summary>
    Task<string> PostAsync();
}

/// <summary>
/// The IP-geolocation endpoint. Its address is a setting ("Consent_GeoUrl", default none: every request then
/// fails at once, as one without a network does); https only (plain http only to this machine), no credentials,
/// a short timeout, and an answer read with a size cap.
/// </summary>
public sealed class GeoLocator : IGeoLocator, IDisposable
{
    public const string KeyUrl = "Consent_GeoUrl";
    public const int MaxBytes = 16 * 1024;

    private readonly Uri? _uri;
    private readonly string _problem;
    private readonly HttpClient? _client;
    private readonly TimeSpan _timeout;

    public GeoLocator(string? address, HttpMessageHandler? handler = null, TimeSpan? timeout = null)
    {
        _timeout = timeout ?? TimeSpan.FromSeconds(5);
        if (string.IsNullOrWhiteSpace(address)) { _problem = "no location service is set"; return; }
        var p = ServiceAddress.Check(address, out _uri);
        _problem = p == ServiceAddressProblem.None ? "" : "the location address " + ServiceAddress.Describe(p);
        if (_uri != null)
            _client = new HttpClient(handler ?? new SocketsHttpHandler { AllowAutoRedirect = false, ConnectTimeout = _timeout }) { Timeout = _timeout };
    }

    public async Task<string> PostAsync()
    {
        if (_client == null || _uri == null) throw new HttpRequestException(_problem);
        using var cts = new CancellationTokenSource(_timeout);
        using var content = new FormUrlEncodedContent(Array.Empty<KeyValuePair<string, string>>());
        using var response = await _client.PostAsync(_uri, content, cts.Token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode) throw new HttpRequestException("the location service answered " + (int)response.StatusCode);
        return await ServiceAddress.ReadCappedAsync(response.Content, MaxBytes, cts.Token).ConfigureAwait(false);
    }

    /// <summary>Reads the answer as a <see cref="Country"/>; null when it is not one.</summary>
    public static Country? Parse(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 4 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var c = new Country();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string text = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString() ?? "",
                    JsonValueKind.Number => p.Value.GetRawText(),
                    _ => "",
                };
                switch (p.Name)
                {
                    case "status": c.status = text; break;
                    case "country": c.country = text; break;
                    case "countryCode": c.countryCode = text; break;
                    case "region": c.region = text; break;
                    case "regionName": c.regionName = text; break;
                    case "city": c.city = text; break;
                    case "zip": c.zip = text; break;
                    case "lat": c.lat = text; break;
                    case "lon": c.lon = text; break;
                    case "timezone": c.timezone = text; break;
                    case "isp": c.isp = text; break;
                    case "org": c.org = text; break;
                }
            }
            return c;
        }
        catch (JsonException) { return null; }
    }

    public void Dispose() => _client?.Dispose();
}
