using System.Runtime.InteropServices;

namespace Gravenhold.Engine.Raylib;

/// <summary>
/// Whether a window can be opened at all. On Linux the window library takes the process down when it cannot reach
/// an X display, so its window system is started here first, and when that fails the display is tried (opened and
/// closed again) to report why.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Null when a window can be tried; otherwise why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "there is no display (DISPLAY is not set)";
        // The window system's start opens the display itself and fails without harm when it cannot: the display is
        // tried on its own only when that start failed, to say why, or could not be tried.
        bool? started = StartWindowSystem();
        if (started == true) return null;
        if (DisplayProblem(display) is string problem) return problem;
        return started == false ? "the display refused the window system" : null;
    }

    /// <summary>Why the display cannot be reached (opened and closed again), or null when it can.</summary>
    private static string? DisplayProblem(string display)
    {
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
        return null;
    }

    /// <summary>
    /// Starts the window library's windowing layer ahead of the window (the window's own start then finds it
    /// running): true when it started, false when the display could not be opened or refused it (no extension it
    /// needs, a server going away), which is reported instead of bringing the process down, and null when its start
    /// could not be found in the library.
    /// </summary>
    private static bool? StartWindowSystem()
    {
        try
        {
            var entry = WindowLibrary.Find(["glfwInit"]);
            if (entry == null) return null;
            return ((delegate* unmanaged[Cdecl]<int>)entry["glfwInit"])() != 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
        {
            return null;
        }
    }
}
