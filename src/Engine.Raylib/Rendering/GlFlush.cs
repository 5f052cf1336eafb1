using System.Runtime.InteropServices;

namespace Quelvar.Engine.RaylibHost;

/// <summary>glFlush, which raylib does not export: hands the queued GL work to the driver now.</summary>
internal static class GlFlush
{
    private static bool _missing;

    [DllImport("libGL.so.1", EntryPoint = "glFlush")]
    private static extern void Native();

    public static void Flush()
    {
        if (_missing) return;
        try { Native(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without it the work still starts at the swap, only later.
            _missing = true;
        }
    }
}
