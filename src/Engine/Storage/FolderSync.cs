using System.Runtime.InteropServices;

namespace Bowling.Engine.Storage;

/// <summary>Flushes a folder's entries, so a file renamed into it survives a power cut under its new name.</summary>
internal static partial class FolderSync
{
    public static void Flush(string folder)
    {
        // Windows commits a rename with the file itself.
        if (OperatingSystem.IsWindows()) return;
        try
        {
            var fd = open(folder, 0);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the C library the rename is still atomic, only not yet durable.
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc")]
    private static partial int fsync(int fd);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
