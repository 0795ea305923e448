using System.Runtime.InteropServices;

namespace CardTable.Platform.RaylibBackend;

/// <summary>
/// Loads the OpenGL libraries and Mesa's driver on a worker thread while the main thread prepares the window:
/// linking them (the software driver brings LLVM with it) is a large part of the window's creation, and a library
/// that is already loaded is only counted again when the window asks for it. They are loaded as Mesa loads them
/// (every symbol bound at once, visible to the libraries loaded after them), so nothing is left to the main thread.
/// A library that is missing is skipped: the window then loads what it finds, as it always did.
/// </summary>
public static class GlDriverPreload
{
    private const int RTLD_NOW = 2, RTLD_GLOBAL = 0x100;

    private static Task? loading;

    [DllImport("libc.so.6", EntryPoint = "dlopen")]
    private static extern IntPtr DlOpen(string file, int mode);

    /// <summary>Starts the loading once; on systems other than Linux it does nothing.</summary>
    public static void Start()
    {
        if (!OperatingSystem.IsLinux() || loading != null) return;
        loading = Task.Run(Load);
    }

    /// <summary>The libraries in the order the window loads them: the GL dispatch library, Mesa's GLX and the
    /// DRI driver. Mesa's DRI drivers are one file under many names, so the software one stands for all.</summary>
    internal static IEnumerable<string> Libraries()
    {
        yield return "libGLX.so.0";
        yield return "libGLX_mesa.so.0";
        var dirs = (Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH") ?? "")
            .Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Concat(new[] { "/usr/lib/x86_64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri" });
        var driver = dirs.Select(d => Path.Combine(d, "swrast_dri.so")).FirstOrDefault(File.Exists);
        if (driver != null) yield return driver;
    }

    private static void Load()
    {
        try
        {
            foreach (var lib in Libraries()) DlOpen(lib, RTLD_NOW | RTLD_GLOBAL);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // no C library to ask: the window loads its libraries itself
        }
    }
}
