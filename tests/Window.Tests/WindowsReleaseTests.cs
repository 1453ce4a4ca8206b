using System.Diagnostics;

namespace Gemfall.Window.Tests;

/// <summary>
/// The Windows release as a player gets it: its folder holds nothing for developers and no other
/// system's programs, Gemfall.exe is a windowed program that still prints its flags in a console,
/// and started under Wine it draws its login screen. The folder is the one .ci/run publishes
/// (GEMFALL_WINDOWS_RELEASE); Wine is Debian's wine64.
/// </summary>
/// <remarks>
/// The embedded server stays off under Wine: the runtime's W^X code mapping fails there when a
/// collected dynamic method is freed ("Internal CLR error (0x80131506)" in DestroyScout.Finalize),
/// which a ten-line Kestrel program shows as well; on Windows it does not happen.
/// </remarks>
[Collection("World")]
public sealed class WindowsReleaseTests
{
    static readonly string? Folder = Environment.GetEnvironmentVariable("GEMFALL_WINDOWS_RELEASE");
    static readonly string? Wine = new[] { "/usr/lib/wine/wine64", "/usr/bin/wine64", "/usr/bin/wine" }.FirstOrDefault(File.Exists);

    static string? MissingReason() =>
        Folder is null ? "no Windows release to check: set GEMFALL_WINDOWS_RELEASE to its folder (as .ci/run does)"
        : !File.Exists(Path.Combine(Folder, "Gemfall.exe")) ? $"no Gemfall.exe in {Folder}"
        : null;

    [SkippableFact]
    public void The_folder_holds_the_game_for_Windows_only_without_symbols_or_documentation_files()
    {
        Skip.If(MissingReason() is not null, MissingReason());
        var files = Directory.GetFiles(Folder!, "*", SearchOption.AllDirectories);
        Assert.DoesNotContain(files, f => Path.GetExtension(f) is ".pdb" or ".xml" or ".dbg");
        // ELF (Linux) and Mach-O (macOS) programs or libraries by their first bytes
        Assert.DoesNotContain(files, f => Magic(f) is 0x464C457F or 0xFEEDFACF or 0xCFFAEDFE or 0xBEBAFECA);
        Assert.DoesNotContain(files, f => Path.GetFileName(f).StartsWith("Gemfall.Server", StringComparison.Ordinal) && !f.EndsWith(".dll", StringComparison.Ordinal));
        Assert.Equal(2, PeSubsystem(Path.Combine(Folder!, "Gemfall.exe"))); // IMAGE_SUBSYSTEM_WINDOWS_GUI: no console window
    }

    [SkippableFact]
    public void Under_Wine_it_prints_its_flags_and_draws_the_login_screen()
    {
        Skip.If(MissingReason() is not null, MissingReason());
        Skip.If(Wine is null, "Wine is missing (Debian's wine64)");
        Skip.If(PrivateXDisplay.UnavailableReason is not null, PrivateXDisplay.UnavailableReason);
        using var run = new GameRun();
        using var display = new PrivateXDisplay();
        var prefix = Path.Combine(run.Folder, "wine");

        var help = RunWine(prefix, display.Name, "--help");
        Assert.True(help.code == 0, $"--help exited {help.code}:\n{help.output}");
        Assert.Contains("Usage: Gemfall [options]", help.output);

        var shot = Path.Combine(run.Folder, "login.png");
        var game = RunWine(prefix, display.Name, "--set", "EmbeddedServer=false", "--frames", "120",
            "--screenshot-at", "1.5=Z:" + shot.Replace('/', '\\'), "--data-dir", "Z:" + run.DataDir.Replace('/', '\\'));
        Assert.True(game.code == 0, $"exit {game.code}:\n{game.output}");
        Assert.Contains("First interactive frame", game.output);
        var dir = Path.Combine(AppContext.BaseDirectory, "artifacts", "windows-release");
        Directory.CreateDirectory(dir);
        File.Copy(shot, Path.Combine(dir, "login.png"), overwrite: true);
        var png = Png.Load(shot);
        var guest = SceneLayout.Of("Main", "PlayButton")["PlayButton"];
        Assert.True(png.IsNear(guest.x + guest.w - 24, guest.y + guest.h / 2, Png.Rgb("#FFB938")), "no guest button on the login screen");
        Assert.True(png.DistinctColours() > 20, "the login screen is nearly blank");
    }

    static (int code, string output) RunWine(string prefix, string display, params string[] args)
    {
        var psi = new ProcessStartInfo(Wine!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Folder!,
        };
        psi.ArgumentList.Add(Path.Combine(Folder!, "Gemfall.exe"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["WINEPREFIX"] = prefix;
        psi.Environment["WINEDEBUG"] = "-all";
        psi.Environment["WINEDLLOVERRIDES"] = "mshtml=;winedbg.exe=d"; // no Gecko installer, no debugger window on a crash
        psi.Environment["DISPLAY"] = display;
        // Wine cannot free the runtime's double-mapped code of a collected dynamic method: such a finalizer now
        // and then ends the program at a random GC ("Internal CLR error"). Without the double mapping it runs.
        psi.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(4)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("Wine did not end within 4 minutes:\n" + output.Result + errors.Result);
        }
        p.WaitForExit();
        return (p.ExitCode, output.Result + errors.Result);
    }

    static uint Magic(string path)
    {
        using var f = File.OpenRead(path);
        var b = new byte[4];
        return f.Read(b) == 4 ? BitConverter.ToUInt32(b) : 0;
    }

    /// <summary>The Subsystem field of a PE file's optional header.</summary>
    static int PeSubsystem(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int pe = BitConverter.ToInt32(bytes, 0x3C);
        return BitConverter.ToUInt16(bytes, pe + 24 + 68);
    }
}
