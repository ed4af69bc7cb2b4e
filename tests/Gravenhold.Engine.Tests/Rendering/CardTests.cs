using System.Numerics;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Raylib;
using Gravenhold.Engine.Rendering;
using Use = Gravenhold.Engine.Raylib.Impostors.Use;

namespace Gravenhold.Engine.Tests.Rendering;

/// <summary>
/// The window's levels of detail for a crowd: which models are drawn as cards from pictures, when the pictures are
/// taken again, and where a picture goes in the atlas and its card in the world. The drawing itself is looked at in
/// the window (draw-battle's shots); these are the choices and the geometry it stands on.
/// </summary>
public class CardTests
{
    private const int Width = 1280, Height = 720;

    private sealed class Crowd : IDisposable
    {
        public readonly TestWorld T = new();
        public readonly Camera Cam;
        public readonly Impostors Cards = new();
        public readonly List<ModelRenderer> Models = new();

        public Crowd(int models)
        {
            T.World.Input.ScreenSize = new Vector2(Width, Height);
            Cam = T.Scene.Create("Cam").Add<Camera>(c => c.FieldOfView = 40f);
            Cam.Transform.Position = new Vector3(0f, 10f, -20f);
            Cam.Transform.Rotation = MathX.Euler(25f, 0f, 0f);
            for (int i = 0; i < models; i++) Models.Add(T.Scene.Create("Unit" + i).Add<ModelRenderer>());
        }

        /// <summary>
        /// One frame: each model gathered as a rectangle of its own on a grid (or as <paramref name="rect"/> says),
        /// the choice made, and the pictures chosen taken. Returns each model's use.
        /// </summary>
        public Use[] Frame(Func<int, (float X, float Y, float W, float H)?>? rect = null, bool turned = false, int unfit = -1)
        {
            if (turned) Cam.Transform.Rotation *= MathX.Euler(0f, 1f, 0f);
            bool still = Cards.BeginFrame(Cam, Width, Height);
            var slots = new int[Models.Count];
            for (int i = 0; i < Models.Count; i++)
            {
                var r = rect != null ? rect(i) : (20f + i % 30 * 40f, 20f + i / 30 * 50f, 24f, 36f);
                slots[i] = -1;
                if (r is not var (x, y, w, h)) continue;
                slots[i] = Cards.SlotOf(Models[i]);
                Cards.Gather(slots[i], x, y, x + w * 0.5f, y + h * 0.5f, 20f, 21f);
                Cards.Gather(slots[i], x + w * 0.5f, y + h * 0.5f, x + w, y + h, 20.5f, 22f);
                if (i == unfit) Cards.MarkUnfit(slots[i]);
            }
            Cards.Decide(still);
            var t = Cam.Transform;
            float tanY = MathF.Tan(Cam.FieldOfView * MathX.Deg2Rad * 0.5f);
            for (int i = 0; i < Cards.SlotCount; i++)
            {
                ref var s = ref Cards[i];
                if (s.Model != null && s.Frame == Cards.Frame && s.Use == Use.Capture)
                    Cards.PlaceCapture(i, s.Model.Transform.Position, t.Position, t.Rotation, 1f / (tanY * Width / Height), 1f / tanY, s.Model.TintFactor);
            }
            return slots.Select(s => s < 0 ? Use.Shapes : Cards[s].Use).ToArray();
        }

        public ref Impostors.Slot SlotOf(int model) => ref Cards[Cards.SlotOf(Models[model])];

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void A_crowd_is_drawn_as_cards_each_from_a_picture_taken_first_and_renewed_within_four_frames()
    {
        using var crowd = new Crowd(60);
        Assert.All(crowd.Frame(), u => Assert.Equal(Use.Shapes, u)); // the camera's first frame: nothing to go by
        Assert.All(crowd.Frame(), u => Assert.Equal(Use.Capture, u));
        for (int f = 0; f < 12; f++)
        {
            var uses = crowd.Frame();
            Assert.All(uses, u => Assert.NotEqual(Use.Shapes, u));
            // A fair share is renewed each frame, and no card shows a picture older than its renewal period.
            Assert.InRange(uses.Count(u => u == Use.Capture), 15, 16);
            for (int i = 0; i < 60; i++)
                Assert.True(crowd.Cards.Frame - crowd.SlotOf(i).Taken < Impostors.RefreshFrames, $"model {i} shows a picture {crowd.Cards.Frame - crowd.SlotOf(i).Taken} frames old");
        }
    }

