using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;

namespace Gravenhold.Engine.Rendering;

/// <summary>
/// A ribbon through two or more points that always turns its face to the camera: beams, chains, aiming lines.
/// Points are world positions, or local to the transform when <see cref="UseWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Component, IRenderListItem
{
    public List<Vector3> Points = new() { Vector3.Zero, Vector3.UnitZ };

    public bool UseWorldSpace = true;

    public float StartWidth = 0.1f;

    public float EndWidth = 0.1f;

    public Color StartColor = Color.White;

    public Color EndColor = Color.White;

    /// <summary>Light-adding blend: beams and glows brighten what is behind them.</summary>
    public bool Additive;

    [NonSerialized] private int _slot = -1;

    int IRenderListItem.RenderSlot
    {
        get => _slot;
        set => _slot = value;
    }

    public int PositionCount
    {
        get => Points.Count;
        set
        {
            value = Math.Max(0, value);
            while (Points.Count > value) Points.RemoveAt(Points.Count - 1);
            while (Points.Count < value) Points.Add(Points.Count > 0 ? Points[^1] : Vector3.Zero);
        }
    }

    /// <summary>Moves one point (growing the list when the index is the next one).</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if (index < 0) return;
        if (index >= Points.Count) PositionCount = index + 1;
        Points[index] = position;
    }

    public Vector3 GetPosition(int index) => Points[index];

    /// <summary>A point in world space.</summary>
    public Vector3 WorldPoint(int index) => UseWorldSpace ? Points[index] : Transform.TransformPoint(Points[index]);

    protected internal override void OnEnable() => World.Render.Lines.Add(this);

    internal override void KeepRoom(World world, int delta) => world.Render.Lines.KeepRoom(delta);

    protected internal override void OnDisable() => World.Render.Lines.Remove(this);
}

/// <summary>
/// A fading ribbon behind a moving object (arrows, blades, fireballs): it drops a point whenever the object has
/// moved <see cref="MinVertexDistance"/>, and each point lives <see cref="Lifetime"/> seconds of game time. Turning the
/// object on clears the trail, so a pooled arrow never trails from where it was last used.
/// </summary>
public sealed class TrailRenderer : Behaviour, IRenderListItem
{
    public const int MaxPoints = 64;

    /// <summary>Seconds a point lives.</summary>
    public float Lifetime = 0.3f;

    public float MinVertexDistance = 0.1f;

    public float StartWidth = 0.15f;

    public float EndWidth;

    public Color StartColor = Color.White;

    public Color EndColor = Color.White.WithAlpha(0f);

    public bool Additive;

    /// <summary>Whether new points are added (old ones still fade when off).</summary>
    public bool Emitting = true;

    [NonSerialized] private int _slot = -1;
    [NonSerialized] private readonly Vector3[] _points = new Vector3[MaxPoints];
    [NonSerialized] private readonly double[] _born = new double[MaxPoints];
    [NonSerialized] private int _first;
    [NonSerialized] private int _count;
    [NonSerialized] private double _clock;

    int IRenderListItem.RenderSlot
    {
        get => _slot;
        set => _slot = value;
    }

    /// <summary>Points kept now, oldest first (the object's current position is not among them).</summary>
    public int PointCount => _count;

    public Vector3 GetPoint(int index) => _points[(_first + index) % MaxPoints];

    /// <summary>The age of a point as a fraction of <see cref="Lifetime"/> (0 new, 1 about to vanish).</summary>
    public float GetPointAge(int index)
    {
        double age = _clock - _born[(_first + index) % MaxPoints];
        return Lifetime > 0f ? (float)Math.Clamp(age / Lifetime, 0, 1) : 1f;
    }

    public void Clear()
    {
        _first = 0;
        _count = 0;
    }

    protected internal override void OnEnable()
    {
        Clear();
        World.Render.Trails.Add(this);
    }

    protected internal override void OnDisable() => World.Render.Trails.Remove(this);

    internal override void KeepRoom(World world, int delta)
    {
        base.KeepRoom(world, delta);
        world.Render.Trails.KeepRoom(delta);
    }

    protected internal override void LateUpdate()
    {
        _clock += Time.DeltaTime;
        while (_count > 0 && _clock - _born[_first] > Lifetime)
        {
            _first = (_first + 1) % MaxPoints;
            _count--;
        }
        if (!Emitting) return;
        var pos = Transform.Position;
        if (_count > 0 && Vector3.DistanceSquared(pos, _points[(_first + _count - 1) % MaxPoints]) < MinVertexDistance * MinVertexDistance)
            return;
        if (_count == MaxPoints)
        {
            _first = (_first + 1) % MaxPoints;
            _count--;
        }
        int slot = (_first + _count) % MaxPoints;
        _points[slot] = pos;
        _born[slot] = _clock;
        _count++;
    }

    protected internal override void OnCloned(Component original, CloneMap map) => Clear();
}
