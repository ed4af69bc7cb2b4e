using System.Numerics;
using Gravenhold.Engine.Rendering;
using Raylib_cs;
using EColor = Gravenhold.Engine.Mathematics.Color;
using RL = Raylib_cs.Raylib;

namespace Gravenhold.Engine.Raylib;

/// <summary>
/// Levels of detail for a crowd: a model that stands small on the screen is drawn as a card, one quad facing the
/// camera that shows a picture of the model taken by this renderer, through the same camera and the same light,
/// moments before. Each picture is taken into a cell of an atlas, pixel for pixel as the model then stood on the
/// screen, so a card shows what the shapes would draw; the card goes with the model as it moves and its picture is
/// taken again every few frames (the oldest first), which keeps the pose current while a crowd costs four vertices a
/// model in most frames instead of all its shapes'.
/// <para>Only a busy field uses cards (<see cref="CrowdSize"/> small models at once): a calm scene is drawn shape by
/// shape as ever. A model is drawn as shapes again as soon as it is not wholly on the screen, grows too large for
/// a cell, has a see-through part, or the camera moves; a card is only shown from a picture taken in one unbroken
/// run of frames as a card, so a model taken from a pool elsewhere never shows its last picture.</para>
/// <para>This is the bookkeeping: which model is drawn how, and where its picture goes; <see cref="CardAtlas"/> holds
/// the pictures. Runs on the main thread within the frame's drawing.</para>
/// </summary>
internal sealed class Impostors
{
    public const int AtlasWidth = 2048;
    public const int AtlasHeight = 2048;

    /// <summary>The square cell sizes, in pixels: a model's rectangle on the screen, with a pixel of margin, takes the smallest it fits.</summary>
    public static readonly int[] CellSizes = [16, 24, 32, 40, 48, 64, 80, 96, 128];

    /// <summary>A card's picture is taken again at least this often, in frames.</summary>
    public const int RefreshFrames = 4;

    /// <summary>Small models a frame must have before any of them is drawn as a card.</summary>
    public const int CrowdSize = 40;

    /// <summary>Frames a model may go unseen before its cell is given back.</summary>
    private const int KeepUnseenFrames = 30;

    public enum Use : byte
    {
        /// <summary>Drawn as its shapes this frame.</summary>
        Shapes,

        /// <summary>Drawn as its card from the picture it has.</summary>
        Card,

        /// <summary>Its picture is taken this frame (its shapes go into the atlas), then it is drawn as its card.</summary>
        Capture,
    }

    /// <summary>What is known of one model.</summary>
    public struct Slot
    {
        public ModelRenderer? Model;
        public int Cell;
        public int CellSize;

        // This frame's gathering: the screen rectangle (pixels from the top-left) and view depths its shapes span.
        public long Frame;
        public float MinX, MinY, MaxX, MaxY, Near, Far;
        public bool Unfit;
        public int Shapes;
        public Use Use;

        /// <summary>Whether the next frame may take this card's picture (its drawn-only parts are posed for it).</summary>
        public bool PoseNext;

        // The picture: when it was taken, where the model stood, and the card's corners from there.
        public long Taken;
        public long LastCard;
        public Vector3 TakenAt;
        public Vector3 TakenFrom;
        public Vector3 Corner0, Corner1, Corner2, Corner3;
        public Vector2 Uv0, Uv1;
        public EColor TakenTint;

        /// <summary>The way to the camera from the model's middle, for the picture's rim light.</summary>
        public Vector3 ToEye;

        // Where this frame's picture goes: atlas clip space from screen clip space, and the depth range.
        public float ScaleX, OffsetX, ScaleY, OffsetY, DepthMid, DepthHalf;
    }

    private readonly Dictionary<ModelRenderer, int> _index = new(256);
    private readonly Dictionary<Gravenhold.Engine.Core.Transform, int> _byRoot = new(256);
    private Slot[] _slots = new Slot[256];
    private int _slotCount;
    private readonly Stack<int> _freeSlots = new();
    private readonly Stack<int>[] _free = CellSizes.Select(_ => new Stack<int>(64)).ToArray();
    private int[] _order = new int[256];
    private long[] _age = new long[256];
    private long _frame;
    private bool _roomMade;

    // The camera the pictures were taken through; a move makes every picture wrong.
    private Vector3 _camPos;
    private Quaternion _camRot;
    private float _camFov;
    private bool _camOrtho;
    private float _camOrthoSize;
    private int _width, _height;

    public long Frame => _frame;

    public int SlotCount => _slotCount;

    public ref Slot this[int slot] => ref _slots[slot];


