using System.Runtime.InteropServices;

namespace Gravenhold.Engine.Raylib;

/// <summary>
/// The few OpenGL calls the drawing needs that the Raylib layer does not offer (the stencil, waiting for the GPU).
/// A missing GL library only loses their effect, never the frame.
/// </summary>
internal static partial class Gl
{

    public const uint StencilTest = 0x0B90;
    public const uint Equal = 0x0202;
    public const uint Keep = 0x1E00;
    public const uint Increment = 0x1E02;
    public const uint StencilBufferBit = 0x0400;

    private static bool _failed;

    [LibraryImport("GL", EntryPoint = "glEnable")]
    private static partial void EnableNative(uint cap);

    [LibraryImport("GL", EntryPoint = "glDisable")]
    private static partial void DisableNative(uint cap);

    [LibraryImport("GL", EntryPoint = "glStencilFunc")]
    private static partial void StencilFuncNative(uint func, int reference, uint mask);

    [LibraryImport("GL", EntryPoint = "glStencilOp")]
    private static partial void StencilOpNative(uint fail, uint depthFail, uint pass);

    [LibraryImport("GL", EntryPoint = "glClearStencil")]
    private static partial void ClearStencilNative(int value);

    [LibraryImport("GL", EntryPoint = "glClear")]
    private static partial void ClearNative(uint mask);

    [LibraryImport("GL", EntryPoint = "glFlush")]
    private static partial void FlushNative();

    /// <summary>
    /// Hands what was drawn so far to the GPU without waiting. Software renderers only start rasterising at a
    /// flush, so flushing after each large batch lets their threads draw while this thread prepares the next one.
    /// </summary>
    public static void Flush() => Call(static () => FlushNative());

    [LibraryImport("GL", EntryPoint = "glFinish")]
    private static partial void FinishNative();

    /// <summary>Waits until the GPU has done all drawing asked of it (for measuring, never in the game's frame).</summary>
    public static void Finish() => Call(static () => FinishNative());

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvNative(string name, string value, int overwrite);

    /// <summary>
    /// Asks Mesa's OpenGL to do its own work on a thread of its own: the calls then only queue their commands, and
    /// the driver's vertex work for a batch (which the software renderer does on the calling thread) runs while this
    /// thread builds the next one. Must run before the window and its context are made; a choice already made in
    /// the environment stands, and other drivers ignore the setting.
    /// </summary>
    public static void PreferDriverThread()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            SetEnvNative("mesa_glthread", "true", 0);
            // Mesa says on every start that the setting came from the environment; a player need not read that.
            // Whoever sets MESA_DEBUG themselves gets Mesa's messages as they ask.
            SetEnvNative("MESA_DEBUG", "silent", 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the C library's setenv the driver keeps its default.
        }
    }

    static Gl()
    {
        NativeLibrary.SetDllImportResolver(typeof(Gl).Assembly, static (name, assembly, path) =>
        {
            if (name != "GL") return IntPtr.Zero;
            string[] candidates = OperatingSystem.IsWindows() ? ["opengl32.dll"]
                : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
                : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
            foreach (var c in candidates)
                if (NativeLibrary.TryLoad(c, assembly, path, out var handle)) return handle;
            return IntPtr.Zero;
        });
    }

    /// <summary>Whether the calls reach OpenGL (false once the library could not be found).</summary>
    public static bool Available => !_failed;

    /// <summary>
    /// Lets each pixel be drawn once until the stencil is cleared again: overlapping translucent shapes (shadows)
    /// then darken the ground once, not once per shape.
    /// </summary>
    public static void BeginDrawOncePerPixel() => Call(static () =>
    {
        ClearStencilNative(0);
        ClearNative(StencilBufferBit);
        EnableNative(StencilTest);
        StencilFuncNative(Equal, 0, 0xFF);
        StencilOpNative(Keep, Keep, Increment);
    });

    public static void EndDrawOncePerPixel() => Call(static () => DisableNative(StencilTest));

    private static void Call(Action action)
    {
        if (_failed) return;
        try
        {
            action();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _failed = true;
        }
    }
}
