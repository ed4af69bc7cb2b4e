using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;

namespace Gravenhold.Game.UI.Home;

/// <summary>
/// Keeps the home view far enough back that every open team slot stands in the window and clear of the home's
/// controls: its hero from feet to head, and the slot's button at its feet. The castle opens slots ever further
/// out along the wall, and a narrower window sees less of it, so the view steps back along its own line of sight
/// (its direction and field of view stay) just as far as the open slots, the window's shape and the home buttons
/// shown ask, and no further: a new player's home looks as it always did.
/// <para>Runs in its late update, on the main thread, only at home: the fit is worked out again a few times a second
/// of real time, and the camera, when it rests at home, follows the fitted view (at once after a resize, gliding
/// when a slot or a button came).</para>
/// </summary>
public sealed class HomeViewFit : Behaviour
{
    /// <summary>The home view the camera goes to (the battle controller's), placed by this fit.</summary>
    public Transform? view;

    /// <summary>The home panels whose buttons the slots must stay clear of.</summary>
    public Transform? homeControls;

    /// <summary>Height of a hero above its slot, in world units.</summary>
    public float heroHeight = 1.6f;

    /// <summary>Half a hero's width, in world units.</summary>
    public float heroHalfWidth = 0.5f;

    /// <summary>The furthest the view steps back, in world units.</summary>
    public float maxPullBack = 25f;

    /// <summary>Real seconds between two fits.</summary>
    public float fitSeconds = 0.25f;

    /// <summary>How far the fitted view stands behind the authored one now.</summary>
    [NonSerialized] public float pullBack;

    [NonSerialized] private Vector3 _authored;
    [NonSerialized] private bool _hasAuthored;
    [NonSerialized] private float _nextFit;
    [NonSerialized] private Vector2 _fittedFor;
    [NonSerialized] private readonly List<UiRect> _obstacles = new();
    [NonSerialized] private readonly Stack<Transform> _walk = new();
    [NonSerialized] private readonly List<(Vector3 Foot, Vector2 Button, float Drop)> _slots = new();

    protected override void LateUpdate()
    {
        var gm = this.Game.Manager;
        var cam = gm?.mainCam;
        if (gm == null || cam == null || view == null || gm.isPlaying) return;
        if (!_hasAuthored)
        {
            _authored = view.Position;
            _hasAuthored = true;
        }
        var size = World.Ui.ScreenSize;
        bool resized = size != _fittedFor;
        if (resized || (_nextFit -= Time.UnscaledDeltaTime) <= 0f)
        {
            _nextFit = fitSeconds;
            _fittedFor = size;
            // The home view always has the base field of view (the battle view widens it for narrow windows).
            Fit(Gravenhold.Game.Foundation.AutoSizeCamera.BaseFieldOfView, size);
        }
        if (gm.IsCameraBusy()) return;
        // The camera at rest at home follows the view: at once after a resize, gliding otherwise.
        var camT = cam.Transform;
        if (MathF.Abs(Quaternion.Dot(camT.Rotation, view.Rotation)) < 0.99999f) return;
        if (resized) camT.Position = view.Position;
        else if (Vector3.DistanceSquared(camT.Position, view.Position) > 1e-8f)
            camT.Position = Vector3.Lerp(camT.Position, view.Position, MathX.FrameBlend(0.12f, Time.UnscaledDeltaTime));
    }

    /// <summary>Places the view as close as it may stand: the least pull-back at which every open slot fits.</summary>
    public void Fit(float fieldOfView, Vector2 screen)
    {
        if (view == null || screen.X <= 0f || screen.Y <= 0f) return;
        Gather(screen);
        float lo = 0f, hi = maxPullBack;
        if (Fits(0f, fieldOfView, screen)) hi = 0f;
        else if (Fits(hi, fieldOfView, screen))
        {
            for (int i = 0; i < 14; i++)
            {
                float mid = (lo + hi) * 0.5f;
                if (Fits(mid, fieldOfView, screen)) hi = mid;
                else lo = mid;
            }
        }
        pullBack = hi;
        view.Position = _authored - Forward * pullBack;
    }

