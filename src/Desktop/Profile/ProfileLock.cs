namespace Gemfall.Desktop;

/// <summary>
/// One process per profile: an exclusive lock on a file in the profile's data folder, held for the
/// life of the process. Two processes on one folder would each load the record files and the last
/// to save would win. The operating system drops the lock when the process ends however it ends, so
/// a crash never leaves a stale lock behind; the file itself stays and means nothing on its own.
/// </summary>
public sealed class ProfileLock : IDisposable
{
    public const string FileName = "gemfall.lock";

    public const string AlreadyOpenMessage = "Gemfall is already open with this profile.";
    public const string SecondProfileHint = "To play a second player beside it, start Gemfall with --profile NAME.";

    readonly FileStream _file;

    ProfileLock(FileStream file) => _file = file;

    public string Path => _file.Name;

    /// <summary>How long a start waits for a lock being let go: the game started again just as it quits.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Takes the lock of <paramref name="dataFolder"/> (creating the folder and the lock file when
    /// missing), or null when another process holds it for longer than <see cref="Patience"/>. An
    /// existing lock file is opened as it is, so a refused start changes nothing on disk.
    /// </summary>
    public static ProfileLock? TryAcquire(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        var lockPath = System.IO.Path.Combine(dataFolder, FileName);
        var until = DateTime.UtcNow + Patience;
        while (true)
        {
            try
            {
                // FileShare.None is an exclusive, non-blocking lock: flock on Unix, a share mode on Windows.
                return new ProfileLock(new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException) when (File.Exists(lockPath))
            {
                if (DateTime.UtcNow >= until) return null;
                Thread.Sleep(50);
            }
        }
    }

    public void Dispose() => _file.Dispose();
}
