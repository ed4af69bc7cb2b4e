using System.Runtime.InteropServices;

namespace Gravenhold.Engine.Raylib;

/// <summary>The one OpenGL call the drawing needs that the Raylib layer does not offer: the depth comparison.</summary>
internal static partial class Gl
{
    public const uint Less = 0x0201;
    public const uint LessOrEqual = 0x0203;

    private static bool _failed;

    [LibraryImport("GL", EntryPoint = "glDepthFunc")]
    private static partial void DepthFuncNative(uint func);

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

    /// <summary>Sets the depth comparison; a missing GL library only loses the effect, never the frame.</summary>
    public static void DepthFunc(uint func)
    {
        if (_failed) return;
        try
        {
            DepthFuncNative(func);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _failed = true;
        }
    }
}
