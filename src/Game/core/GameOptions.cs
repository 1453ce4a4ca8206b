using System.Text.Json;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>The player's options: sound, the three volumes, screen shake, full screen, hints and whether the tutorial was seen, kept as a small file in the data folder.</summary>
public sealed class GameOptions
{
    public const string FileName = "options.json";

    public bool soundOn { get; set; } = true;
    public bool fullScreen { get; set; }
    public float masterVolume { get; set; } = 1f;
    public float musicVolume { get; set; } = 0.7f;
    public float effectsVolume { get; set; } = 1f;
    public bool screenShake { get; set; } = true;
    /// <summary>Show a move after the player has been idle on a settled board.</summary>
    public bool hintsOn { get; set; } = true;
    /// <summary>The profile has played its first round past the tutorial (files from before it lack the field: not seen).</summary>
    public bool tutorialSeen { get; set; }

    public static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    /// <summary>The saved options, or the defaults when there is no file or it cannot be read.</summary>
    public static GameOptions Load()
    {
        var path = FilePath;
        if (!RegularFile.AnythingAt(path)) return new GameOptions();
        if (RegularFile.Refusal(path, RegularFile.SmallFileBytes) is { } refusal)
        {
            Log.Warning($"Options file {refusal}, using defaults");
            return new GameOptions();
        }
        try
        {
            var bytes = RegularFile.ReadAtMost(path, RegularFile.SmallFileBytes) ?? [];
            return JsonSerializer.Deserialize<GameOptions>(bytes) ?? new GameOptions();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("Options file unreadable, using defaults: " + e.Message);
            return new GameOptions();
        }
    }

    /// <summary>Writes the file; false (with a warning) when the data folder cannot be written.</summary>
    public bool Save()
    {
        try
        {
            // Through a temporary file, so a crash mid-write never leaves a half file behind.
            var path = FilePath;
            var temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(this));
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Options not saved: " + e.Message);
            return false;
        }
    }

    // A hand-edited file may hold anything: out-of-range volumes are clamped, non-numbers give the default.
    static float Volume(float v, float fallback) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;
    /// <summary>Records that the tutorial has been seen, keeping whatever else the file holds now.</summary>
    public static void MarkTutorialSeen()
    {
        var options = Load();
        if (options.tutorialSeen) return;
        options.tutorialSeen = true;
        options.Save();
    }

    /// <summary>Puts the options into effect: the master sound switch and the window's full-screen flag.</summary>
    public void Apply()
    {
        Audio.muted = !soundOn;
        Audio.masterVolume = masterVolume = Volume(masterVolume, 1f);
        Audio.musicVolume = musicVolume = Volume(musicVolume, 0.7f);
        Audio.effectsVolume = effectsVolume = Volume(effectsVolume, 1f);
        Camera.drawOffsetEnabled = screenShake;
        if (Screen.fullScreen != fullScreen) Screen.fullScreen = fullScreen;
    }
}