    /// <summary>Models drawn as cards in the last frame, and those whose picture was taken in it.</summary>
    public int LastCards { get; private set; }

    public int LastCaptures { get; private set; }

    /// <summary>
    /// How far the camera may have moved since a picture was taken for the card to stand for it: a hit on the
    /// castle shakes the camera by a few hundredths, which moves a card with the world as it moves the model, and
    /// the difference of a flat card from the shape seen from a step aside is far under a pixel.
    /// </summary>
    private const float CameraDrift = 0.5f;

    /// <summary>
    /// Starts a frame through <paramref name="cam"/>; false when the camera turned or zoomed since the last one, or
    /// the target changed size, which makes every picture wrong.
    /// </summary>
    public bool BeginFrame(Camera cam, int width, int height)
    {
        _frame++;
        var t = cam.Transform;
        bool still = t.Rotation == _camRot && cam.FieldOfView == _camFov && cam.Orthographic == _camOrtho
            && cam.OrthographicSize == _camOrthoSize && width == _width && height == _height;
        _camOrtho = cam.Orthographic;
        _camOrthoSize = cam.OrthographicSize;
        _camPos = t.Position;
        _camRot = t.Rotation;
        _camFov = cam.FieldOfView;
        _width = width;
        _height = height;
        return still;
    }

