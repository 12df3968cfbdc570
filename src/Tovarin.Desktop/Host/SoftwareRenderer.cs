using System.Runtime.InteropServices;

namespace Tovarin.Desktop.Host;

/// <summary>
/// Settings for Mesa's software renderer (llvmpipe), made before the GL context exists; a real GPU's
/// driver ignores them. A setting the user made in the environment wins.
/// </summary>
internal static partial class SoftwareRenderer
{
    // llvmpipe starts a rasteriser thread per core. The game's frames redraw a few small rectangles, and
    // beyond four threads the handing out of that work costs more CPU than it saves (8.2 ms a frame of a
    // running match with 15 threads, 5.8 with 4, at the same 60 frames a second).
    private const int Threads = 4;

    public static void Configure()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            SetEnv("LP_NUM_THREADS", Math.Min(Threads, Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without libc's setenv the renderer keeps its own choice.
        }
    }

    // The native environment: Environment.SetEnvironmentVariable changes only .NET's copy on Linux.
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
