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
            l(uri!);
            return true;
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
            using Process? p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e)
        {
            Log.Warning("Could not open address: " + e.Message);
            return false;
        }
    }

    internal static void Reset() => Launcher = null;
}
