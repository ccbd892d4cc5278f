using System.Runtime.InteropServices;

namespace Bowling.Engine.Storage;

/// <summary>What sits at a path, told without opening it (opening a named pipe would wait for a writer).</summary>
internal enum FileKind
{
    Missing,
    Regular,
    Directory,

    /// <summary>A pipe, a device, a socket or a link that leads nowhere: nothing a settings file can be.</summary>
    Other,
}

internal static partial class FileKinds
{
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int DirectoryType = 0x4000;

    /// <summary>The kind of the file at <paramref name="path"/>, following links.</summary>
    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsWindows()) return ManagedKind(path);
        try
        {
            if (Stat(path, out var mode)) return (mode & TypeMask) switch
            {
                RegularType => FileKind.Regular,
                DirectoryType => FileKind.Directory,
                _ => FileKind.Other,
            };
            // A link whose target is gone still occupies the name.
            return LStat(path, out _) ? FileKind.Other : FileKind.Missing;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return ManagedKind(path);
        }
    }

    private static FileKind ManagedKind(string path) =>
        File.Exists(path) ? FileKind.Regular : System.IO.Directory.Exists(path) ? FileKind.Directory : FileKind.Missing;

    // The runtime's own portable stat: its mode field keeps the same type bits on every Unix.
    private static unsafe bool Stat(string path, out int mode)
    {
        var status = stackalloc byte[StatusSize];
        var ok = SystemNative_Stat(path, status) == 0;
        mode = ok ? *(int*)(status + ModeOffset) : 0;
        return ok;
    }

    private static unsafe bool LStat(string path, out int mode)
    {
        var status = stackalloc byte[StatusSize];
        var ok = SystemNative_LStat(path, status) == 0;
        mode = ok ? *(int*)(status + ModeOffset) : 0;
        return ok;
    }

    // Larger than the runtime's status record on every platform; the mode follows one 32-bit flags field.
    private const int StatusSize = 512;
    private const int ModeOffset = 4;

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int SystemNative_Stat(string path, byte* status);

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_LStat", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int SystemNative_LStat(string path, byte* status);
}
