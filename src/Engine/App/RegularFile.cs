namespace Gemfall.Engine;

/// <summary>
/// Reading small files of the data folder that someone may have replaced by something else: a named
/// pipe (opening it waits for a writer forever), a folder, a device behind a link (endless bytes) or a
/// huge file. Only a regular file of a sane size is opened, and at most that size is read.
/// </summary>
public static class RegularFile
{
    /// <summary>A limit for the data folder's small files (settings, stored tokens), far above what they hold.</summary>
    public const long SmallFileBytes = 1024 * 1024;

    /// <summary>
    /// Why <paramref name="path"/> is not a regular file of 1 to <paramref name="maxBytes"/> bytes
    /// (links followed), or null when it is. Pipes, sockets and devices report no length, so the
    /// empty-length rule keeps them shut without opening them; an empty file holds no record either.
    /// </summary>
    public static string? Refusal(string path, long maxBytes)
    {
        try
        {
            if (Directory.Exists(path)) return "is a folder";
            FileSystemInfo target = new FileInfo(path);
            if (target.LinkTarget is not null) target = target.ResolveLinkTarget(returnFinalTarget: true) ?? target;
            if (target is not FileInfo file || !file.Exists) return "is a link to nothing readable";
            if (file.Length == 0) return "is empty or not a regular file";
            if (file.Length > maxBytes) return $"is {file.Length} bytes, more than {maxBytes}";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot be examined: " + e.Message;
        }
    }

    /// <summary>The bytes of a file that passed <see cref="Refusal"/>, or null when it has grown past <paramref name="maxBytes"/> since.</summary>
    public static byte[]? ReadAtMost(string path, long maxBytes)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = file.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > maxBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>Whether anything at all (a file, a folder, a link, even a broken one) is at <paramref name="path"/>.</summary>
    public static bool AnythingAt(string path)
    {
        var info = new FileInfo(path);
        return info.Exists || info.LinkTarget is not null || Directory.Exists(path);
    }
}
