using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Rendering;

namespace Gravenhold.Engine.UI;

/// <summary>
/// The interface's event system and layout pass.
/// <list type="bullet">
/// <item>At the start of each frame, right after the input snapshot and before any start or update, the pointer
/// (a single touch, window pixels from the top-left) is hit-tested against the canvases, topmost first, and the
/// pointer events are sent: enter and exit, down, begin drag, drag, up, click, drop, end drag, scroll. So a
/// button's click is handled before the frame's updates look at the input.</item>
/// <item>After the late updates the canvases follow the window size, the layouts that changed are rebuilt,
/// and scroll views coast, on real time.</item>
/// <item>The backend calls <see cref="BuildDrawList()"/> to learn what to draw.</item>
/// </list>
/// Hit-testing: canvases by descending sort order (later-registered first among equals); inside a canvas the
/// last drawn graphic first. Only active, enabled graphics with <see cref="Graphic.RaycastTarget"/> are hit, and
/// not under a canvas group that stops blocking raycasts, nor outside a mask. An event goes to the nearest object
/// at or above the hit one that has a handler for it (enter and exit go to every object whose hover changed).
/// A click needs the press and the release on the same click handler and no drag in between.
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _drawOrder = new();
    private readonly List<LayoutController> _layouts = new();
    private LayoutController[] _layoutSnapshot = new LayoutController[16];
    private readonly List<IUiTicker> _tickers = new();
    private IUiTicker[] _tickSnapshot = new IUiTicker[8];
    private readonly List<UiDrawItem> _drawList = new();
    private readonly PointerEventData _pointer = new();
    private int _canvasCounter;
    private bool _layoutOrderDirty;
    private ITextMeasurer _measurer = SimpleTextMeasurer.Instance;

    private SceneObject? _hit;
    private long _hitFrame = -1;
    private SceneObject? _pressClick;
    private SceneObject? _pressUp;

    internal UiSystem(World world) => _world = world;

    /// <summary>The window size in pixels the canvases follow (the input's screen size, kept current by the backend).</summary>
    public Vector2 ScreenSize => _world.Input.ScreenSize;

    /// <summary>Measures text for layout; the backend installs one backed by its fonts.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _measurer;
        set
        {
            _measurer = value ?? SimpleTextMeasurer.Instance;
            TextMeasurerVersion++;
        }
    }

    /// <summary>Bumped when the measurer changes or reports new fonts (<see cref="InvalidateText"/>); texts lay out again.</summary>
    public int TextMeasurerVersion { get; private set; }

    /// <summary>Lays every text out again (the backend calls it when its fonts changed).</summary>
    public void InvalidateText() => TextMeasurerVersion++;

    /// <summary>Sprite sizes and borders, from the backend.</summary>
    public ISpriteCatalog Sprites { get; set; } = EmptySpriteCatalog.Instance;

    /// <summary>Window pixels the pointer must travel while pressed before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The enabled canvases, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The pointer state of the current press and hover (the same object the handlers receive).</summary>
    public PointerEventData Pointer => _pointer;

    /// <summary>The topmost interface object under the pointer, or null (hit-tested at most once per frame).</summary>
    public SceneObject? ObjectUnderPointer
    {
        get
        {
            if (_hitFrame != _world.Time.FrameCount)
            {
                _hit = RaycastAt(_world.Input.PointerPosition);
                _hitFrame = _world.Time.FrameCount;
            }
            return _hit;
        }
    }

    /// <summary>
    /// True when the pointer is over an interface graphic that blocks it. Battle code skips its own tap handling
    /// then, so a tap on a button does not also act on the battlefield.
    /// </summary>
    public bool IsPointerOverUi => ObjectUnderPointer != null;

    /// <summary>True when the current (or last) press began over the interface.</summary>
    public bool PressStartedOverUi { get; private set; }

    public bool IsPointerOverUiAt(Vector2 screen) => RaycastAt(screen) != null;

    // ---------------------------------------------------------------- registration

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.RegistrationOrder = ++_canvasCounter;
        _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    internal void Register(LayoutController l)
    {
        if (_layouts.Contains(l)) return;
        _layouts.Add(l);
        _layoutOrderDirty = true;
    }

    internal void Unregister(LayoutController l) => _layouts.Remove(l);

    internal void Register(IUiTicker t)
    {
        if (!_tickers.Contains(t)) _tickers.Add(t);
    }

    internal void Unregister(IUiTicker t) => _tickers.Remove(t);

    // ---------------------------------------------------------------- the frame

    private void ApplyScreen()
    {
        var screen = ScreenSize;
        for (int i = 0; i < _canvases.Count; i++) _canvases[i].ApplyScreen(screen);
    }

    /// <summary>Sizes the canvases to the window and settles every layout now (builders and tests that read rectangles at once).</summary>
    public void ForceLayout()
    {
        ApplyScreen();
        RunLayouts();
    }

    internal void LateLayout()
    {
        ApplyScreen();
        RunLayouts();
        TickWidgets(_world.Time.UnscaledDeltaTime);
    }

    private void TickWidgets(float dt)
    {
        int n = _tickers.Count;
        if (n == 0) return;
        if (_tickSnapshot.Length < n) _tickSnapshot = new IUiTicker[Math.Max(n, _tickSnapshot.Length * 2)];
        _tickers.CopyTo(_tickSnapshot);
        for (int i = 0; i < n; i++)
        {
            var t = _tickSnapshot[i];
            _tickSnapshot[i] = null!;
            if (t is Component { IsActiveAndEnabled: false }) continue;
            try { t.UiTick(dt); }
            catch (Exception e) { _world.Log.Error($"Interface tick of {t} failed: {e}"); }
        }
    }

    private static readonly Comparison<LayoutController> LayoutOrder = static (a, b) =>
        a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Order.CompareTo(b.Order);

    private void RunLayouts()
    {
        int n = _layouts.Count;
        if (n == 0) return;
        if (_layoutOrderDirty)
        {
            foreach (var l in _layouts)
            {
                int depth = 0;
                for (var t = l.Transform.Parent; t != null; t = t.Parent) depth++;
                l.Depth = depth;
            }
            _layouts.Sort(LayoutOrder);
            _layoutOrderDirty = false;
        }
        if (_layoutSnapshot.Length < n) _layoutSnapshot = new LayoutController[Math.Max(n, _layoutSnapshot.Length * 2)];
        _layouts.CopyTo(_layoutSnapshot);
        // Deepest first; a change made by one controller is seen by the others in the next pass, until none changes.
        for (int pass = 0; pass < 12; pass++)
        {
            bool changed = false;
            for (int i = 0; i < n; i++)
            {
                var l = _layoutSnapshot[i];
                if (!l.IsActiveAndEnabled) continue;
                int sig = l.ComputeSignature();
                if (l.HasSignature && sig == l.Signature) continue;
                try { l.Apply(); }
                catch (Exception e) { _world.Log.Error($"Layout of {l} failed: {e}"); }
                l.Signature = l.ComputeSignature();
                l.HasSignature = true;
                changed = true;
            }
            if (!changed) break;
        }
        Array.Clear(_layoutSnapshot, 0, n);
    }

    // ---------------------------------------------------------------- pointer events

    private enum Kind { Down, Up, Click, Enter, Exit, BeginDrag, Drag, EndDrag, Drop, Scroll }

    internal void DispatchPointer()
    {
        ApplyScreen();
        var input = _world.Input;
        var d = _pointer;
        bool down = input.PointerDown, up = input.PointerUp, held = input.PointerHeld;
        var pos = input.PointerPosition;
        var delta = input.PointerDelta;
        bool moved = delta != Vector2.Zero;
        float scroll = input.Scroll;
        long frame = _world.Time.FrameCount;

        if (down || up || moved || held || scroll != 0f || _hitFrame < 0)
        {
            _hit = _canvases.Count == 0 ? null : RaycastAt(pos);
            _hitFrame = frame;
        }
        d.Position = pos;
        d.Delta = delta;
        d.ScrollDelta = new Vector2(0f, scroll);
        d.PointerCurrent = _hit;

        UpdateHover(_hit);
        if (down) Press(_hit, pos);
        if ((held && !down) || (up && moved)) DragMove(pos, delta);
        if (up) Release(_hit);
        if (scroll != 0f && _hit != null) Send(FindHandler(_hit, Kind.Scroll), Kind.Scroll);
    }

    private void Press(SceneObject? hit, Vector2 pos)
    {
        var d = _pointer;
        d.PressPosition = pos;
        d.PressTime = _world.Time.UnscaledTime;
        d.Dragging = false;
        d.EligibleForClick = true;
        d.RawPointerPress = hit;
        PressStartedOverUi = hit != null;
        if (hit == null)
        {
            d.PointerPress = null;
            d.PointerDrag = null;
            _pressClick = null;
            _pressUp = null;
            return;
        }
        var downTarget = FindHandler(hit, Kind.Down);
        _pressClick = FindHandler(hit, Kind.Click);
        _pressUp = FindHandler(hit, Kind.Up);
        d.PointerPress = downTarget ?? _pressClick;
        d.PointerDrag = FindHandler(hit, Kind.Drag);
        Send(downTarget, Kind.Down);
    }

    private void DragMove(Vector2 pos, Vector2 delta)
    {
        var d = _pointer;
        if (d.PointerDrag == null) return;
        if (!d.Dragging)
        {
            if (Vector2.Distance(pos, d.PressPosition) < DragThreshold) return;
            d.Dragging = true;
            d.EligibleForClick = false;
            Send(d.PointerDrag, Kind.BeginDrag);
            // The press passes to the drag: a button under a scroll view lets go of it.
            if (_pressUp != null && !ReferenceEquals(_pressUp, d.PointerDrag))
            {
                Send(_pressUp, Kind.Up);
                _pressUp = null;
            }
        }
        if (delta != Vector2.Zero) Send(d.PointerDrag, Kind.Drag);
    }

    private void Release(SceneObject? hit)
    {
        var d = _pointer;
        Send(_pressUp, Kind.Up);
        var clickNow = hit != null ? FindHandler(hit, Kind.Click) : null;
        if (d.EligibleForClick && clickNow != null && ReferenceEquals(clickNow, _pressClick)) Send(clickNow, Kind.Click);
        if (d.Dragging)
        {
            if (hit != null) Send(FindHandler(hit, Kind.Drop), Kind.Drop);
            Send(d.PointerDrag, Kind.EndDrag);
        }
        d.PointerPress = null;
        d.RawPointerPress = null;
        d.PointerDrag = null;
        d.Dragging = false;
        d.EligibleForClick = false;
        _pressClick = null;
        _pressUp = null;
    }

    private void UpdateHover(SceneObject? hit)
    {
        var d = _pointer;
        var old = d.PointerEnter;
        if (ReferenceEquals(old, hit)) return;
        Transform? common = null;
        if (old != null && hit != null && !old.IsDestroyed)
        {
            for (var t = old.Transform; t != null; t = t.Parent)
            {
                if (hit.Transform.IsChildOf(t))
                {
                    common = t;
                    break;
                }
            }
        }
        d.PointerEnter = hit;
        if (old != null)
            for (Transform? t = old.Transform; t != null && !ReferenceEquals(t, common); t = t.Parent) Send(t.SceneObject, Kind.Exit);
        if (hit != null)
            for (Transform? t = hit.Transform; t != null && !ReferenceEquals(t, common); t = t.Parent) Send(t.SceneObject, Kind.Enter);
    }

    private static bool Handles(Component c, Kind kind) => kind switch
    {
        Kind.Down => c is IPointerDownHandler,
        Kind.Up => c is IPointerUpHandler,
        Kind.Click => c is IPointerClickHandler,
        Kind.Enter => c is IPointerEnterHandler,
        Kind.Exit => c is IPointerExitHandler,
        Kind.BeginDrag => c is IBeginDragHandler,
        Kind.Drag => c is IDragHandler or IBeginDragHandler,
        Kind.EndDrag => c is IEndDragHandler,
        Kind.Drop => c is IDropHandler,
        Kind.Scroll => c is IScrollHandler,
        _ => false,
    };

    private static SceneObject? FindHandler(SceneObject start, Kind kind)
    {
        for (Transform? t = start.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i].IsActiveAndEnabled && Handles(comps[i], kind)) return t.SceneObject;
        }
        return null;
    }

    private void Send(SceneObject? obj, Kind kind)
    {
        if (obj == null || obj.IsDestroyed) return;
        var d = _pointer;
        d.Reset();
        var comps = obj.Components;
        for (int i = 0; i < comps.Count && !d.Used; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Down: (c as IPointerDownHandler)?.OnPointerDown(d); break;
                    case Kind.Up: (c as IPointerUpHandler)?.OnPointerUp(d); break;
                    case Kind.Click: (c as IPointerClickHandler)?.OnPointerClick(d); break;
                    case Kind.Enter: (c as IPointerEnterHandler)?.OnPointerEnter(d); break;
                    case Kind.Exit: (c as IPointerExitHandler)?.OnPointerExit(d); break;
                    case Kind.BeginDrag: (c as IBeginDragHandler)?.OnBeginDrag(d); break;
                    case Kind.Drag: (c as IDragHandler)?.OnDrag(d); break;
                    case Kind.EndDrag: (c as IEndDragHandler)?.OnEndDrag(d); break;
                    case Kind.Drop: (c as IDropHandler)?.OnDrop(d); break;
                    case Kind.Scroll: (c as IScrollHandler)?.OnScroll(d); break;
                }
            }
            catch (Exception e)
            {
                _world.Log.Error($"Pointer {kind} handler of {c} failed: {e}");
            }
        }
    }

    // ---------------------------------------------------------------- hit-testing

    private void SortCanvases()
    {
        _drawOrder.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsActiveAndEnabled && c.IsRootCanvas && c.Transform is RectTransform) _drawOrder.Add(c);
        }
        // Insertion sort: few canvases, no allocation, stable.
        for (int i = 1; i < _drawOrder.Count; i++)
        {
            var c = _drawOrder[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _drawOrder[j]))
            {
                _drawOrder[j + 1] = _drawOrder[j];
                j--;
            }
            _drawOrder[j + 1] = c;
        }
    }

    /// <summary>Draw order: world-space canvases under screen-space ones, then by sort order, then by registration.</summary>
    private static bool Before(Canvas a, Canvas b)
    {
        bool aw = a.RootCanvas.RenderMode == CanvasRenderMode.WorldSpace, bw = b.RootCanvas.RenderMode == CanvasRenderMode.WorldSpace;
        if (aw != bw) return aw;
        if (a.SortOrder != b.SortOrder) return a.SortOrder < b.SortOrder;
        return a.RegistrationOrder < b.RegistrationOrder;
    }

    /// <summary>The topmost interface object at a window point that blocks the pointer, or null.</summary>
    public SceneObject? RaycastAt(Vector2 screen)
    {
        if (_canvases.Count == 0) return null;
        ApplyScreen();
        SortCanvases();
        for (int i = _drawOrder.Count - 1; i >= 0; i--)
        {
            var canvas = _drawOrder[i];
            var cam = canvas.EventCamera;
            if (canvas.RootCanvas.RenderMode == CanvasRenderMode.WorldSpace && cam == null) continue;
            var rt = canvas.RectTransform;
            if (!rt.SceneObject.ActiveInHierarchy) continue;
            if (!InheritedClipContains(rt.Parent, screen, cam)) continue;
            var state = rt.Parent != null ? CanvasGroup.StateOf(rt.Parent) : GroupState.Open;
            var hit = Hit(rt, state, screen, cam, isRoot: true);
            if (hit != null) return hit;
        }
        return null;
    }

    private SceneObject? Hit(RectTransform rt, GroupState state, Vector2 screen, Camera? cam, bool isRoot)
    {
        var obj = rt.SceneObject;
        if (!obj.ActiveSelf) return null;
        if (!isRoot && rt.OwnCanvas is { OverrideSorting: true }) return null;
        if (rt.Group is { } g) state = g.IgnoreParentGroups ? GroupState.Open.Combine(g) : state.Combine(g);
        if (rt.Clipper != null && !Contains(rt, screen, cam, out _)) return null;
        for (int i = rt.ChildCount - 1; i >= 0; i--)
        {
            if (rt.GetChild(i) is not RectTransform child) continue;
            var hit = Hit(child, state, screen, cam, isRoot: false);
            if (hit != null) return hit;
        }
        var graphic = rt.Graphic;
        if (graphic != null && graphic.RaycastTarget && state.BlocksRaycasts &&
            RectUtility.ScreenPointToLocalPointInRectangle(rt, screen, cam, ScreenSize, out var local) && graphic.Raycast(local))
            return obj;
        return null;
    }

    private bool Contains(RectTransform rt, Vector2 screen, Camera? cam, out Vector2 local) =>
        RectUtility.ScreenPointToLocalPointInRectangle(rt, screen, cam, ScreenSize, out local) && rt.Rect.Contains(local);

    private bool InheritedClipContains(Transform? parent, Vector2 screen, Camera? cam)
    {
        for (var t = parent; t != null; t = t.Parent)
            if (t is RectTransform { Clipper: not null } rt && !Contains(rt, screen, cam, out _)) return false;
        return true;
    }

    // ---------------------------------------------------------------- drawing

    /// <summary>Resizes the canvases to <paramref name="windowSize"/> (the input's screen size is set to it) and builds the draw list.</summary>
    public IReadOnlyList<UiDrawItem> BuildDrawList(Vector2 windowSize)
    {
        if (_world.Input.ScreenSize != windowSize)
        {
            _world.Input.ScreenSize = windowSize;
            ForceLayout();
        }
        return BuildDrawList();
    }

    /// <summary>
    /// Every visible graphic in draw order, for the current window size. The list is reused: it is valid until the
    /// next call. Building it allocates nothing once the texts were laid out.
    /// </summary>
    public IReadOnlyList<UiDrawItem> BuildDrawList()
    {
        _drawList.Clear();
        if (_canvases.Count == 0) return _drawList;
        ApplyScreen();
        SortCanvases();
        for (int i = 0; i < _drawOrder.Count; i++)
        {
            var canvas = _drawOrder[i];
            bool world = canvas.RootCanvas.RenderMode == CanvasRenderMode.WorldSpace;
            var cam = canvas.EventCamera;
            if (world && cam == null) continue;
            var rt = canvas.RectTransform;
            if (!rt.SceneObject.ActiveInHierarchy) continue;
            var state = rt.Parent != null ? CanvasGroup.StateOf(rt.Parent) : GroupState.Open;
            bool hasClip = InheritedClip(rt.Parent, cam, out var clip);
            Walk(rt, canvas, state, hasClip, clip, cam, world, isRoot: true);
        }
        return _drawList;
    }

    private bool InheritedClip(Transform? parent, Camera? cam, out UiRect clip)
    {
        clip = default;
        bool has = false;
        for (var t = parent; t != null; t = t.Parent)
        {
            if (t is not RectTransform { Clipper: not null } rt) continue;
            var r = ScreenBounds(rt, rt.Rect, cam);
            clip = has ? clip.Intersect(r) : r;
            has = true;
        }
        return has;
    }

    private void Walk(RectTransform rt, Canvas canvas, GroupState state, bool hasClip, UiRect clip, Camera? cam, bool world, bool isRoot)
    {
        if (!rt.SceneObject.ActiveSelf) return;
        if (!isRoot && rt.OwnCanvas is { OverrideSorting: true }) return;
        if (rt.Group is { } g) state = g.IgnoreParentGroups ? GroupState.Open.Combine(g) : state.Combine(g);
        if (state.Alpha <= 0f) return;
        var graphic = rt.Graphic;
        if (graphic != null && rt.Clipper is not Mask { ShowMaskGraphic: false }) Emit(graphic, canvas, state.Alpha, hasClip, clip, cam, world);
        if (rt.Clipper != null)
        {
            var r = ScreenBounds(rt, rt.Rect, cam);
            clip = hasClip ? clip.Intersect(r) : r;
            hasClip = true;
            if (clip.IsEmpty) return;
        }
        for (int i = 0; i < rt.ChildCount; i++)
            if (rt.GetChild(i) is RectTransform child) Walk(child, canvas, state, hasClip, clip, cam, world, isRoot: false);
    }

    private UiRect ScreenBounds(RectTransform rt, UiRect local, Camera? cam)
    {
        var m = rt.LocalToWorld;
        var size = ScreenSize;
        var a = RectUtility.WorldToScreenPoint(cam, Vector3.Transform(new Vector3(local.XMin, local.YMin, 0f), m), size);
        var b = RectUtility.WorldToScreenPoint(cam, Vector3.Transform(new Vector3(local.XMin, local.YMax, 0f), m), size);
        var c = RectUtility.WorldToScreenPoint(cam, Vector3.Transform(new Vector3(local.XMax, local.YMax, 0f), m), size);
        var d = RectUtility.WorldToScreenPoint(cam, Vector3.Transform(new Vector3(local.XMax, local.YMin, 0f), m), size);
        return UiRect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    private void Emit(Graphic graphic, Canvas canvas, float groupAlpha, bool hasClip, UiRect clip, Camera? cam, bool world)
    {
        var color = graphic.DrawColor;
        float alpha = color.A * groupAlpha;
        if (alpha <= 0f) return;
        var kind = graphic switch
        {
            Text => UiDrawKind.Text,
            RawImage => UiDrawKind.RawImage,
            _ => UiDrawKind.Image,
        };
        if (graphic is Text { Value.Length: 0 }) return;
        var local = graphic.GetDrawRect();
        var m = graphic.Transform.LocalToWorld;
        var size = ScreenSize;
        var wBl = Vector3.Transform(new Vector3(local.XMin, local.YMin, 0f), m);
        var wTl = Vector3.Transform(new Vector3(local.XMin, local.YMax, 0f), m);
        var wTr = Vector3.Transform(new Vector3(local.XMax, local.YMax, 0f), m);
        var wBr = Vector3.Transform(new Vector3(local.XMax, local.YMin, 0f), m);
        float depth = 0f;
        if (world && cam != null)
        {
            depth = cam.WorldToView((wBl + wTr) * 0.5f).Z;
            if (depth <= cam.NearClip) return;
        }
        var item = new UiDrawItem(graphic, kind, canvas, color with { A = alpha }, groupAlpha,
            RectUtility.WorldToScreenPoint(cam, wBl, size), RectUtility.WorldToScreenPoint(cam, wTl, size),
            RectUtility.WorldToScreenPoint(cam, wTr, size), RectUtility.WorldToScreenPoint(cam, wBr, size),
            local, hasClip, clip, world, depth);
        if (hasClip && !item.Bounds.Overlaps(clip)) return;
        _drawList.Add(item);
    }
}
