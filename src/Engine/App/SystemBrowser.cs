using System.Diagnostics;

namespace Gemfall.Engine;

/// <summary>
/// Hands a link to the desktop's opener: the program named by $BROWSER when it is set (the usual
/// convention on Unix; "%s" in it stands for the link), else xdg-open, open, or the Windows shell.
/// </summary>
public sealed class SystemBrowser : IBrowser
{
    /// <summary>An opener that is still running after this long has handed the link to a browser.</summary>
    static readonly TimeSpan GiveUpWindow = TimeSpan.FromSeconds(3);

    public void Open(Uri url) => _ = OpenAsync(url);

    public async Task<bool> OpenAsync(Uri url)
    {
        Process? p;
        string opener;
        try
        {
            var psi = StartInfo(url);
            opener = psi.FileName;
            p = Process.Start(psi);
        }
        catch (Exception e)
        {
            Log.Warning($"Could not open {url}: {e.Message}");
            return false;
        }
        if (p is null) return true; // the Windows shell took it over
        using (p)
        {
            if (p.StartInfo.RedirectStandardOutput) { p.OutputDataReceived += (_, _) => { }; p.BeginOutputReadLine(); }
            if (p.StartInfo.RedirectStandardError) { p.ErrorDataReceived += (_, _) => { }; p.BeginErrorReadLine(); }
            using var soon = new CancellationTokenSource(GiveUpWindow);
            try
            {
                await p.WaitForExitAsync(soon.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return true;
            }
            if (p.ExitCode == 0) return true;
            Log.Warning($"Could not open {url}: {Path.GetFileName(opener)} exited with code {p.ExitCode}");
            return false;
        }
    }

    static ProcessStartInfo StartInfo(Uri url)
    {
        var link = url.AbsoluteUri;
        var chosen = Environment.GetEnvironmentVariable("BROWSER")?.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
        ProcessStartInfo psi;
        if (!string.IsNullOrEmpty(chosen))
        {
            // The link goes as one argument, never through a shell.
            var words = chosen.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            psi = new ProcessStartInfo(words[0]) { UseShellExecute = false };
            bool placed = false;
            foreach (var w in words.Skip(1))
            {
                placed |= w.Contains("%s", StringComparison.Ordinal);
                psi.ArgumentList.Add(w.Replace("%s", link, StringComparison.Ordinal));
            }
            if (!placed) psi.ArgumentList.Add(link);
        }
        else if (OperatingSystem.IsWindows()) return new ProcessStartInfo(link) { UseShellExecute = true };
        else
        {
            psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(link);
        }
        psi.RedirectStandardError = true;
        psi.RedirectStandardOutput = true;
        return psi;
    }
}
