using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;

namespace Gravenhold.Engine.Rendering;

/// <summary>How a world-space sprite or text is turned.</summary>
public enum Facing
{
    /// <summary>In its transform's XY plane, as the game turns it (the bars' own facing rule).</summary>
    Transform,

    /// <summary>Square to the camera, whatever the transform's turn.</summary>
    Camera,

    /// <summary>Flat on the ground (its XZ plane), like a marker.</summary>
    Ground,
}

/// <summary>
/// A flat picture in the world: bars over heads, drop icons, markers. Drawn after the solid world in sorting
/// order, blended by its colour's alpha, in the plane its <see cref="Facing"/> chooses; the transform's scale
/// applies, so a bar's fill shrinks by its local X scale or by <see cref="Size"/>.
/// </summary>
public sealed class SpriteRenderer : Component, IRenderListItem
{
    /// <summary>An interface sprite name ("" for a plain white quad, "circle" for a soft disc, or an icon name).</summary>
    public string Sprite = "";

    public Color Color = Color.White;

    /// <summary>Width and height in world units.</summary>
    public Vector2 Size = Vector2.One;

    /// <summary>The point of the quad at the transform: (0.5, 0.5) its centre, (0, 0.5) its left middle.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    public Facing Facing = Facing.Transform;

    /// <summary>Drawn over the solid world instead of hidden behind it.</summary>
    public bool DrawOnTop;

    /// <summary>Among sprites, higher orders are drawn later (on top).</summary>
    public int SortingOrder;

    [NonSerialized] private int _slot = -1;

    int IRenderListItem.RenderSlot
    {
        get => _slot;
        set => _slot = value;
    }

    protected internal override void OnEnable() => World.Render.Sprites.Add(this);

    internal override void KeepRoom(World world, int delta) => world.Render.Sprites.KeepRoom(delta);

    protected internal override void OnDisable() => World.Render.Sprites.Remove(this);
}

/// <summary>
/// Text in the world that always faces the camera: damage numbers, labels over units. Its size is in world
/// units, so it shrinks with distance; an outline keeps it readable over the battlefield.
/// </summary>
public sealed class WorldText : Component, IRenderListItem
{
    public string Text = "";

    /// <summary>The height of a line in world units.</summary>
    public float FontSize = 0.5f;

    public Color Color = Color.White;

    public Color OutlineColor = new(0.12f, 0.06f, 0.02f, 1f);

    /// <summary>The outline's thickness as a fraction of the font size (0 for none).</summary>
    public float Outline = 0.09f;

    /// <summary>Drawn over the solid world (damage numbers) instead of hidden behind it.</summary>
    public bool DrawOnTop = true;

    public int SortingOrder;

    [NonSerialized] private int _slot = -1;

    int IRenderListItem.RenderSlot
    {
        get => _slot;
        set => _slot = value;
    }

    protected internal override void OnEnable() => World.Render.Texts.Add(this);

    internal override void KeepRoom(World world, int delta) => world.Render.Texts.KeepRoom(delta);

    protected internal override void OnDisable() => World.Render.Texts.Remove(this);
}

/// <summary>
/// A soft dark blob on the ground under a unit, at the transform's X and Z and at <see cref="GroundY"/>; its radius
/// follows the transform's scale (the shadows grow in and shrink away by scale tweens).
/// </summary>
public sealed class GroundShadow : Component, IRenderListItem
{
    public float Radius = 0.5f;

    public float Opacity = 0.4f;

    public float GroundY = 0.04f;

    [NonSerialized] private int _slot = -1;

    int IRenderListItem.RenderSlot
    {
        get => _slot;
        set => _slot = value;
    }

    protected internal override void OnEnable() => World.Render.Shadows.Add(this);

    internal override void KeepRoom(World world, int delta) => world.Render.Shadows.KeepRoom(delta);

    protected internal override void OnDisable() => World.Render.Shadows.Remove(this);
}
