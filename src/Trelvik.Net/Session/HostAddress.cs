/*
 * Splits typed text at its last colon into host and port, checking form only; no name is looked
 * up.
 */
namespace Trelvik.Net.Session;

/// <summary>An address as a player writes it: HOST or HOST:PORT.</summary>
public static class HostAddress
{
    /// <summary>Reads HOST[:PORT] (the port defaults to <see cref="NetOptions.DefaultPort"/>).</summary>
    public static bool TryParse(string text, out (string Host, int Port) value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(text) || text.Length > 255) return false;
        var host = text;
        var port = NetOptions.DefaultPort;
        var colon = text.LastIndexOf(':');
        if (colon >= 0)
        {
            // NumberStyles.None takes digits only, so "host:", "host:+80" and "host: 80" fail, as
            // does port 0.
            if (!int.TryParse(text.AsSpan(colon + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out port)
                || port is < 1 or > 65535) return false;
            host = text[..colon];
        }
        // Catches ":80", whose host part is empty, and "my host", which has a space inside.
        if (host.Length == 0 || host.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) return false;
        value = (host, port);
        return true;
    }
}
