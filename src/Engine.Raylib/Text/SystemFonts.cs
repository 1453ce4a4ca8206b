using System.Diagnostics;

namespace Gemfall.Engine.Raylib;

/// <summary>Finds a TrueType font on this system: fontconfig on Linux, the usual folders elsewhere.</summary>
public static class SystemFonts
{
    /// <summary>The regular and the bold face; either may be missing.</summary>
    public static (string? regular, string? bold) Find()
    {
        if (OperatingSystem.IsWindows())
        {
            var dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            return (FirstExisting(Path.Combine(dir, "segoeui.ttf"), Path.Combine(dir, "arial.ttf")),
                    FirstExisting(Path.Combine(dir, "segoeuib.ttf"), Path.Combine(dir, "arialbd.ttf")));
        }
        if (OperatingSystem.IsMacOS())
        {
            return (FirstExisting("/System/Library/Fonts/Supplemental/Arial.ttf", "/Library/Fonts/Arial.ttf", "/System/Library/Fonts/Geneva.ttf"),
                    FirstExisting("/System/Library/Fonts/Supplemental/Arial Bold.ttf", "/Library/Fonts/Arial Bold.ttf"));
        }
        var regular = FontConfigMatch("sans") ?? FirstExisting(
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf",
            "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf");
        var bold = FontConfigMatch("sans:bold") ?? FirstExisting(
            "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf");
        // fontconfig answers with the regular face when there is no bold one; faux bold is better than none
        if (bold is not null && bold == regular) bold = null;
        return (regular, bold);
    }

    /// <summary>Asks fc-match for a pattern; only TrueType and OpenType files that exist count.</summary>
    public static string? FontConfigMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(5000))
            {
                p.Kill(entireProcessTree: true);
                return null;
            }
            var file = output.Result.Trim();
            return IsUsable(file) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig here
        }
    }

    static bool IsUsable(string file) =>
        file.Length > 0 && File.Exists(file) &&
        (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));

    static string? FirstExisting(params string[] paths) => paths.FirstOrDefault(IsUsable);
}
