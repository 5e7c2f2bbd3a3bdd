using System.Diagnostics;

namespace ZombieSiege.Platform;

/// <summary>Opens store and web pages in the desktop's browser.</summary>
public interface ILinkOpener
{
    /// <summary>Hands the address to the platform; an address that is not http or https is logged and refused.</summary>
    void OpenURL(string url);
}

/// <summary>
/// Opens links with the desktop opener, the address passed as one argument (never through a shell),
/// or, in headless and test runs, only records them.
/// </summary>
public sealed class LinkOpener : ILinkOpener
{
    private readonly Log _log;
    private readonly bool _recordOnly;
    private readonly List<string> _opened = new();

    public LinkOpener(Log log, bool recordOnly)
    {
        _log = log;
        _recordOnly = recordOnly;
    }

    /// <summary>The program that opens links (a setting).</summary>
    public string Opener { get; init; } = "xdg-open";

    /// <summary>Starts the opener (tests watch it).</summary>
    internal Func<ProcessStartInfo, Process?> StartProcess { get; set; } = Process.Start;

    /// <summary>Addresses accepted so far, in order (recorded or opened).</summary>
    public IReadOnlyList<string> Opened => _opened;

    public static bool IsWebAddress(string? url) => Normalise(url) != null;

    /// <summary>
    /// The address as the opener gets it: absolute, http or https with a host, in its normal written
    /// form; null for anything else. Control characters (a newline, a tab) are refused, not stripped:
    /// the address parser would drop them silently and open something other than what was asked.
    /// </summary>
    public static string? Normalise(string? url)
    {
        if (string.IsNullOrEmpty(url)) return null;
        foreach (char c in url) if (char.IsControl(c)) return null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(uri.Host)) return null;
        return uri.AbsoluteUri;
    }

    public void OpenURL(string url)
    {
        var address = Normalise(url);
        if (address == null)
        {
            _log.Warn($"Link refused (only http and https open): {Shorten(url)}");
            return;
        }
        url = address;
        _opened.Add(url);
        if (_recordOnly)
        {
            _log.Info("Link recorded: " + url);
            return;
        }
        try
        {
            var psi = new ProcessStartInfo(Opener) { UseShellExecute = false, RedirectStandardOutput = false };
            psi.ArgumentList.Add(url);
            using var p = StartProcess(psi);
        }
        catch (Exception e)
        {
            _log.Warn($"Link could not be opened ({e.Message}): {url}");
        }
    }

    private static string Shorten(string? s)
    {
        s ??= "";
        var sb = new System.Text.StringBuilder();
        foreach (char c in s)
        {
            if (sb.Length >= 120) { sb.Append('…'); break; }
            if (char.IsControl(c)) sb.Append("\\x").Append(((int)c).ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }
}
