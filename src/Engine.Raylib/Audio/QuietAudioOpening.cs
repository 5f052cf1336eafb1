using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quelvar.Engine.RaylibHost;

/// <summary>
/// Opens the audio device without the sound libraries' own chatter: with no sound card, ALSA prints dozens of
/// configuration errors and raylib a warning before the game can say in one line that it plays silently.
/// QUELVAR_RAYLIB_LOG=1 keeps them for diagnosis.
/// </summary>
internal static class QuietAudioOpening
{
    public static void InitAudioDevice()
    {
        bool verbose = Environment.GetEnvironmentVariable("QUELVAR_RAYLIB_LOG") == "1";
        if (verbose)
        {
            Raylib.InitAudioDevice();
            return;
        }
        SilenceAlsa();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try { Raylib.InitAudioDevice(); }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
    }

    private static unsafe void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { snd_lib_error_set_handler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&IgnoreAlsaError); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    // ALSA's handler is variadic; the extra arguments are never read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void IgnoreAlsaError(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(IntPtr handler);
}
