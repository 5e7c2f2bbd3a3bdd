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

    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) &&
        (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) &&
        !string.IsNullOrEmpty(uri.Host);

    public void OpenURL(string url)
    {
        if (!IsWebAddress(url))
        {
            _log.Warn($"Link refused (only http and https open): {Shorten(url)}");
            return;
        }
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
        return s.Length <= 120 ? s : s[..120] + "…";
    }
}