    [Fact]
    public void A_calm_field_a_turned_camera_or_a_broken_run_of_frames_draws_shapes_or_takes_the_picture_again()
    {
        using (var calm = new Crowd(Impostors.CrowdSize - 1))
        {
            calm.Frame();
            for (int f = 0; f < 3; f++) Assert.All(calm.Frame(), u => Assert.Equal(Use.Shapes, u));
        }

        using var crowd = new Crowd(60);
        crowd.Frame();
        crowd.Frame();
        crowd.Frame();
        Assert.All(crowd.Frame(turned: true), u => Assert.Equal(Use.Shapes, u));
        Assert.All(crowd.Frame(), u => Assert.Equal(Use.Capture, u));

        // A model missing for a frame (taken back to its pool, put out elsewhere) never shows its old picture.
        crowd.Frame();
        crowd.Frame(i => i == 7 ? null : (20f + i % 30 * 40f, 20f + i / 30 * 50f, 24f, 36f));
        Assert.Equal(Use.Capture, crowd.Frame()[7]);

        // Nor one whose tint changed since its picture (a buff's colour).
        crowd.Frame();
        crowd.Models[3].Tint = new Color(0.4f, 0.6f, 1f);
        Assert.Equal(Use.Capture, crowd.Frame()[3]);
    }

    [Theory]
    [InlineData(-5f, 100f, 24f, 36f)] // past the left edge
    [InlineData(1270f, 100f, 24f, 36f)] // past the right edge
    [InlineData(300f, 700f, 24f, 36f)] // past the bottom
    [InlineData(300f, 100f, 140f, 60f)] // wider than the largest cell
    public void A_model_not_wholly_on_the_screen_or_too_large_for_a_cell_keeps_its_shapes(float x, float y, float w, float h)
    {
        using var crowd = new Crowd(60);
        Func<int, (float, float, float, float)?> rect = i => i == 0 ? (x, y, w, h) : (20f + i % 30 * 40f, 20f + i / 30 * 50f, 24f, 36f);
        for (int f = 0; f < 4; f++)
        {
            var uses = crowd.Frame(rect);
            Assert.Equal(Use.Shapes, uses[0]);
            if (f > 0) Assert.NotEqual(Use.Shapes, uses[1]);
        }
    }

    [Fact]
    public void A_model_with_a_see_through_part_keeps_its_shapes()
    {
        using var crowd = new Crowd(60);
        crowd.Frame();
        crowd.Frame();
        var uses = crowd.Frame(unfit: 5);
        Assert.Equal(Use.Shapes, uses[5]);
        Assert.Equal(Use.Card, uses[6]);
    }

    [Fact]
    public void Pictures_of_mixed_sizes_get_cells_that_never_overlap_and_a_full_atlas_leaves_the_rest_as_shapes()
    {
        // More models than the atlas holds: 2048 x 2048 is sixteen strips of 128-pixel cells, sixteen to a strip,
        // less what the small cells' strip takes.
        using var crowd = new Crowd(300);
        Func<int, (float, float, float, float)?> rect = i => (1f + i % 10 * 125f, 1f + i / 10 * 20f, i % 15 == 0 ? 10f : 120f, 16f);
        crowd.Frame(rect);
        var uses = crowd.Frame(rect);
        var taken = new List<(int X, int Y, int Size)>();
        for (int i = 0; i < 300; i++)
        {
            ref var s = ref crowd.SlotOf(i);
            if (uses[i] == Use.Shapes) continue;
            var (x, y) = crowd.Cards.CellOrigin(s.Cell);
            int size = crowd.Cards.CellSizeOf(s.Cell);
            Assert.True(x >= 0 && y >= 0 && x + size <= Impostors.AtlasWidth && y + size <= Impostors.AtlasHeight);
            foreach (var o in taken)
                Assert.False(x < o.X + o.Size && o.X < x + size && y < o.Y + o.Size && o.Y < y + size, $"model {i}'s cell overlaps another");
            taken.Add((x, y, size));
        }
        Assert.True(uses.Count(u => u == Use.Shapes) > 0, "the atlas cannot hold them all");
        Assert.True(taken.Count > 200, $"only {taken.Count} cells handed out");
    }

