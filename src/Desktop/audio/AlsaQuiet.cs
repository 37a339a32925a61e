using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace DrivingSchool.Desktop.Audio;

/// <summary>
/// On a machine without a sound card, ALSA prints a screenful of configuration errors to stderr while the
/// sound device is probed, burying the game's own messages. This hands ALSA an error handler that says
/// nothing; the outcome still reaches the log through raylib ("no sound device"). Does nothing off Linux
/// or without libasound.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool _done;

    public static void Install()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        // The handler is variadic in C; a callee that never reads its variable arguments may ignore them.
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