    /// <summary>The slot of <paramref name="model"/>, its gathering reset when this frame first asks for it.</summary>
    public int SlotOf(ModelRenderer model)
    {
        if (!_index.TryGetValue(model, out int slot))
        {
            if (_freeSlots.Count > 0) slot = _freeSlots.Pop();
            else
            {
                if (_slotCount == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
                slot = _slotCount++;
            }
            _slots[slot] = new Slot { Model = model, Cell = -1, Taken = -1, LastCard = -1 };
            _index.Add(model, slot);
            _byRoot[model.Transform] = slot;
        }
        ref var s = ref _slots[slot];
        if (s.Frame != _frame)
        {
            s.Frame = _frame;
            s.MinX = s.MinY = float.MaxValue;
            s.MaxX = s.MaxY = float.MinValue;
            s.Near = float.MaxValue;
            s.Far = float.MinValue;
            s.Unfit = false;
            s.Shapes = 0;
            s.Use = Use.Shapes;
        }
        return slot;
    }

    /// <summary>
    /// Whether the model on <paramref name="root"/> needs its drawn-only parts posed for the next frame: false only
    /// for one drawn as a card whose picture the next frame will not take (see <see cref="Decide"/>).
    /// </summary>
    public bool NeedsPose(Gravenhold.Engine.Core.Transform root) =>
        !_byRoot.TryGetValue(root, out int slot) || _slots[slot].Frame != _frame || _slots[slot].Use != Use.Card || _slots[slot].PoseNext;

    /// <summary>Adds a shape that covers the screen rectangle given (pixels from the top-left) between two view depths.</summary>
    public void Gather(int slot, float minX, float minY, float maxX, float maxY, float near, float far)
    {
        ref var s = ref _slots[slot];
        s.MinX = MathF.Min(s.MinX, minX);
        s.MaxX = MathF.Max(s.MaxX, maxX);
        s.MinY = MathF.Min(s.MinY, minY);
        s.MaxY = MathF.Max(s.MaxY, maxY);
        s.Near = MathF.Min(s.Near, near);
        s.Far = MathF.Max(s.Far, far);
        s.Shapes++;
    }

    /// <summary>The model must be drawn as its shapes this frame (a see-through part, a part too large).</summary>
    public void MarkUnfit(int slot) => _slots[slot].Unfit = true;

    /// <summary>
    /// Chooses, for every model gathered this frame, how it is drawn: cards only in a crowd and with the camera
    /// still; pictures taken again for those that have none from an unbroken run, then the oldest, up to a share
    /// that renews every picture within <see cref="RefreshFrames"/>. Returns how many pictures are taken.
    /// </summary>
    public int Decide(bool cameraStill)
    {
        int fit = 0;
        for (int i = 0; i < _slotCount; i++)
        {
            ref var s = ref _slots[i];
            if (s.Model == null || s.Frame != _frame) continue;
            s.CellSize = 0;
            if (s.Unfit || s.Shapes < 2) continue;
            float w = MathF.Ceiling(s.MaxX) - MathF.Floor(s.MinX) + 2f, h = MathF.Ceiling(s.MaxY) - MathF.Floor(s.MinY) + 2f;
            if (s.MinX < 1f || s.MinY < 1f || s.MaxX > _width - 1 || s.MaxY > _height - 1) continue;
            s.CellSize = CellSizeFor(MathF.Max(w, h));
            if (s.CellSize == 0) continue;
            fit++;
        }
        LastCards = LastCaptures = 0;
        if (!cameraStill || fit < CrowdSize)
        {
            ForgetUnseen(all: true);
            return 0;
        }
        MakeRoom();
        if (_repack) Repack();

        // Those that can keep their picture, and those that must have one taken.
        int due = 0, waiting = 0;
        if (_order.Length < _slotCount) _order = new int[Math.Max(_slotCount, _order.Length * 2)];
        for (int i = 0; i < _slotCount; i++)
        {
            ref var s = ref _slots[i];
            if (s.Model == null || s.Frame != _frame || s.CellSize == 0) continue;
            // A cell that still holds the rectangle is kept while it is not much too large, so a model whose size
            // wavers round a step does not lose its picture at every frame.
            if (s.Cell >= 0)
            {
                int have = CellSizeOf(s.Cell);
                if (have >= s.CellSize && have <= s.CellSize * 1.6f) s.CellSize = have;
                else FreeCell(ref s);
            }
            bool unbroken = s.LastCard == _frame - 1 && s.Cell >= 0 && s.Taken >= 0 && Vector3.Distance(s.TakenFrom, _camPos) <= CameraDrift;
            if (unbroken && !s.Model!.TintFactor.Equals(s.TakenTint)) unbroken = false;
            if (!unbroken)
            {
                if (s.Cell < 0 && !TakeCell(ref s)) continue;
                s.Use = Use.Capture;
                due++;
                continue;
            }
            s.Use = Use.Card;
            _order[waiting++] = i;
        }
        // The oldest pictures are renewed first, as many as keep every picture within RefreshFrames old.
        int budget = Math.Max(0, (waiting + due + RefreshFrames - 1) / RefreshFrames - due);
        if (budget > 0 && waiting > 0)
        {
            if (_age.Length < _order.Length) _age = new long[_order.Length];
            for (int k = 0; k < waiting; k++) _age[k] = _slots[_order[k]].Taken;
            Array.Sort(_age, _order, 0, waiting);
            for (int k = 0; k < Math.Min(budget, waiting); k++) _slots[_order[k]].Use = Use.Capture;
        }
        ForgetUnseen(all: false);
        int cards = 0;
        for (int i = 0; i < _slotCount; i++)
        {
            ref var s = ref _slots[i];
            s.PoseNext = true;
            if (s.Frame != _frame || s.Use == Use.Shapes) continue;
            s.LastCard = _frame;
            LastCards++;
            if (s.Use == Use.Capture) LastCaptures++;
            else _order[cards++] = i;
        }
        // The next frame renews the oldest pictures of those not renewed now, about as many as this one: only those
        // (and with a few to spare) need their drawn-only parts posed, the others show their cards.
        if (cards > 0)
        {
            for (int k = 0; k < cards; k++) _age[k] = _slots[_order[k]].Taken;
            Array.Sort(_age, _order, 0, cards);
            int next = Math.Min(cards, (LastCards + RefreshFrames - 1) / RefreshFrames + 2);
            for (int k = next; k < cards; k++) _slots[_order[k]].PoseNext = false;
        }
        return LastCaptures;
    }

    /// <summary>
    /// Places this frame's picture of a model in its cell: where its screen rectangle goes in the atlas and the
    /// depths it spans, and the card's corners and texture corners, through a camera at <paramref name="camPos"/>
    /// turned by <paramref name="camRot"/> whose screen clip space takes view point v to (v.x fx, v.y fy) / v.z.
    /// </summary>
    public void PlaceCapture(int slot, Vector3 rootPosition, Vector3 camPos, Quaternion camRot, float fx, float fy, EColor tint)
    {
        ref var s = ref _slots[slot];
        float x0 = MathF.Floor(s.MinX) - 1f, y0 = MathF.Floor(s.MinY) - 1f, x1 = MathF.Ceiling(s.MaxX) + 1f, y1 = MathF.Ceiling(s.MaxY) + 1f;
        var (cx, cy) = CellOrigin(s.Cell);
        float w = _width, h = _height;
        // Screen pixel (x, y from the top) goes to atlas pixel (cx + x - x0, cy + y1 - y): in the atlas rows count
        // upwards, so the rectangle's bottom row lands on the cell's first. As clip spaces, an affine map each way.
        s.ScaleX = w / AtlasWidth;
        s.OffsetX = (cx - x0 + w * 0.5f) * 2f / AtlasWidth - 1f;
        s.ScaleY = h / AtlasHeight;
        s.OffsetY = (cy + y1 - h * 0.5f) * 2f / AtlasHeight - 1f;
        s.DepthMid = (s.Near + s.Far) * 0.5f;
        s.DepthHalf = MathF.Max((s.Far - s.Near) * 0.5f, 1e-3f) * 1.01f;

        float z = MathF.Max(s.DepthMid, 0.01f);
        s.Corner0 = Unproject(x0, y1, z, camPos, camRot, fx, fy) - rootPosition;
        s.Corner1 = Unproject(x1, y1, z, camPos, camRot, fx, fy) - rootPosition;
        s.Corner2 = Unproject(x1, y0, z, camPos, camRot, fx, fy) - rootPosition;
        s.Corner3 = Unproject(x0, y0, z, camPos, camRot, fx, fy) - rootPosition;
        s.Uv0 = new Vector2(cx / (float)AtlasWidth, cy / (float)AtlasHeight);
        s.Uv1 = new Vector2((cx + (x1 - x0)) / (float)AtlasWidth, (cy + (y1 - y0)) / (float)AtlasHeight);
        var middle = rootPosition + (s.Corner0 + s.Corner2) * 0.5f;
        s.ToEye = Vector3.Normalize(camPos - middle);
        s.TakenAt = rootPosition;
        s.TakenFrom = camPos;
        s.Taken = _frame;
        s.TakenTint = tint;
    }

    /// <summary>
    /// The part of a cell of <paramref name="cellSize"/> cleared before a picture is taken into it, from its lower left
    /// corner: the texels between the picture's texture corners and one more each way, within the cell. Its card
    /// samples nothing else, and a cell is often half again as large as its picture, so the rest is left as it is.
    /// </summary>
    public static (int Width, int Height) ClearedPart(in Slot s, int cellSize) =>
        (Math.Min(cellSize, (int)MathF.Ceiling((s.Uv1.X - s.Uv0.X) * AtlasWidth) + 1),
         Math.Min(cellSize, (int)MathF.Ceiling((s.Uv1.Y - s.Uv0.Y) * AtlasHeight) + 1));

    private Vector3 Unproject(float x, float y, float z, Vector3 camPos, Quaternion camRot, float fx, float fy)
    {
        float ndcX = x / _width * 2f - 1f, ndcY = 1f - y / _height * 2f;
        return camPos + Vector3.Transform(new Vector3(ndcX * z / fx, ndcY * z / fy, z), camRot);
    }

    // The atlas is filled with strips from the bottom up, each the full width and one cell size high, cut into
    // cells of that size; a size with no free cell gets a new strip while there is room. When the sizes a crowd needs
    // have changed so much that room runs out while many cells of other sizes stand free, every strip is let go at
    // the next frame and the pictures are taken anew over the following frames.
    private int[] _cellX = new int[512], _cellY = new int[512], _cellSize = new int[512];
    private int _cellCount;
    private int _nextStrip;
    private int _freeCells;
    private bool _repack;

    public int CellSizeOf(int cell) => _cellSize[cell];

    /// <summary>The cell's lower left corner in atlas pixels (rows counted upwards).</summary>
    public (int X, int Y) CellOrigin(int cell) => (_cellX[cell], _cellY[cell]);

    /// <summary>The smallest cell size a rectangle of <paramref name="side"/> pixels fits, or 0 when none does.</summary>
    public static int CellSizeFor(float side)
    {
        foreach (int size in CellSizes)
            if (side <= size) return size;
        return 0;
    }

    private bool TakeCell(ref Slot s)
    {
        int level = Array.IndexOf(CellSizes, s.CellSize);
        var free = _free[level];
        if (free.Count == 0 && !AddStrip(level))
        {
            // No room: worth starting over when a good share of the atlas stands free in other sizes.
            if (_freeCells * 4 > _cellCount) _repack = true;
            return false;
        }
        s.Cell = free.Pop();
        _freeCells--;
        return true;
    }

    private bool AddStrip(int level)
    {
        int size = CellSizes[level];
        if (_nextStrip + size > AtlasHeight) return false;
        int n = AtlasWidth / size;
        if (_cellCount + n > _cellX.Length)
        {
            int grow = Math.Max(_cellX.Length * 2, _cellCount + n);
            Array.Resize(ref _cellX, grow);
            Array.Resize(ref _cellY, grow);
            Array.Resize(ref _cellSize, grow);
        }
        for (int i = n - 1; i >= 0; i--)
        {
            int cell = _cellCount + i;
            _cellX[cell] = i * size;
            _cellY[cell] = _nextStrip;
            _cellSize[cell] = size;
            _free[level].Push(cell);
        }
        _cellCount += n;
        _freeCells += n;
        _nextStrip += size;
        return true;
    }

    private void FreeCell(ref Slot s)
    {
        if (s.Cell < 0) return;
        _free[Array.IndexOf(CellSizes, _cellSize[s.Cell])].Push(s.Cell);
        _freeCells++;
        s.Cell = -1;
        s.Taken = -1;
    }

    /// <summary>Lets every strip go: every model loses its cell and its picture.</summary>
    private void Repack()
    {
        for (int i = 0; i < _slotCount; i++)
        {
            _slots[i].Cell = -1;
            _slots[i].Taken = -1;
        }
        foreach (var f in _free) f.Clear();
        _cellCount = _freeCells = _nextStrip = 0;
        _repack = false;
    }

    /// <summary>Gives back the cells of models not seen for a while (or of every model, when no card is drawn).</summary>
    private void ForgetUnseen(bool all)
    {
        for (int i = 0; i < _slotCount; i++)
        {
            ref var s = ref _slots[i];
            if (s.Model == null) continue;
            bool gone = _frame - s.Frame > KeepUnseenFrames || s.Model.IsDestroyed;
            if (!gone && !all) continue;
            FreeCell(ref s);
            if (!gone) continue;
            _index.Remove(s.Model!);
            _byRoot.Remove(s.Model!.Transform);
            s = default;
            s.Cell = -1;
            _freeSlots.Push(i);
        }
    }

    private void MakeRoom()
    {
        if (_roomMade) return;
        _roomMade = true;
        // The crowd's first frame sizes what the cards are kept in for twice as many models, so a field that grows
        // within the battle makes nothing more.
        int room = Math.Max(2048, _slotCount * 2);
        if (_slots.Length < room) Array.Resize(ref _slots, room);
        _order = new int[room];
        _age = new long[room];
        _index.EnsureCapacity(room);
        _byRoot.EnsureCapacity(room);
        _freeSlots.EnsureCapacity(room);
        for (int i = 0; i < CellSizes.Length; i++) _free[i].EnsureCapacity(AtlasWidth / CellSizes[i] * (AtlasHeight / CellSizes[i]));
        int cells = AtlasWidth / CellSizes[0] * (AtlasHeight / CellSizes[0]);
        _cellX = new int[cells];
        _cellY = new int[cells];
        _cellSize = new int[cells];
    }

}

/// <summary>The pictures of the cards: a render target of <see cref="Impostors.AtlasWidth"/> by <see cref="Impostors.AtlasHeight"/>, made the first time a crowd needs it.</summary>
internal sealed class CardAtlas : IDisposable
{
    private RenderTexture2D _atlas;
    private bool _made;

