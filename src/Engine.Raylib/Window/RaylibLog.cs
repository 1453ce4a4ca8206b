using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gemfall.Engine.Raylib;

/// <summary>Sends Raylib's own messages (warnings and errors only) to the engine log instead of stdout.</summary>
internal static unsafe class RaylibLog
{
    public static void Install()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = "raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            if (level >= (int)TraceLogLevel.Error) Log.Error(message);
            else if (level >= (int)TraceLogLevel.Warning) Log.Warning(message);
        }
        catch
        {
            // An exception must never cross back into native code.
        }
    }
}
