using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Bowling.Engine.Audio;

/// <summary>
/// Keeps the Linux sound library's messages off the terminal: probing for a device on a machine
/// without a sound card prints dozens of lines to standard error, and the game already says it runs silent.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static int _silenced;

    public static void Silence()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref _silenced, 1) == 1) return;
        // The same library the audio device loads later; without it there is nothing to silence.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)set)(&Ignore);
    }

    // The library calls this with further variadic arguments after the format; they are left unread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
