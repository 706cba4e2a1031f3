using System.Threading;
namespace PocketParty.Game;

/// <summary>Why an address of an outside service may not be used.</summary>
public enum ServiceAddressProblem
{
    None,
    /// <summary>Not an absolute http or https address.</summary>
    NotHttp,
    /// <summary>It carries a user name or password (they would be sent and logged with it).</summary>
    HasCredentials,
    /// <summary>Plain http to another machine: what is sent would cross the network in the clear.</summary>
    PlainHttpRemote,
}

/// <summary>The one rule for the addresses of outside services: https, plain http only to this machine, no credentials.</summary>
public static class ServiceAddress
{
    /// <summary>Checks <paramref name="text"/>; <paramref name="uri"/> is set when the answer is <see cref="ServiceAddressProblem.None"/>.</summary>
    public static ServiceAddressProblem Check(string? text, out Uri? uri)
    {
        uri = null;
        if (!Uri.TryCreate((text ?? "").Trim(), UriKind.Absolute, out var u)
            || (u.Scheme != Uri.UriSchemeHttps && u.Scheme != Uri.UriSchemeHttp))
            return ServiceAddressProblem.NotHttp;
        if (!string.IsNullOrEmpty(u.UserInfo)) return ServiceAddressProblem.HasCredentials;
        if (u.Scheme == Uri.UriSchemeHttp && !u.IsLoopback) return ServiceAddressProblem.PlainHttpRemote;
        uri = u;
        return ServiceAddressProblem.None;
    }

    /// <summary>The problem in words, for a log line.</summary>
    public static string Describe(ServiceAddressProblem p) => p switch
    {
        ServiceAddressProblem.NotHttp => "is not an http(s) address",
        ServiceAddressProblem.HasCredentials => "carries a user name or password",
        ServiceAddressProblem.PlainHttpRemote => "must be reached over https",
        _ => "is usable",
    };

    /// <summary>
    /// Reads an answer body of at most <paramref name="maxBytes"/>; a longer one is refused without reading the rest.
    /// </summary>
    public static async Task<string> ReadCappedAsync(HttpContent content, int maxBytes, CancellationToken cancel)
    {
        if (content.Headers.ContentLength is long declared && declared > maxBytes)
            throw new InvalidDataException($"the answer is {declared} bytes, more than {maxBytes}");
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = new byte[Math.Min(maxBytes + 1, 81920)];
        using var ms = new MemoryStream();
        int read;
        while ((read = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            ms.Write(buffer, 0, read);
            if (ms.Length > maxBytes) throw new InvalidDataException($"the answer is longer than {maxBytes} bytes");
        }
        return System.Text.Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length);
    }
}
