using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Rendering;

namespace Gravenhold.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the window after the 3D scene; its root rectangle covers the window.</summary>
    ScreenSpaceOverlay,

    /// <summary>A rectangle placed in the 3D world like any object (bars and labels above units).</summary>
    WorldSpace,
}

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ConstantScaleFactor"/> window pixels.</summary>
    ConstantPixelSize,

    /// <summary>The reference resolution is stretched to the window, matching its width, its height or a blend.</summary>
    ScaleWithScreenSize,

    /// <summary>
    /// The reference resolution is scaled to fit inside the window: the canvas is at least the reference size on
    /// both axes, so a layout made for the reference never crowds on a narrower or a wider window.
    /// </summary>
    Expand,
}

/// <summary>
/// The root of an interface tree. Its object needs a <see cref="RectTransform"/> (see <see cref="UiObject"/>).
/// <para>A screen-space canvas sizes its root rectangle to the window divided by <see cref="ScaleFactor"/>, so
/// its children are laid out in reference pixels; its world space is window pixels from the lower-left corner,
/// y up, so positions can be copied between canvases. It follows the window size at the start of each frame and
/// in the layout pass.</para>
/// <para>A canvas nested in another one draws as part of it, unless <see cref="OverrideSorting"/> gives it its
/// own place in the draw order.</para>
/// </summary>
public sealed class Canvas : Component
{
    public CanvasRenderMode RenderMode = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>Canvases draw in increasing sort order; the highest is on top and is hit-tested first.</summary>
    public int SortOrder;

    /// <summary>A nested canvas with this flag draws at its own <see cref="SortOrder"/> instead of inline.</summary>
    public bool OverrideSorting;

    public CanvasScaleMode ScaleMode = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution = new(1280f, 720f);

    /// <summary>0 matches the window's width to the reference width, 1 its height; values between blend the two.</summary>
    public float MatchWidthOrHeight;

    public float ConstantScaleFactor = 1f;

    /// <summary>The camera that films a world-space canvas (the main camera when unset).</summary>
    public Camera? WorldCamera;

    [NonSerialized] private Vector2 _appliedScreen = new(-1f, -1f);
    [NonSerialized] private float _scaleFactor = 1f;
    [NonSerialized] internal int RegistrationOrder;

    /// <summary>Window pixels per canvas unit (screen-space canvases; 1 for world-space ones).</summary>
    public float ScaleFactor => _scaleFactor;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"Canvas '{Name}' needs a RectTransform (create it with UiObject).");

    /// <summary>True when this canvas has a canvas above it.</summary>
    public bool IsNested => ParentCanvas != null;

    /// <summary>True when this canvas draws in its own place of the draw order.</summary>
    public bool IsRootCanvas => !IsNested || OverrideSorting;

    public Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c != null && c.Enabled) return c;
            }
            return null;
        }
    }

    /// <summary>The outermost canvas this one is part of (itself when it is not nested).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var c = ParentCanvas; c != null; c = c.ParentCanvas) root = c;
            return root;
        }
    }

    /// <summary>The camera that shows this canvas: none for screen space.</summary>
    public Camera? EventCamera
    {
        get
        {
            var root = RootCanvas;
            return root.RenderMode == CanvasRenderMode.WorldSpace ? root.WorldCamera ?? WorldOrNull?.Render.MainCamera : null;
        }
    }

    /// <summary>The scale factor of the scale-with-screen-size mode for a window size.</summary>
    public float ScaleFactorFor(Vector2 screen)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ConstantScaleFactor;
        if (ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f || screen.X <= 0f || screen.Y <= 0f) return 1f;
        if (ScaleMode == CanvasScaleMode.Expand) return MathF.Min(screen.X / ReferenceResolution.X, screen.Y / ReferenceResolution.Y);
        float logW = MathF.Log2(screen.X / ReferenceResolution.X);
        float logH = MathF.Log2(screen.Y / ReferenceResolution.Y);
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }

    /// <summary>A window point (pixels from the top-left) in this canvas's root rectangle (canvas units, y up, from its lower-left corner).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var rt = RectTransform;
        if (!RectUtility.ScreenPointToLocalPoint(rt, screen, out var local)) return new Vector2(float.NaN);
        return local - rt.Rect.Min;
    }

    /// <summary>A point of the root rectangle (canvas units, y up, from its lower-left corner) in window pixels from the top-left.</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        var rt = RectTransform;
        var local = canvasPoint + rt.Rect.Min;
        return RectUtility.WorldToScreenPoint(EventCamera, rt.TransformPoint(new Vector3(local, 0f)), WindowSize);
    }

    /// <summary>
    /// The world position under this canvas that shows at a window point (pixels from the top-left), for placing
    /// interface objects by position. Null for a world-space canvas the point's ray misses.
    /// </summary>
    public Vector3? ScreenToWorld(Vector2 screen)
    {
        if (!RectUtility.ScreenPointToWorldPointInRectangle(RectTransform, screen, out var world)) return null;
        return world;
    }

    internal Vector2 WindowSize => WorldOrNull?.Ui.ScreenSize ?? ReferenceResolution;

    /// <summary>Resizes a screen-space root canvas to the window, when the window or the settings changed.</summary>
    internal void ApplyScreen(Vector2 screen, bool force = false)
    {
        if (RenderMode != CanvasRenderMode.ScreenSpaceOverlay || IsNested)
        {
            _scaleFactor = RenderMode == CanvasRenderMode.WorldSpace ? 1f : ParentCanvas?.ScaleFactor ?? 1f;
            return;
        }
        float scale = ScaleFactorFor(screen);
        if (!force && screen == _appliedScreen && scale == _scaleFactor && IsPlaced(screen, scale)) return;
        _appliedScreen = screen;
        _scaleFactor = scale;
        var rt = RectTransform;
        rt.SetCanvasPlacement(screen / scale);
        rt.LocalRotation = System.Numerics.Quaternion.Identity;
        var parentScale = rt.Parent?.LossyScale ?? Vector3.One;
        rt.LocalScale = new Vector3(scale / NonZero(parentScale.X), scale / NonZero(parentScale.Y), 1f / NonZero(parentScale.Z));
        rt.Position = new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 0f);
    }

    private bool IsPlaced(Vector2 screen, float scale)
    {
        var rt = RectTransform;
        var p = rt.Position;
        return MathF.Abs(p.X - screen.X * 0.5f) < 1e-3f && MathF.Abs(p.Y - screen.Y * 0.5f) < 1e-3f &&
               MathF.Abs(rt.LossyScale.X - scale) < 1e-5f;
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-8f ? 1f : v;

    protected internal override void OnEnable()
    {
        if (Transform is RectTransform rt) rt.OwnCanvas = this;
        else World.Log.Warning($"Canvas '{Name}' has no RectTransform; it is ignored.");
        World.Ui.Register(this);
        ApplyScreen(World.Ui.ScreenSize, force: true);
    }

    protected internal override void OnDisable()
    {
        if (Transform is RectTransform rt && ReferenceEquals(rt.OwnCanvas, this)) rt.OwnCanvas = null;
        World.Ui.Unregister(this);
    }
}
