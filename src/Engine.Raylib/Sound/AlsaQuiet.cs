using System.Runtime.InteropServices;

namespace Gemfall.Engine.Raylib;

/// <summary>
/// On Linux without a sound card, ALSA prints dozens of lines to stderr while the audio device is
/// probed. The game already says once that it runs silent, so ALSA's own error printer is muted.
/// </summary>
internal static unsafe class AlsaQuiet
{
    [DllImport("libasound.so.2")]
    static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    // ALSA's handler is variadic; the fixed arguments are all we take, which the C calling convention allows.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static void Ignore(sbyte* file, int line, sbyte* function, int err, sbyte* format) { }

    public static void Install()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { snd_lib_error_set_handler(&Ignore); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // no ALSA library: nothing will print either
        }
    }
}