    public Texture2D Texture => _atlas.Texture;

    /// <summary>
    /// Binds the atlas for the pictures, the part of each cell being renewed that its picture takes cleared to
    /// nothing at the farthest depth (see <see cref="Impostors.ClearedPart"/>). Only those parts are touched, so the
    /// software renderer's work stays with the pictures taken, not the atlas's or the cells' size.
    /// </summary>
    public void BeginCapture(Impostors cards)
    {
        if (!_made)
        {
            _atlas = RL.LoadRenderTexture(Impostors.AtlasWidth, Impostors.AtlasHeight);
            RL.SetTextureFilter(_atlas.Texture, TextureFilter.Point);
            _made = true;
        }
        RL.BeginTextureMode(_atlas);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Gl.DepthAlways();
        Rlgl.DisableColorBlend();
        Rlgl.SetTexture(0);
        for (int i = 0; i < cards.SlotCount; i++)
        {
            ref var s = ref cards[i];
            if (s.Frame != cards.Frame || s.Use != Impostors.Use.Capture) continue;
            var (cx, cy) = cards.CellOrigin(s.Cell);
            int size = cards.CellSizeOf(s.Cell);
            var (w, h) = Impostors.ClearedPart(s, size);
            // The texture mode draws with rows from the top; the atlas's rows are counted from the bottom.
            float top = Impostors.AtlasHeight - cy - h;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(0, 0, 0, 0);
            // At -1 the texture mode's projection puts a vertex at the farthest depth.
            Rlgl.Vertex3f(cx, top, -1f);
            Rlgl.Vertex3f(cx, top + h, -1f);
            Rlgl.Vertex3f(cx + w, top + h, -1f);
            Rlgl.Vertex3f(cx + w, top, -1f);
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        // The pictures are drawn unblended: their alpha carries depth and the shadow casters, it is no coverage.
        Gl.DepthLessOrEqual();
    }

    public static void EndCapture()
    {
        RL.EndTextureMode();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (_made) RL.UnloadRenderTexture(_atlas);
        _made = false;
    }
}
