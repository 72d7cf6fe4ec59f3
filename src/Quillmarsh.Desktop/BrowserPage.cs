using System.ComponentModel;
using System.Diagnostics;
using Quillmarsh.Services;

namespace Quillmarsh.Desktop;

/// <summary>
/// Opens a page in the default browser: xdg-open on Linux, open on macOS, the shell's open call on Windows.
/// The address goes as one argument, never through a shell, and only http and https addresses reach here.
/// </summary>
public sealed class BrowserPage : IPageOpener
{
    public bool TryOpen(Uri address, out string error)
    {
        error = "";
        if (address.Scheme != Uri.UriSchemeHttps && address.Scheme != Uri.UriSchemeHttp)
        {
            error = "only web addresses are opened";
            return false;
        }
        try
        {
            if (OperatingSystem.IsWindows())
            {
                using var _ = Process.Start(new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true });
                return true;
            }
            string tool = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var path = ProcessRunner.Find(tool);
            if (path == null)
            {
                error = $"{tool} is not installed";
                return false;
            }
            var start = new ProcessStartInfo(path) { UseShellExecute = false };
            start.ArgumentList.Add(address.AbsoluteUri);
            // the browser outlives us; we do not wait for it
            using var p = Process.Start(start);
            if (p == null) error = $"{tool} did not start";
            return p != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            error = e.Message;
            return false;
        }
    }
}
