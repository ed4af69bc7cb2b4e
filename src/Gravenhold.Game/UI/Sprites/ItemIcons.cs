/*
 * Composes item pictures from signed-distance shapes, with coordinates as fractions of the picture
 * and y pointing down. Kinds and Placeholders pair sprite names with drawing methods, and the
 * palette passed in, from Grade or Silhouette, decides between a coloured icon and a flat one.
 * Each drawing hands its parts to Paint from back to front, then adds highlights or folds, which
 * flat palettes skip. The shape helpers return closures that the painter calls for each pixel, so
 * no distance is worked out until a Fill runs. The drawings keep nothing between calls; the pixels
 * belong to the painter.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using EColor = Gravenhold.Engine.Mathematics.Color;

namespace Gravenhold.Game.UI.Sprites;

/// <summary>
/// The equipment pictures, drawn in code: every kind of item in the five grades (its metal and its stone take the
/// grade's colours, "sword_0" to "sword_4"), the pale placeholder of each kind of equipment slot ("slot_sword"),
/// the three chests of the claim dialog and the burst behind a chest that opens.
/// </summary>
public static class ItemIcons
{
    /// <summary>The item kinds by sprite prefix, each with its drawing.</summary>
    public static readonly (string Name, Action<IconPainter, Palette> Draw)[] Kinds =
    [
        ("sword", Sword),
        ("dagger", Dagger),
        ("axe", Axe),
        ("spear", Spear),
        ("bow", Bow),
        ("cross_bow", CrossBow),
        ("magic_wand", Wand),
        ("ring", Ring),
        ("necklace", Necklace),
        ("armor", Armor),
        ("shield", Shield),
        ("cape", Cape),
        ("book", Book),
        ("shoes", Shoes),
        ("gloves", Gloves),
    ];

    /// <summary>The equipment-slot placeholders and the kind each shows; the hat has no item of its own.</summary>
    public static readonly (string Name, Action<IconPainter, Palette> Draw)[] Placeholders =
    [
        ("slot_sword", Sword), ("slot_bow", Bow), ("slot_wand", Wand), ("slot_ring", Ring), ("slot_necklace", Necklace),
        ("slot_armor", Armor), ("slot_shield", Shield), ("slot_axe", Axe), ("slot_book", Book), ("slot_cape", Cape),
        ("slot_crossbow", CrossBow), ("slot_gloves", Gloves), ("slot_hat", Hat), ("slot_shoes", Shoes), ("slot_dagger", Dagger),
        ("slot_spear", Spear),
    ];

    /// <summary>
    /// Static fields are initialised from top to bottom, so a field declared above this one must
    /// not call Grade in its initialiser: the outline would still be unset. Kinds and Placeholders
    /// only store method references, which is fine.
    /// </summary>
    private static readonly EColor Ink = new(0.2f, 0.12f, 0.22f);

    /// <summary>The colours of one grade: the metal, the stone or cloth, the wood or leather.</summary>
    public readonly record struct Palette(EColor Metal, EColor Accent, EColor Wood, EColor Outline, bool Flat = false);

    /// <summary>
    /// Grades 1 to 4 have their own colours; 0 and every number outside that range fall through to
    /// the plain grey palette instead of throwing.
    /// </summary>
    public static Palette Grade(int grade) => grade switch
    {
        1 => new(new EColor(0.72f, 0.92f, 0.55f), new EColor(0.3f, 0.72f, 0.18f), new EColor(0.55f, 0.36f, 0.2f), Ink),
        2 => new(new EColor(0.62f, 0.8f, 1f), new EColor(0.16f, 0.45f, 0.95f), new EColor(0.5f, 0.33f, 0.22f), Ink),
        3 => new(new EColor(0.95f, 0.68f, 0.98f), new EColor(0.78f, 0.18f, 0.72f), new EColor(0.42f, 0.24f, 0.3f), Ink),
        4 => new(new EColor(1f, 0.88f, 0.4f), new EColor(0.95f, 0.45f, 0.08f), new EColor(0.55f, 0.25f, 0.12f), Ink),
        _ => new(new EColor(0.84f, 0.86f, 0.9f), new EColor(0.55f, 0.57f, 0.64f), new EColor(0.6f, 0.4f, 0.24f), Ink),
    };

    /// <summary>A placeholder is one pale silhouette that the slot's image tints.</summary>
    public static Palette Silhouette => new(EColor.White, EColor.White, EColor.White, EColor.White, Flat: true);

    // ---------------------------------------------------------------- shapes

    /// <summary>A stroke from a to b of radius r.</summary>
    private static IconPainter.Shape Segment(float ax, float ay, float bx, float by, float r) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
    {
        var a = new Vector2(ax, ay);
        var ab = new Vector2(bx, by) - a;
        // Projects the point onto the line and clamps to the stroke, so 0 is a and 1 is b. The
        // ends must differ, since their squared distance is the divisor.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        // Subtracting r gives the stroke its thickness and round ends. For the bow string, x =
        // 0.36 and r = 0.012, the point (0.4, 0.5) has t = 0.5 and distance 0.04 - 0.012 = 0.028,
        // so it lies outside.
        return Vector2.Distance(p, a + ab * t) - r;
    };

    /// <summary>A convex polygon, its points in either turning order.</summary>
    private static IconPainter.Shape Polygon(params Vector2[] pts) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
    {
        // With no points the distance stays at this maximum, and nothing is painted.
        float d = float.MaxValue;
        bool inside = false;
        // j trails i by one and starts at the last point, so the closing edge is tested too.
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[j];
            var e = pts[i] - a;
            var w = p - a;
            // Neighbouring points must differ, because an edge of no length would divide by zero
            // here.
            float t = Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
            d = MathF.Min(d, (w - e * t).Length());
            // Counts the edges crossed by a line running right from the point; an odd count means
            // inside, whichever way the points turn. Comparing one end with > on both sides counts
            // a shared corner consistently and leaves out level edges, so the division by the
            // height difference never meets zero.
            if ((pts[i].Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - pts[i].X) * (p.Y - pts[i].Y) / (a.Y - pts[i].Y) + pts[i].X) inside = !inside;
        }
        return inside ? -d : d;
    };

    /// <summary>
    /// The width is measured to each side of the radius, so the band is twice as thick: r = 0.24
    /// and width = 0.055 cover distances 0.185 to 0.295 from the centre.
    /// </summary>
    private static IconPainter.Shape RingShape(float cx, float cy, float r, float width) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - r) - width;

    /// <summary>
    /// Negating b swaps its inside and outside, so the larger value is negative only within a and
    /// outside b. With a = -0.06 and b = -0.02 the result is 0.02: the point is cut away.
    /// </summary>
    private static IconPainter.Shape Cut(IconPainter.Shape a, IconPainter.Shape b) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => MathF.Max(a(p), -b(p));

    /// <summary>
    /// The nearest shape wins, so a point inside any one of them is inside the whole. Every shape
    /// is evaluated for each point, which makes long lists slower to fill.
    /// </summary>
    private static IconPainter.Shape Union(params IconPainter.Shape[] shapes) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(p));
        return d;
    };

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>The ink outline of the whole, then each part in its colour (a silhouette paints the whole once).</summary>
    private static void Paint(IconPainter p, Palette c, params (IconPainter.Shape Shape, EColor Color)[] parts)
    {
        // Joining the parts first gives the figure one outer contour, so no ink outline is drawn
        // around each part separately.
        var whole = Union(parts.Select(x => x.Shape).ToArray());
        if (c.Flat)
        {
            // One fill keeps the soft edges even: two overlapping fills with half cover would add
            // up to an alpha of 0.75. The parts' own colours are ignored here, including fixed
            // ones such as the bow string's.
            p.Fill(whole, EColor.White);
            return;
        }
        // Grows the contour by 0.035 of the picture's width, about 2 pixels at a size of 64. The
        // ink also lies beneath the parts, which then cover all but its rim.
        p.Fill(whole, c.Outline, 0.035f);
        // Later parts cover earlier ones, so the order of the arguments is the stacking order.
        foreach (var (shape, color) in parts) p.Fill(shape, color);
    }

    /// <summary>
    /// Scales the colour and keeps alpha; the clamp stops a factor above 1 from leaving the 0..1
    /// range.
    /// </summary>
    private static EColor Shade(EColor c, float k) => new(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f), c.A);

    /// <summary>
    /// Call this after Paint, which would otherwise cover the highlight. The shape is not part of
    /// the outlined whole, so keep it within the figure. White at 0.55 over a channel of 0.84 gives
    /// 0.55 + 0.45 × 0.84 = 0.928, so the metal still shows through.
    /// </summary>
    private static void Shine(IconPainter p, Palette c, IconPainter.Shape shape)
    {
        if (!c.Flat) p.Fill(shape, EColor.White.WithAlpha(0.55f));
    }

    // ---------------------------------------------------------------- the kinds

    private static void Sword(IconPainter p, Palette c)
    {
        var blade = Polygon(V(0.3f, 0.62f), V(0.72f, 0.2f), V(0.84f, 0.16f), V(0.8f, 0.28f), V(0.38f, 0.7f));
        Paint(p, c, (blade, c.Metal), (Segment(0.2f, 0.56f, 0.44f, 0.8f, 0.04f), c.Accent), (Segment(0.3f, 0.7f, 0.17f, 0.83f, 0.035f), c.Wood),
            (IconPainter.Circle(0.15f, 0.85f, 0.05f), c.Accent));
        Shine(p, c, Segment(0.38f, 0.6f, 0.74f, 0.24f, 0.012f));
    }

    private static void Dagger(IconPainter p, Palette c)
    {
        var blade = Polygon(V(0.4f, 0.52f), V(0.7f, 0.24f), V(0.8f, 0.2f), V(0.76f, 0.3f), V(0.48f, 0.6f));
        Paint(p, c, (blade, c.Metal), (Segment(0.32f, 0.46f, 0.54f, 0.68f, 0.04f), c.Accent), (Segment(0.42f, 0.58f, 0.26f, 0.74f, 0.04f), c.Wood),
            (IconPainter.Circle(0.23f, 0.77f, 0.06f), c.Accent));
        Shine(p, c, Segment(0.48f, 0.5f, 0.72f, 0.27f, 0.012f));
    }

    private static void Axe(IconPainter p, Palette c)
    {
        var head = Union(Polygon(V(0.5f, 0.2f), V(0.74f, 0.1f), V(0.88f, 0.3f), V(0.8f, 0.52f), V(0.56f, 0.4f)),
            IconPainter.Circle(0.8f, 0.31f, 0.16f));
        // The notch is cut before Paint sees the head, so the ink outline follows it.
        head = Cut(head, IconPainter.Circle(0.98f, 0.31f, 0.1f));
        Paint(p, c, (Segment(0.26f, 0.88f, 0.6f, 0.2f, 0.04f), c.Wood), (head, c.Metal), (IconPainter.Circle(0.58f, 0.28f, 0.05f), c.Accent));
        Shine(p, c, Segment(0.66f, 0.2f, 0.82f, 0.16f, 0.015f));
    }

    private static void Spear(IconPainter p, Palette c)
    {
        var head = Polygon(V(0.62f, 0.3f), V(0.86f, 0.12f), V(0.7f, 0.38f));
        Paint(p, c, (Segment(0.14f, 0.88f, 0.68f, 0.33f, 0.03f), c.Wood), (head, c.Metal), (Segment(0.6f, 0.36f, 0.66f, 0.42f, 0.04f), c.Accent),
            (Polygon(V(0.56f, 0.44f), V(0.5f, 0.58f), V(0.6f, 0.5f)), c.Accent));
        Shine(p, c, Segment(0.68f, 0.3f, 0.82f, 0.16f, 0.01f));
    }

    private static void Bow(IconPainter p, Palette c)
    {
        // The half-plane is negative where x > 0.36 and keeps the ring's right-hand arc. That line
        // meets the ring at y of about 0.09 and 0.91, close to the string's ends at 0.1 and 0.9,
        // so moving the ring means moving the string and tips. The lambda says p2 because p is
        // already the painter.
        var arc = IconPainter.Intersect(RingShape(0.2f, 0.5f, 0.44f, 0.045f), p2 => 0.36f - p2.X);
        Paint(p, c, (Segment(0.36f, 0.1f, 0.36f, 0.9f, 0.012f), new EColor(0.95f, 0.93f, 0.85f)), (arc, c.Wood),
            (Segment(0.62f, 0.42f, 0.64f, 0.58f, 0.05f), c.Accent), (IconPainter.Circle(0.36f, 0.1f, 0.04f), c.Metal),
            (IconPainter.Circle(0.36f, 0.9f, 0.04f), c.Metal));
    }

    private static void CrossBow(IconPainter p, Palette c)
    {
        // Keeps the arc above y = 0.46. There the ring passes x of about 0.17 and 0.83, next to
        // the string's ends at 0.16 and 0.84.
        var arms = IconPainter.Intersect(RingShape(0.5f, 0.68f, 0.4f, 0.04f), p2 => p2.Y - 0.46f);
        Paint(p, c, (Segment(0.16f, 0.45f, 0.84f, 0.45f, 0.012f), new EColor(0.95f, 0.93f, 0.85f)), (arms, c.Metal),
            (Segment(0.5f, 0.2f, 0.5f, 0.88f, 0.055f), c.Wood), (IconPainter.RoundRect(0.5f, 0.34f, 0.07f, 0.05f, 0.02f), c.Accent),
            (Polygon(V(0.44f, 0.2f), V(0.5f, 0.08f), V(0.56f, 0.2f)), c.Metal));
    }

    private static void Wand(IconPainter p, Palette c)
    {
        Paint(p, c, (Segment(0.22f, 0.88f, 0.6f, 0.36f, 0.035f), c.Wood), (Segment(0.56f, 0.42f, 0.64f, 0.32f, 0.05f), c.Metal),
            (IconPainter.Circle(0.7f, 0.26f, 0.14f), c.Accent));
        Shine(p, c, IconPainter.Circle(0.65f, 0.21f, 0.04f));
        // The star stands clear of the orb and bypasses Paint, so it gets no ink outline and needs
        // its own check to stay out of the silhouette.
        if (!c.Flat) p.Fill(IconPainter.Star(0.86f, 0.12f, 0.08f, 0.015f), EColor.White);
    }

    private static void Ring(IconPainter p, Palette c)
    {
        // The stone comes after the band because it overlaps the band's top, between y = 0.305 and
        // 0.44.
        Paint(p, c, (RingShape(0.5f, 0.6f, 0.24f, 0.055f), c.Metal), (Polygon(V(0.36f, 0.3f), V(0.5f, 0.14f), V(0.64f, 0.3f), V(0.5f, 0.44f)), c.Accent));
        Shine(p, c, Polygon(V(0.42f, 0.28f), V(0.5f, 0.19f), V(0.52f, 0.24f)));
    }

    private static void Necklace(IconPainter p, Palette c)
    {
        // Keeps the lower half of the ring, whose lowest point, 0.3 + 0.32 = 0.62, is where the
        // link to the pendant starts.
        var chain = IconPainter.Intersect(RingShape(0.5f, 0.3f, 0.32f, 0.022f), p2 => 0.3f - p2.Y);
        Paint(p, c, (chain, c.Metal), (Segment(0.5f, 0.62f, 0.5f, 0.66f, 0.04f), c.Metal),
            (Polygon(V(0.36f, 0.74f), V(0.5f, 0.6f), V(0.64f, 0.74f), V(0.5f, 0.92f)), c.Accent));
        Shine(p, c, Polygon(V(0.42f, 0.73f), V(0.5f, 0.65f), V(0.52f, 0.7f)));
    }

    private static void Armor(IconPainter p, Palette c)
    {
        // The neck opening is taken from the joined torso and shoulders: the torso starts at y =
        // 0.26 and the circle reaches 0.31, a scoop 0.05 deep.
        var body = Cut(Union(IconPainter.RoundRect(0.5f, 0.56f, 0.24f, 0.3f, 0.08f), IconPainter.Circle(0.28f, 0.32f, 0.12f),
            IconPainter.Circle(0.72f, 0.32f, 0.12f)), IconPainter.Circle(0.5f, 0.18f, 0.13f));
        Paint(p, c, (body, c.Metal), (IconPainter.RoundRect(0.5f, 0.58f, 0.035f, 0.2f, 0.02f), c.Accent),
            (IconPainter.RoundRect(0.5f, 0.82f, 0.24f, 0.04f, 0.02f), c.Wood));
        Shine(p, c, IconPainter.Ellipse(0.36f, 0.46f, 0.05f, 0.12f));
    }

    private static void Shield(IconPainter p, Palette c)
    {
        var face = Polygon(V(0.18f, 0.16f), V(0.82f, 0.16f), V(0.82f, 0.5f), V(0.5f, 0.9f), V(0.18f, 0.5f));
        // Set in from the face by 0.09 at the sides and 0.08 at the top, which leaves the metal
        // showing as a border.
        var inner = Polygon(V(0.27f, 0.24f), V(0.73f, 0.24f), V(0.73f, 0.48f), V(0.5f, 0.78f), V(0.27f, 0.48f));
        Paint(p, c, (face, c.Metal), (inner, c.Accent), (Segment(0.5f, 0.3f, 0.5f, 0.64f, 0.04f), c.Metal), (Segment(0.36f, 0.42f, 0.64f, 0.42f, 0.04f), c.Metal));
        Shine(p, c, Segment(0.24f, 0.22f, 0.24f, 0.44f, 0.015f));
    }

    private static void Cape(IconPainter p, Palette c)
    {
        var cloth = Polygon(V(0.34f, 0.2f), V(0.66f, 0.2f), V(0.86f, 0.86f), V(0.14f, 0.86f));
        Paint(p, c, (cloth, c.Accent), (IconPainter.RoundRect(0.5f, 0.2f, 0.2f, 0.06f, 0.04f), c.Metal), (IconPainter.Circle(0.5f, 0.22f, 0.05f), c.Wood));
        // The folds are filled directly, not through Paint, so the flat case has to stop here.
        if (c.Flat) return;
        p.Fill(Segment(0.44f, 0.32f, 0.36f, 0.84f, 0.012f), Shade(c.Accent, 0.7f));
        p.Fill(Segment(0.56f, 0.32f, 0.64f, 0.84f, 0.012f), Shade(c.Accent, 0.7f));
    }

    private static void Book(IconPainter p, Palette c)
    {
        // The pages lie under the cover and reach x = 0.8 against its 0.74, so a pale strip stays
        // visible on the right.
        Paint(p, c, (IconPainter.RoundRect(0.54f, 0.52f, 0.26f, 0.34f, 0.03f), new EColor(0.97f, 0.94f, 0.85f)),
            (IconPainter.RoundRect(0.48f, 0.5f, 0.26f, 0.34f, 0.04f), c.Accent), (IconPainter.RoundRect(0.26f, 0.5f, 0.04f, 0.34f, 0.02f), Shade(c.Accent, 0.7f)),
            (Polygon(V(0.48f, 0.34f), V(0.6f, 0.5f), V(0.48f, 0.66f), V(0.36f, 0.5f)), c.Metal));
        Shine(p, c, Segment(0.34f, 0.22f, 0.64f, 0.22f, 0.012f));
    }

    private static void Shoes(IconPainter p, Palette c)
    {
        // Leg and foot form one part, so they share a colour with no seam between them.
        var boot = Union(IconPainter.RoundRect(0.4f, 0.42f, 0.15f, 0.26f, 0.05f), IconPainter.RoundRect(0.52f, 0.72f, 0.27f, 0.12f, 0.1f));
        Paint(p, c, (boot, c.Wood), (IconPainter.RoundRect(0.4f, 0.2f, 0.17f, 0.06f, 0.03f), c.Metal), (IconPainter.RoundRect(0.52f, 0.82f, 0.27f, 0.03f, 0.02f), c.Accent));
        Shine(p, c, Segment(0.32f, 0.3f, 0.32f, 0.54f, 0.015f));
    }

    private static void Gloves(IconPainter p, Palette c)
    {
        // Palm and fingers are one shape; the cuff painted later hides the palm's lower edge.
        var hand = Union(IconPainter.RoundRect(0.5f, 0.56f, 0.2f, 0.2f, 0.09f), Segment(0.36f, 0.5f, 0.36f, 0.22f, 0.055f), Segment(0.47f, 0.48f, 0.47f, 0.16f, 0.055f),
            Segment(0.58f, 0.48f, 0.58f, 0.18f, 0.055f), Segment(0.68f, 0.52f, 0.7f, 0.28f, 0.05f), Segment(0.32f, 0.62f, 0.18f, 0.46f, 0.055f));
        Paint(p, c, (hand, c.Wood), (IconPainter.RoundRect(0.5f, 0.82f, 0.22f, 0.08f, 0.04f), c.Metal), (IconPainter.Circle(0.5f, 0.6f, 0.06f), c.Accent));
    }

    /// <summary>
    /// The brim comes last and spans y = 0.7 to 0.82, hiding the cone's straight base at 0.72.
    /// </summary>
    private static void Hat(IconPainter p, Palette c) =>
        Paint(p, c, (Polygon(V(0.3f, 0.72f), V(0.56f, 0.12f), V(0.72f, 0.72f)), c.Accent), (IconPainter.RoundRect(0.5f, 0.76f, 0.36f, 0.06f, 0.05f), c.Metal));
}
