using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// Writes and reads the game's record files under the persistent data folder, delegating the
/// encoding to <see cref="saveLoadMethod"/>. A save goes to a temporary file that replaces the old
/// one only once it is complete on disk, so a crash leaves the old record or the new one, never half
/// of one. A file that is there but yields no record of the asked type is kept aside, not lost; so is
/// anything that is not a regular file of at most <see cref="MaxFileBytes"/> (it is never opened).
/// </summary>
public static class TKSaveLoadManager
{
    public static ITKSaveLoadManagerMethod saveLoadMethod = new TKSaveLoadManagerMethodBinaryEncrypted();

    const string _baseFolderName = "/TKData/";
    const string _defaultFolderName = "TKSaveLoadManager";
    const string TempSuffix = ".tmp";
    const string DamagedSuffix = ".damaged-";

    /// <summary>The records are well under 1 KB; anything past this is not one of them.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>
    /// Opens the temporary file of a save. Write-through makes the bytes durable before the file
    /// replaces the old one. Tests put a failing stream here.
    /// </summary>
    internal static Func<string, Stream> openForWriting = path =>
        new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough);

    public static string DetermineSavePath(string folderName = _defaultFolderName) =>
        Application.persistentDataPath + _baseFolderName + folderName + "/";

    public static string DetermineSaveFileName(string fileName) => fileName;

    public static void Save(object saveObject, string fileName, string foldername = _defaultFolderName)
    {
        string path = DetermineSavePath(foldername);
        if (!Directory.Exists(path)) Directory.CreateDirectory(path);
        string target = path + fileName;
        string temp = target + TempSuffix;
        try
        {
            using (var file = openForWriting(temp))
                saveLoadMethod.Save(saveObject, file); // the method closes the file; closing twice is harmless
            File.Move(temp, target, overwrite: true); // one rename: readers see the old file or the new one
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static object? Load(Type objectType, string fileName, string foldername = _defaultFolderName)
    {
        string path = DetermineSavePath(foldername);
        string full = path + fileName;
        if (!Directory.Exists(path) || !RegularFile.AnythingAt(full)) return null;

        object? result = null;
        if (RegularFile.Refusal(full, MaxFileBytes) is { } refusal)
            Log.Warning("[MMSaveLoadManager] " + fileName + " " + refusal);
        else if (RegularFile.ReadAtMost(full, MaxFileBytes) is not { } bytes)
            Log.Warning("[MMSaveLoadManager] " + fileName + " has grown past " + MaxFileBytes + " bytes");
        else
        {
            try
            {
                result = saveLoadMethod.Load(objectType, new MemoryStream(bytes, writable: false));
            }
            catch (SaveFileDecodeException e)
            {
                Log.Warning("[MMSaveLoadManager] " + fileName + " does not decode: " + e.Message);
            }
        }
        if (result is not null && !objectType.IsInstanceOfType(result))
        {
            Log.Warning("[MMSaveLoadManager] " + fileName + " holds a " + result.GetType().Name + ", not a " + objectType.Name);
            result = null;
        }
        // The owners answer a missing record by writing a fresh one: move this one out of its way first.
        if (result is null) KeepAside(full, fileName);
        return result;
    }

    public static void DeleteSave(string fileName, string folderName = _defaultFolderName)
    {
        string full = DetermineSavePath(folderName) + fileName;
        if (!File.Exists(full)) return;
        File.SetAttributes(full, FileAttributes.Normal);
        File.Delete(full);
    }

    public static void DeleteSaveFolder(string folderName = _defaultFolderName)
    {
        string path = DetermineSavePath(folderName);
        if (Directory.Exists(path)) DeleteDirectory(path);
    }

    /// <summary>
    /// Deletes a folder with everything in it, read-only files included. A link inside it is deleted as a
    /// link: what it points to (a damaged record kept aside may be a link to a folder elsewhere) stays.
    /// </summary>
    public static void DeleteDirectory(string target_dir)
    {
        foreach (var file in Directory.GetFiles(target_dir))
        {
            if (new FileInfo(file).LinkTarget is null) File.SetAttributes(file, FileAttributes.Normal);
            File.Delete(file);
        }
        foreach (var dir in Directory.GetDirectories(target_dir))
        {
            if (new DirectoryInfo(dir).LinkTarget is not null) Directory.Delete(dir); // the link, not its folder
            else DeleteDirectory(dir);
        }
        Directory.Delete(target_dir, false);
    }

    static void KeepAside(string full, string fileName)
    {
        try
        {
            string aside = full + DamagedSuffix + Clock.UtcNowTicks;
            for (int n = 1; RegularFile.AnythingAt(aside); n++) aside = full + DamagedSuffix + Clock.UtcNowTicks + "-" + n;
            // a folder (or a link to one) is renamed as one; so is anything else: a pipe, a link, a file
            if (Directory.Exists(full)) Directory.Move(full, aside);
            else File.Move(full, aside);
            Log.Warning("[MMSaveLoadManager] The unreadable " + fileName + " is kept as " + Path.GetFileName(aside));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[MMSaveLoadManager] Could not keep the unreadable " + fileName + " aside: " + e.Message);
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
