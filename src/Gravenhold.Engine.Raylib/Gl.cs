using System.Runtime.InteropServices;

namespace Gravenhold.Engine.Raylib;

/// <summary>
/// The few OpenGL calls the drawing needs that the Raylib layer does not offer (the stencil, waiting for the GPU).
/// A missing GL library only loses their effect, never the frame.
/// </summary>
internal static unsafe partial class Gl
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

    [LibraryImport("GL", EntryPoint = "glDepthFunc")]
    private static partial void DepthFuncNative(uint func);

    private const uint Always = 0x0207;
    private const uint LessOrEqual = 0x0203;

    /// <summary>Depth tests pass whatever is there (depth is still written): for clearing parts of a target by drawing.</summary>
    public static void DepthAlways() => Call(static () => DepthFuncNative(Always));

    /// <summary>The depth test the Raylib layer sets up: nearer or as near.</summary>
    public static void DepthLessOrEqual() => Call(static () => DepthFuncNative(LessOrEqual));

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

    [LibraryImport("GL", EntryPoint = "glGetString")]
    private static partial nint GetStringNative(uint name);

    [LibraryImport("GL", EntryPoint = "glXGetProcAddressARB", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint GetProcAddressNative(string name);

    private const uint RendererName = 0x1F01;
    private const uint VersionName = 0x1F02;
    private const uint MapWrite = 0x0002;
    private const uint MapPersistent = 0x0040;
    private const uint MapCoherent = 0x0080;
    private const uint DynamicStorage = 0x0100;

    private static delegate* unmanaged<uint, nint, void*, uint, void> _bufferStorage;
    private static delegate* unmanaged<uint, nint, nint, uint, void*> _mapBufferRange;
    private static delegate* unmanaged<int, uint*, void> _genBuffers;
    private static delegate* unmanaged<uint, uint, void> _bindBuffer;
    private static int _mapping; // 0: not asked yet, 1: yes, -1: no

    /// <summary>
    /// Whether vertex buffers may stay mapped while they are drawn from: on a software rasteriser, which reads a
    /// draw's vertices as it runs the draw, with OpenGL 4.4. Filling a large buffer with a copy call makes Mesa's
    /// driver thread finish everything queued before it first, so this thread would wait for the last batch's
    /// vertex work at every upload; a mapped buffer is filled without asking the driver anything. Asked once,
    /// after the context is made; false on other drivers and where the entry points cannot be found.
    /// </summary>
    public static bool CanMapPersistently
    {
        get
        {
            if (_mapping == 0) _mapping = ProbeMapping() ? 1 : -1;
            return _mapping > 0;
        }
    }

    private static bool ProbeMapping()
    {
        if (!OperatingSystem.IsLinux() || _failed) return false;
        try
        {
            string renderer = Marshal.PtrToStringUTF8(GetStringNative(RendererName)) ?? "";
            string version = Marshal.PtrToStringUTF8(GetStringNative(VersionName)) ?? "";
            if (!renderer.Contains("llvmpipe", StringComparison.Ordinal) && !renderer.Contains("softpipe", StringComparison.Ordinal))
                return false;
            if (!AtLeast(version, 4, 4)) return false;
            _bufferStorage = (delegate* unmanaged<uint, nint, void*, uint, void>)GetProcAddressNative("glBufferStorage");
            _mapBufferRange = (delegate* unmanaged<uint, nint, nint, uint, void*>)GetProcAddressNative("glMapBufferRange");
            _genBuffers = (delegate* unmanaged<int, uint*, void>)GetProcAddressNative("glGenBuffers");
            _bindBuffer = (delegate* unmanaged<uint, uint, void>)GetProcAddressNative("glBindBuffer");
            return _bufferStorage != null && _mapBufferRange != null && _genBuffers != null && _bindBuffer != null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Whether an OpenGL version text ("4.5 (Core Profile) Mesa 22.3.6") says at least major.minor.</summary>
    private static bool AtLeast(string version, int major, int minor)
    {
        int dot = version.IndexOf('.');
        if (dot < 1 || !int.TryParse(version.AsSpan(0, dot), out int have)) return false;
        int end = dot + 1;
        while (end < version.Length && char.IsAsciiDigit(version[end])) end++;
        int haveMinor = end > dot + 1 && int.TryParse(version.AsSpan(dot + 1, end - dot - 1), out int m) ? m : 0;
        return have > major || (have == major && haveMinor >= minor);
    }

    /// <summary>
    /// Makes a buffer of <paramref name="bytes"/> bound to <paramref name="target"/> (the vertex array in use keeps
    /// an element buffer's binding), mapped for writing for as long as it lives. Null when it could not be mapped.
    /// </summary>
    public static void* CreateMappedBuffer(uint target, int bytes, out uint id)
    {
        uint b = 0;
        _genBuffers(1, &b);
        _bindBuffer(target, b);
        const uint flags = MapWrite | MapPersistent | MapCoherent;
        // Copy calls stay allowed too, so that a buffer whose mapping failed can still be filled the usual way.
        _bufferStorage(target, bytes, null, flags | DynamicStorage);
        id = b;
        return _mapBufferRange(target, 0, bytes, flags);
    }

    [LibraryImport("GL", EntryPoint = "glGetError")]
    private static partial uint GetErrorNative();

    /// <summary>
    /// Waits until the driver has run every command asked of it so far, though not until their pixels are drawn:
    /// a software rasteriser has then read every vertex those draws use. Any call that returns a value waits so
    /// on a driver thread; reading the error flag is the cheapest (nothing here reads it otherwise).
    /// </summary>
    public static void WaitForDriver() => Call(static () => GetErrorNative());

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
