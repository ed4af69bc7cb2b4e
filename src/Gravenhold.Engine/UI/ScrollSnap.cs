using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;

namespace Gravenhold.Engine.UI;

/// <summary>
/// Pages for a scroll view: the active children of its content are the pages, and a swipe glides to the next or
/// the previous one (or back, when it was too short and too slow). Pages are counted from 0. Put it on the
/// scroll view's object (or point <see cref="ScrollRect"/> at the view). It glides in real time, in the layout
/// pass after late updates.
/// </summary>
public sealed class ScrollSnap : Component, IBeginDragHandler, IEndDragHandler, IUiTicker
{
    public ScrollRect? ScrollRect;

    /// <summary>Pages run top to bottom instead of left to right.</summary>
    public bool Vertical;

    public int StartingPage;

    /// <summary>Canvas units a swipe must travel to turn the page when it is not a flick.</summary>
    public float SwipeDistance = 50f;

    /// <summary>Canvas units per second above which a swipe turns the page whatever its length.</summary>
    public float FlickSpeed = 1000f;

    /// <summary>Real seconds the glide to a page takes, roughly.</summary>
    public float GlideTime = 0.12f;

    [NonSerialized] private readonly UiEvent<int> _onPageChanged = new();
    [NonSerialized] private readonly UiEvent<int> _onPageChangeEnd = new();
    [NonSerialized] private int _page;
    [NonSerialized] private bool _gliding;
    [NonSerialized] private float _glideVelocity;
    [NonSerialized] private float _target;
    [NonSerialized] private Vector2 _dragStart;
    [NonSerialized] private bool _placed;
    [NonSerialized] private bool _resnap;

    /// <summary>Runs with the new page as soon as the current page changes (a swipe, or <see cref="GoToScreen"/>).</summary>
    public UiEvent<int> OnPageChanged => _onPageChanged;

    /// <summary>Runs with the page when a glide has come to rest on it.</summary>
    public UiEvent<int> OnPageChangeEnd => _onPageChangeEnd;

    public int CurrentPage => _page;

    public RectTransform? Content => View?.Content;

    private ScrollRect? View => ScrollRect ?? GetComponent<ScrollRect>();

    public int PageCount
    {
        get
        {
            var content = Content;
            if (content == null) return 0;
            int n = 0;
            for (int i = 0; i < content.ChildCount; i++)
                if (content.GetChild(i).SceneObject.ActiveSelf) n++;
            return n;
        }
    }

    public bool IsGliding => _gliding;

    /// <summary>Turns to a page, gliding there (or at once).</summary>
    public void GoToScreen(int page, bool instant = false)
    {
        int count = PageCount;
        if (count == 0) return;
        page = Math.Clamp(page, 0, count - 1);
        bool changed = page != _page;
        _page = page;
        _placed = true;
        if (changed) _onPageChanged.Invoke(page);
        if (!TryPagePosition(page, out _target)) return;
        View?.StopMovement();
        if (instant)
        {
            SetAxis(_target);
            _gliding = false;
            _resnap = true;
            _onPageChangeEnd.Invoke(page);
            return;
        }
        _glideVelocity = 0f;
        _gliding = true;
    }

    public void NextScreen() => GoToScreen(_page + 1);

    public void PreviousScreen() => GoToScreen(_page - 1);

    private RectTransform? PageAt(int index)
    {
        var content = Content;
        if (content == null) return null;
        int n = 0;
        for (int i = 0; i < content.ChildCount; i++)
        {
            var c = content.GetChild(i);
            if (!c.SceneObject.ActiveSelf) continue;
            if (n++ == index) return c as RectTransform;
        }
        return null;
    }

    /// <summary>The content's anchored position along the paging axis that centres a page in the viewport.</summary>
    private bool TryPagePosition(int index, out float position)
    {
        position = 0f;
        var view = View;
        var page = PageAt(index);
        if (view?.Content == null || page == null) return false;
        var viewport = view.Viewport ?? (RectTransform)view.Transform;
        var centre = Vector3.Transform(page.TransformPoint(new Vector3(page.Rect.Center, 0f)), viewport.WorldToLocal);
        var viewCentre = viewport.Rect.Center;
        var anchored = view.Content.AnchoredPosition;
        position = Vertical ? anchored.Y + (viewCentre.Y - centre.Y) : anchored.X + (viewCentre.X - centre.X);
        return true;
    }

    private float Axis(Vector2 v) => Vertical ? v.Y : v.X;

    private void SetAxis(float value)
    {
        var content = Content;
        if (content == null) return;
        var p = content.AnchoredPosition;
        if (Vertical) p.Y = value;
        else p.X = value;
        content.AnchoredPosition = p;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        _gliding = false;
        if (Content != null) _dragStart = Content.AnchoredPosition;
    }

    public void OnEndDrag(PointerEventData e)
    {
        var view = View;
        if (view?.Content == null) return;
        float moved = Axis(view.Content.AnchoredPosition - _dragStart);
        float speed = Axis(view.Velocity);
        // Pages run left to right (or top to bottom): moving the content left (or up) shows the next one.
        float forward = Vertical ? 1f : -1f;
        int page = _page;
        if (moved * forward > SwipeDistance || speed * forward > FlickSpeed) page++;
        else if (moved * forward < -SwipeDistance || speed * forward < -FlickSpeed) page--;
        GoToScreen(page);
        if (!_gliding) GlideBack();
    }

    private void GlideBack()
    {
        if (!TryPagePosition(_page, out _target)) return;
        View?.StopMovement();
        _glideVelocity = 0f;
        _gliding = true;
    }

    void IUiTicker.UiTick(float dt)
    {
        var content = Content;
        if (content == null) return;
        if (!_placed)
        {
            // The first pass after the layouts ran: put the starting page in view.
            _placed = true;
            _page = Math.Clamp(StartingPage, 0, Math.Max(0, PageCount - 1));
            if (TryPagePosition(_page, out float start)) SetAxis(start);
            return;
        }
        if (_resnap)
        {
            // A jump made before the layouts settled: put the page exactly in view again.
            _resnap = false;
            if (!_gliding && TryPagePosition(_page, out float again)) SetAxis(again);
        }
        if (!_gliding || dt <= 0f) return;
        TryPagePosition(_page, out _target);
        float pos = Axis(content.AnchoredPosition);
        pos = MathX.SmoothDamp(pos, _target, ref _glideVelocity, MathF.Max(0.01f, GlideTime), dt);
        if (MathF.Abs(pos - _target) < 0.5f)
        {
            SetAxis(_target);
            _gliding = false;
            _onPageChangeEnd.Invoke(_page);
            return;
        }
        SetAxis(pos);
    }

    protected internal override void OnEnable() => World.Ui.Register(this);

    protected internal override void OnDisable()
    {
        World.Ui.Unregister(this);
        _gliding = false;
    }

    protected internal override void OnCloned(Component original, CloneMap map)
    {
        var o = (ScrollSnap)original;
        _onPageChanged.CopyPersistentFrom(o._onPageChanged, map);
        _onPageChangeEnd.CopyPersistentFrom(o._onPageChangeEnd, map);
    }
}
