using System.Runtime.InteropServices;

namespace Gravenhold.Engine.Raylib;

/// <summary>
/// Whether a window can be opened at all. On Linux the window library takes the process down when it cannot reach
/// an X display, so the display is tried here first (opened and closed again) and a missing one is reported.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Null when a window can be tried; otherwise why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "there is no display (DISPLAY is not set)";
        IntPtr lib = IntPtr.Zero;
        foreach (var name in new[] { "libX11.so.6", "libX11.so" })
            if (NativeLibrary.TryLoad(name, out lib)) break;
        if (lib == IntPtr.Zero) return "the X11 library (libX11) is not installed";
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
                return "the X11 library (libX11) is not usable";
            var handle = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)open)(IntPtr.Zero);
            if (handle == IntPtr.Zero) return $"the display {display} cannot be opened";
            ((delegate* unmanaged[Cdecl]<IntPtr, int>)close)(handle);
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
        return StartWindowSystem();
    }

    /// <summary>
    /// Starts the window library's windowing layer ahead of the window (the window's own start then finds it
    /// running). A display that is there but refuses it (no extension it needs, a server going away) is reported
    /// here instead of bringing the process down.
    /// </summary>
    private static string? StartWindowSystem()
    {
        try
        {
            var entry = WindowLibrary.Find(["glfwInit"]);
            if (entry == null) return null;
            int ok = ((delegate* unmanaged[Cdecl]<int>)entry["glfwInit"])();
            return ok != 0 ? null : "the display refused the window system";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
        {
            return null;
        }
    }
}