    [Fact]
    public void A_picture_maps_the_models_screen_rectangle_onto_its_cell_and_its_card_projects_back_onto_the_rectangle()
    {
        using var crowd = new Crowd(60);
        crowd.Models[9].Transform.Position = new Vector3(2f, 0f, 5f);
        crowd.Frame();
        crowd.Frame();
        ref var s = ref crowd.SlotOf(9);
        Assert.Equal(Use.Capture, s.Use);
        // The gathered rectangle with a pixel of margin round it.
        float x0 = MathF.Floor(s.MinX) - 1f, y0 = MathF.Floor(s.MinY) - 1f, x1 = MathF.Ceiling(s.MaxX) + 1f, y1 = MathF.Ceiling(s.MaxY) + 1f;
        var (cx, cy) = crowd.Cards.CellOrigin(s.Cell);
        var slot = s;

        // Screen point -> clip space -> the atlas's clip space by the picture's map -> atlas pixels (rows upwards).
        Vector2 ToAtlas(float x, float y)
        {
            float ndcX = x / Width * 2f - 1f, ndcY = 1f - y / Height * 2f;
            return new Vector2((ndcX * slot.ScaleX + slot.OffsetX + 1f) * 0.5f * Impostors.AtlasWidth,
                (ndcY * slot.ScaleY + slot.OffsetY + 1f) * 0.5f * Impostors.AtlasHeight);
        }
        AssertNear(new Vector2(cx, cy), ToAtlas(x0, y1));
        AssertNear(new Vector2(cx + x1 - x0, cy + y1 - y0), ToAtlas(x1, y0));
        AssertNear(new Vector2(cx, cy) / new Vector2(Impostors.AtlasWidth, Impostors.AtlasHeight), s.Uv0);
        AssertNear(new Vector2(cx + x1 - x0, cy + y1 - y0) / new Vector2(Impostors.AtlasWidth, Impostors.AtlasHeight), s.Uv1);
        Assert.True(s.CellSize >= x1 - x0 && s.CellSize >= y1 - y0);
        // The picture's cell is cleared where the card samples it, not wholly: this one is taller than it is wide.
        var (cw, ch) = Impostors.ClearedPart(s, crowd.Cards.CellSizeOf(s.Cell));
        Assert.True(cw >= x1 - x0 && ch >= y1 - y0 && cw <= s.CellSize && ch <= s.CellSize, $"cleared {cw}x{ch} of {s.CellSize}");
        Assert.True(cw < s.CellSize, $"cleared {cw} of a cell {s.CellSize} wide for a picture {x1 - x0} wide");

        // The card's corners, where the model stands, are the rectangle's corners on the screen, and they go with
        // the model when it moves.
        var at = crowd.Models[9].Transform.Position;
        AssertNear(new Vector2(x0, y1), Screen(crowd.Cam, at + s.Corner0));
        AssertNear(new Vector2(x1, y1), Screen(crowd.Cam, at + s.Corner1));
        AssertNear(new Vector2(x1, y0), Screen(crowd.Cam, at + s.Corner2));
        AssertNear(new Vector2(x0, y0), Screen(crowd.Cam, at + s.Corner3));
    }

    private static Vector2 Screen(Camera cam, Vector3 p)
    {
        var v = cam.WorldToScreenPoint(p);
        return new Vector2(v.X, v.Y);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.05f, $"expected {expected}, got {actual}");
}
