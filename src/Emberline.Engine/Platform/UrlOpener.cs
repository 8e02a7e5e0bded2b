using System.Diagnostics;

namespace Emberline.Engine.Platform;

/// <summary>Opens web pages in the user's browser. Only absolute http and https addresses are accepted.</summary>
public static class UrlOpener
{
    /// <summary>Replaces the launcher (tests, hosts without a desktop); receives the checked address.</summary>
    public static Action<Uri>? Launcher { get; set; }

    /// <summary>True when <paramref name="url"/> is an absolute http or https address.</summary>
    public static bool IsAllowed(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out Uri? u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }

    /// <summary>Opens the address; refused addresses are logged and nothing runs.</summary>
    public static bool Open(string? url)
    {
        if (!IsAllowed(url, out Uri? uri))
        {
            Log.Warning("Refused to open address: " + (url ?? "(null)"));
            return false;
        }
        if (Launcher is { } l)
        {
            try
            {
                l(uri!);
                return true;
            }
            catch (Exception e)
            {
                Log.Warning("Could not open address: " + e.Message);
                return false;
            }
        }
        try
        {
            // The address goes as one argument, never through a shell.
            var psi = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows())
            {
                psi.FileName = "rundll32";
                psi.ArgumentList.Add("url.dll,FileProtocolHandler");
            }
            else if (OperatingSystem.IsMacOS()) psi.FileName = "open";
            else psi.FileName = "xdg-open";
            psi.ArgumentList.Add(uri!.AbsoluteUri);
            Process? p = Process.Start(psi);
            if (p is null) return false;
            // The launcher starts at once but may find no browser a moment later: kept to look at its exit.
            s_pending?.Dispose();
            s_pending = p;
            s_pendingUrl = uri.AbsoluteUri;
            return true;
        }
        catch (Exception e)
        {
            Log.Warning("Could not open address: " + e.Message);
            return false;
        }
    }

    private static Process? s_pending;
    private static string? s_pendingUrl;

    /// <summary>
    /// True once, with the address, when the launcher of the last opened address has exited
    /// with a failure (no browser could be opened); false while it runs or when it succeeded.
    /// </summary>
    public static bool TryTakeFailure(out string? url)
    {
        url = null;
        if (s_pending is not { } p) return false;
        bool failed;
        try
        {
            if (!p.HasExited) return false;
            failed = p.ExitCode != 0;
        }
        catch (InvalidOperationException)
        {
            failed = false;
        }
        url = failed ? s_pendingUrl : null;
        p.Dispose();
        s_pending = null;
        return failed;
    }

    internal static void Reset()
    {
        Launcher = null;
        s_pending?.Dispose();
        s_pending = null;
    }
}
