using System.Runtime.InteropServices;

namespace Gravenhold.Engine.Raylib;

/// <summary>
/// The C library's heap. Loading the fonts and packing the atlas frees many megabytes of images on the CPU once
/// they are on the GPU; the C library keeps freed memory for reuse, so it is handed back to the system once.
/// </summary>
internal static partial class NativeHeap
{
    /// <summary>Returns the heap's free pages to the system where the C library can (glibc); elsewhere nothing.</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its heap stays as it is.
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
