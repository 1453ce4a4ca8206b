using System.Diagnostics;

namespace Gemfall.Engine;

/// <summary>Hands a link to the desktop's opener (xdg-open, open, or the Windows shell).</summary>
public sealed class SystemBrowser : IBrowser
{
    public void Open(Uri url)
    {
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo(url.AbsoluteUri) { UseShellExecute = true };
            else
            {
                // The link goes as one argument, never through a shell.
                psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                psi.ArgumentList.Add(url.AbsoluteUri);
                psi.RedirectStandardError = true;
                psi.RedirectStandardOutput = true;
            }
            Process.Start(psi)?.Dispose();
        }
        catch (Exception e)
        {
            Log.Warning($"Could not open {url}: {e.Message}");
        }
    }
}