    private Vector3 Forward => Vector3.Transform(Vector3.UnitZ, view!.Rotation);

    /// <summary>The open slots (their buttons shown) and the screen rectangles of the home's visible buttons.</summary>
    private void Gather(Vector2 screen)
    {
        _slots.Clear();
        _obstacles.Clear();
        var bar = this.Game.SlotBar;
        var parent = this.Game.Manager?.heroSlotParent;
        var canvas = this.Game.Manager?.uiCanvas as RectTransform;
        if (bar == null || parent == null || canvas == null) return;
        float unit = screen.Y / MathF.Max(1f, canvas.Size.Y);
        for (int i = 0; i < bar.m_ListHeroSlotIndex.Count && i < parent.ChildCount; i++)
        {
            var button = bar.m_ListHeroSlotIndex[i];
            if (!button.SceneObject.ActiveInHierarchy) continue;
            var rect = button.SceneObject.Rect();
            _slots.Add((parent.GetChild(i).Position, rect.Rect.Size * unit, button.ButtonDrop(i) * unit));
        }
        if (homeControls == null) return;
        var stack = _walk;
        stack.Clear();
        stack.Push(homeControls);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (!t.SceneObject.ActiveSelf || ReferenceEquals(t, bar.Transform)) continue;
            if (t.SceneObject.GetComponent<CanvasGroup>() is { Alpha: <= 0.01f }) continue;
            if (t.SceneObject.GetComponent<Button>() != null && t is RectTransform rt)
            {
                _obstacles.Add(RectUtility.GetScreenRect(rt));
                continue;
            }
            for (int i = 0; i < t.ChildCount; i++) stack.Push(t.GetChild(i));
        }
    }

    /// <summary>Whether, from the view stood <paramref name="back"/> units behind its place, every open slot fits.</summary>
    private bool Fits(float back, float fieldOfView, Vector2 screen)
    {
        var rot = view!.Rotation;
        var pos = _authored - Forward * back;
        var inverse = Quaternion.Inverse(rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        float f = 1f / MathF.Tan(fieldOfView * MathX.Deg2Rad * 0.5f);
        float aspect = screen.X / screen.Y;
        Vector2 Project(Vector3 p)
        {
            var v = Vector3.Transform(p - pos, inverse);
            float z = MathF.Max(1e-3f, v.Z);
            return new Vector2((v.X * f / aspect / z + 1f) * 0.5f * screen.X, (1f - v.Y * f / z) * 0.5f * screen.Y);
        }
        foreach (var (foot, buttonSize, drop) in _slots)
        {
            var at = Project(foot);
            var center = at + new Vector2(0f, drop);
            var button = new UiRect(center.X - buttonSize.X * 0.5f, center.Y - buttonSize.Y * 0.5f, buttonSize.X, buttonSize.Y);
            var left = Project(foot - right * heroHalfWidth);
            var top = Project(foot + right * heroHalfWidth + Vector3.UnitY * heroHeight);
            var hero = UiRect.FromMinMax(new Vector2(MathF.Min(left.X, top.X), top.Y), new Vector2(MathF.Max(left.X, top.X), at.Y));
            if (!Inside(button, screen) || !Inside(hero, screen)) return false;
            foreach (var obstacle in _obstacles)
                if (Overlap(obstacle, button) || Overlap(obstacle, hero)) return false;
        }
        return true;
    }

    private static bool Inside(UiRect r, Vector2 screen) => r.XMin >= 0f && r.YMin >= 0f && r.XMax <= screen.X && r.YMax <= screen.Y;

    private static bool Overlap(UiRect a, UiRect b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.XMin, b.XMin) > 1.5f && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.YMin, b.YMin) > 1.5f;
}
