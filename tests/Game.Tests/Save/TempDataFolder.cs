using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Save;

/// <summary>
/// A fresh world whose persistent data folder is a temporary one, with the game's own save method
/// and settings; everything is put back on dispose so no test touches the real data folder.
/// </summary>
public abstract class TempDataFolder : IDisposable
{
    protected readonly string DataPath = Path.Combine(Path.GetTempPath(), "gemfall-save-" + Guid.NewGuid().ToString("N"));
    protected readonly LogCapture Log;
    readonly ITKSaveLoadManagerMethod _method = TKSaveLoadManager.saveLoadMethod;
    readonly Func<string, Stream> _open = TKSaveLoadManager.openForWriting;
    readonly IClock _clock = Clock.current;

    protected TempDataFolder()
    {
        World.Reset();
        World.rethrowHookErrors = true;
        Directory.CreateDirectory(DataPath);
        Application.Configure(null, DataPath);
        TKSaveLoadManager.saveLoadMethod = new TKSaveLoadManagerMethodBinaryEncrypted();
        Log = new LogCapture();
    }

    /// <summary>Where the game's files lie: TKData/TKData/ under the data folder.</summary>
    protected string GameFile(string name) => Path.Combine(DataPath, "TKData", "TKData", name);

    public virtual void Dispose()
    {
        Log.Dispose();
        TKSaveLoadManager.saveLoadMethod = _method;
        TKSaveLoadManager.openForWriting = _open;
        Clock.current = _clock;
        World.Reset();
        if (Directory.Exists(DataPath)) TKSaveLoadManager.DeleteDirectory(DataPath);
        GC.SuppressFinalize(this);
    }
}
