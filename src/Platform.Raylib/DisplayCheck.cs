using System.Runtime.InteropServices;

namespace CardTable.Platform.RaylibBackend;

/// <summary>
/// Finds out whether a window can be opened. Opening a window with no display kills the process
/// inside the native library, so this is asked before the window is made.
/// </summary>
public static class DisplayCheck
{
    private static readonly Lazy<string?> answer = new(Ask, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Null when an X display answers; otherwise why a window cannot be opened. Asked once per
    /// process: Xlib may not be called from several threads at once (test discovery does that).</summary>
    public static string? Problem() => answer.Value;

    private static unsafe string? Ask()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display: DISPLAY is not set (run under xvfb-run, or use --headless)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "no display: libX11.so.6 is not installed";
        var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var handle = open(IntPtr.Zero);
        if (handle == IntPtr.Zero) return $"no display: cannot connect to DISPLAY={display}";
        close(handle);
        return null;
    }

    public static bool IsAvailable => Problem() == null;
}
