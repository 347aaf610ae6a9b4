using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Fireline.Desktop;

/// <summary>
/// Keeps ALSA's own error lines off stderr. On a machine without a sound card, opening the audio device makes ALSA
/// print some thirty "ALSA lib ..." lines of its probing; the game says in one line that it plays without sound,
/// which is all a player needs. ALSA is the library raylib's audio opens, so its handler is set in the same copy.
/// </summary>
static unsafe class AlsaErrors
{
    static bool silenced;

    public static void Silence()
    {
        if (silenced || !OperatingSystem.IsLinux()) return;
        silenced = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out nint alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out nint export)) return;
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)export;
        setHandler(&Ignore);
    }

    // The handler is variadic in C; the fixed arguments come in the same registers either way and the rest are not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
