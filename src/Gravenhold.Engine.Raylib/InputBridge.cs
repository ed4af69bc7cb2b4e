using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gravenhold.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Gravenhold.Engine.Raylib;

/// <summary>
/// Feeds the window's mouse (as the single touch), wheel and keys to the engine's input.
/// <para>Asking once per frame whether a button is down loses a press and release that both fall between two
/// frames (a quick click, a click sent by a tool, any click during a slow frame). So where it can, the bridge
/// listens to the window's own button and key events, chained in front of the window library's handlers, and
/// queues each one in order with the pointer position it happened at: the engine then plays them back one per
/// frame and every tap is seen. Where the events cannot be reached it falls back to asking once per frame, with
/// the library's queue of key presses so that a quick key press still counts.</para>
/// </summary>
internal static unsafe class InputBridge
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Map = BuildMap();
    private static readonly Dictionary<int, Key> ByCode = Map.ToDictionary(static m => (int)m.Raylib, static m => m.Key);

    private const int LeftButton = 0, RightButton = 1;
    private const int Release = 0, Press = 1;

    private static InputState? _input;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _nextMouse;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> _nextKey;

    /// <summary>The window's events reach the engine directly (set by <see cref="Attach"/>).</summary>
    public static bool Hooked { get; private set; }

    private static (Key, KeyboardKey)[] BuildMap()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Delete, KeyboardKey.Delete), (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
        };
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.D0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }

    /// <summary>
    /// Starts listening to the open window's button and key events. Returns whether it could; without it the
    /// per-frame poll serves alone.
    /// </summary>
    public static bool Attach(InputState input, Action<string> log)
    {
        _input = input;
        if (Hooked) return true;
        try
        {
            if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) return false;
            var entry = WindowLibrary.Find(["glfwSetMouseButtonCallback", "glfwSetKeyCallback"]);
            if (entry == null) return false;
            IntPtr window = (IntPtr)RL.GetWindowHandle();
            if (window == IntPtr.Zero) return false;
            var setMouse = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)entry["glfwSetMouseButtonCallback"];
            var setKey = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)entry["glfwSetKeyCallback"];
            _nextMouse = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setMouse(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnMouseButton);
            _nextKey = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)setKey(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)&OnKey);
            Hooked = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException
                                      or EntryPointNotFoundException or FormatException or ArgumentException)
        {
            log("Window input events not reached (" + e.Message + "); reading the buttons once per frame.");
            return false;
        }
    }

    /// <summary>Stops listening; the window library's own handlers are put back.</summary>
    public static void Detach()
    {
        // The window is closed with its handlers; what is left is to stop writing into the engine's input.
        Hooked = false;
        _input = null;
        _nextMouse = null;
        _nextKey = null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        if (_nextMouse != null) _nextMouse(window, button, action, mods);
        if (action is not (Press or Release)) return;
        if (button == LeftButton) _input?.QueuePointer(RL.GetMousePosition(), action == Press);
        else if (button == RightButton) _input?.QueueSecondary(action == Press);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (_nextKey != null) _nextKey(window, key, scancode, action, mods);
        // A held key's repeats are not new presses.
        if (action is Press or Release && ByCode.TryGetValue(key, out var k)) _input?.QueueKey(k, action == Press);
    }

    public static void Poll(InputState input, int width, int height)
    {
        input.ScreenSize = new Vector2(width, height);
        float wheel = RL.GetMouseWheelMove();
        if (wheel != 0f) input.AddScroll(wheel);
        if (Hooked)
        {
            // Presses, releases and keys arrive as queued events; only the moving pointer is read here.
            input.SetPointerPosition(RL.GetMousePosition());
            return;
        }

        input.SetPointer(RL.GetMousePosition(), RL.IsMouseButtonDown(MouseButton.Left));
        input.SetSecondary(RL.IsMouseButtonDown(MouseButton.Right));
        // Keys pressed since the last frame, in order; one that is already up again still gets its press.
        for (int code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
            if (ByCode.TryGetValue(code, out var k) && !RL.IsKeyDown((KeyboardKey)code)) input.QueueKeyPress(k);
        foreach (var (key, rk) in Map) input.SetKey(key, RL.IsKeyDown(rk));
    }
}
