using System.Numerics;
using System.Runtime.InteropServices;
using Gravenhold.Engine.Rendering;
using Raylib_cs;

namespace Gravenhold.Engine.Raylib;

/// <summary>
/// Draws many small shapes with few draw calls: each shape's mesh (at the level of detail its size on screen
/// asks for) is placed into world space here and appended to one large vertex stream, which goes to the GPU in
/// chunks of up to 65,535 vertices. This keeps the per-shape cost on the CPU, where it is cheap, instead of one
/// draw or one instance each, which software renderers handle slowly. Positions and normals leave here mirrored
/// into the renderer's right-handed space.
/// </summary>
internal sealed unsafe class ShapeBatcher : IDisposable
{
    private const int MaxVertices = 65535;
    private const int MaxIndices = MaxVertices * 3;
    private const int FloatType = 0x1406;
    private const int ByteType = 0x1400;
    private const int UnsignedByteType = 0x1401;
    // Each flush of a frame takes the next buffer, so a buffer the renderer may still be reading is never written
    // again in the same frame (the driver would wait for it). The buffers are made the first time a frame needs
    // them, up to this many; a frame with more flushes than that reuses them from the first (mapped buffers once
    // the renderer has done with them).
    private const int RingSize = 12;
    private const uint ArrayBuffer = 0x8892;
    private const uint ElementArrayBuffer = 0x8893;

    // 20 bytes: the position, then the normal as three signed bytes with the emission as a fourth, unsigned, then
    // the colour. Fewer bytes per vertex are less to copy on this thread and less for the renderer to fetch.
    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public Vector3 Position;
        public uint NormalEmission;
        public uint Color;
    }

    private sealed class Mesh(Vector3[] positions, Vector3[] normals, ushort[] indices)
    {
        public readonly Vector3[] Positions = positions;
        public readonly Vector3[] Normals = normals;
        public readonly ushort[] Indices = indices;
    }

    private struct Buffers
    {
        public uint Vao;
        public uint Vbo;
        public uint Ebo;
        // Where the buffers stay mapped (see Gl.CanMapPersistently) shapes are written straight into them; else
        // these are null and a flush copies the staging memory over with a call.
        public Vertex* MappedVertices;
        public ushort* MappedIndices;
    }

    private readonly Mesh[,] _meshes;
    // The same meshes with the corners their faces share merged (positions only): what shadows are drawn with, since
    // a flat shadow needs no normals, and the renderer works per vertex.
    private readonly Mesh[,] _welded;
    private readonly Buffers[] _ring = new Buffers[RingSize];
    // Where the shapes being gathered are written: the next buffer itself when it is mapped, else the staging
    // memory (made the first time it is needed; only the part a frame fills is ever touched).
    private Vertex* _vertices;
    private ushort* _indices;
    private Vertex* _stagingVertices;
    private ushort* _stagingIndices;
    private int _made;
    private int _vertexCount;
    private int _indexCount;
    private int _next;
    // Whether a mapped buffer was drawn from since the renderer last finished everything asked of it.
    private bool _mappedInUse;

    public ShapeBatcher()
    {
        var shapes = Enum.GetValues<PrimitiveShape>();
        _meshes = new Mesh[shapes.Length, MeshData.DetailLevels];
        _welded = new Mesh[shapes.Length, MeshData.DetailLevels];
        foreach (var s in shapes)
        {
            for (int d = 0; d < MeshData.DetailLevels; d++)
            {
                // The meshes are built in the renderer's space; they are kept here in the engine's (mirrored back),
                // so that the engine's matrices apply to them directly.
                var data = MeshData.Build(s, d);
                _meshes[(int)s, d] = new Mesh(
                    data.Positions.Select(Handedness.Mirror).ToArray(),
                    data.Normals.Select(Handedness.Mirror).ToArray(),
                    data.Indices.ToArray());
                _welded[(int)s, d] = Weld(_meshes[(int)s, d]);
            }
        }
    }

    private static Mesh Weld(Mesh mesh)
    {
        var first = new Dictionary<Vector3, ushort>();
        var positions = new List<Vector3>();
        var indices = new ushort[mesh.Indices.Length];
        for (int i = 0; i < indices.Length; i++)
        {
            var p = mesh.Positions[mesh.Indices[i]];
            if (!first.TryGetValue(p, out ushort k))
            {
                k = (ushort)positions.Count;
                first[p] = k;
                positions.Add(p);
            }
            indices[i] = k;
        }
        return new Mesh(positions.ToArray(), new Vector3[positions.Count], indices);
    }

    /// <summary>Starts a frame: its first flush takes the first buffer, which the last frame finished with.</summary>
    public void BeginFrame()
    {
        if (_vertexCount > 0) Flush();
        _next = 0;
        _vertices = null;
    }

    // Mapped buffers are not guarded by the driver: before one is written again the draws that read it must have
    // run (a software renderer reads a draw's vertices as it runs it; the pixels may come later).
    private void ReleaseMapped()
    {
        if (!_mappedInUse) return;
        Gl.WaitForDriver();
        _mappedInUse = false;
    }

    /// <summary>Chooses where the next shapes are written: the next buffer when it is mapped, else the staging memory.</summary>
    private void BeginBatch()
    {
        if (_next == _made) _ring[_made++] = CreateBuffers();
        ref var b = ref _ring[_next];
        if (b.MappedVertices != null)
        {
            // The first buffer of a frame (or of the ring come round) was last read by draws before it; every
            // other one was last used in an earlier frame, which that wait covered as well.
            if (_next == 0) ReleaseMapped();
            _vertices = b.MappedVertices;
            _indices = b.MappedIndices;
            return;
        }
        if (_stagingVertices == null)
        {
            _stagingVertices = (Vertex*)NativeMemory.Alloc(MaxVertices, (nuint)sizeof(Vertex));
            _stagingIndices = (ushort*)NativeMemory.Alloc(MaxIndices, sizeof(ushort));
        }
        _vertices = _stagingVertices;
        _indices = _stagingIndices;
    }

    /// <summary>Vertices sent since the counter was last read and cleared.</summary>
    public int VerticesSent { get; set; }

    /// <summary>
    /// The level of detail for a shape that spans <paramref name="pixels"/> on screen. A busy scene passes a
    /// larger <paramref name="bias"/> (1 to 4): each level then starts at a larger size, so a field full of units
    /// stays within the frame while a calm scene keeps its round shapes round.
    /// </summary>
    public static int DetailFor(PrimitiveShape shape, float pixels, float bias)
    {
        if (shape is PrimitiveShape.Plane or PrimitiveShape.Wedge) return 0;
        float p = pixels / bias;
        return p > 90f ? 0 : p > 30f ? 1 : p > 12f ? 2 : p > 5f ? 3 : 4;
    }

    private static Buffers CreateBuffers()
    {
        var b = new Buffers { Vao = Rlgl.LoadVertexArray() };
        Rlgl.EnableVertexArray(b.Vao);
        int stride = sizeof(Vertex);
        bool mapped = Gl.CanMapPersistently;
        if (mapped) b.MappedVertices = (Vertex*)Gl.CreateMappedBuffer(ArrayBuffer, MaxVertices * stride, out b.Vbo);
        else b.Vbo = Rlgl.LoadVertexBuffer(null, MaxVertices * stride, true);
        Rlgl.SetVertexAttribute(0, 3, FloatType, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 3, ByteType, true, stride, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(3, 1, UnsignedByteType, true, stride, 15);
        Rlgl.EnableVertexAttribute(3);
        Rlgl.SetVertexAttribute(2, 4, UnsignedByteType, true, stride, 16);
        Rlgl.EnableVertexAttribute(2);
        if (mapped) b.MappedIndices = (ushort*)Gl.CreateMappedBuffer(ElementArrayBuffer, MaxIndices * sizeof(ushort), out b.Ebo);
        else b.Ebo = Rlgl.LoadVertexBufferElement(null, MaxIndices * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
        if (b.MappedVertices == null || b.MappedIndices == null)
        {
            // Either mapping failed: these buffers are filled by copying, as on any other renderer.
            b.MappedVertices = null;
            b.MappedIndices = null;
        }
        return b;
    }

    public static uint Pack(Vector4 c) =>
        (uint)Math.Clamp((int)(c.X * 255f + 0.5f), 0, 255) |
        (uint)Math.Clamp((int)(c.Y * 255f + 0.5f), 0, 255) << 8 |
        (uint)Math.Clamp((int)(c.Z * 255f + 0.5f), 0, 255) << 16 |
        (uint)Math.Clamp((int)(c.W * 255f + 0.5f), 0, 255) << 24;

    /// <summary>
    /// Appends one shape placed by <paramref name="world"/> (engine space, row vectors); without normals (a shadow)
    /// from its welded mesh, which has each corner once.
    /// </summary>
    public void Add(PrimitiveShape shape, int detail, in Matrix4x4 world, uint color, float emission, bool withNormals = true)
    {
        var mesh = (withNormals ? _meshes : _welded)[(int)shape, Math.Clamp(detail, 0, MeshData.DetailLevels - 1)];
        var pos = mesh.Positions;
        var idx = mesh.Indices;
        if (_vertexCount + pos.Length > MaxVertices || _indexCount + idx.Length > MaxIndices) Flush();
        if (_vertices == null) BeginBatch();
        var (c0, c1, c2) = Cofactors(world);
        int first = _vertexCount;
        var nrm = mesh.Normals;
        var verts = _vertices;
        uint glow = (uint)Math.Clamp((int)(emission * 255f + 0.5f), 0, 255) << 24;
        for (int k = 0; k < pos.Length; k++)
        {
            var p = Vector3.Transform(pos[k], world);
            ref var v = ref verts[first + k];
            v.Position = new Vector3(p.X, p.Y, -p.Z);
            if (withNormals)
            {
                var m = nrm[k];
                var n = c0 * m.X + c1 * m.Y + c2 * m.Z;
                float len = n.Length();
                n = len > 1e-12f ? n * (127f / len) : Vector3.Zero;
                v.NormalEmission = (uint)(byte)(sbyte)MathF.Round(n.X) | (uint)(byte)(sbyte)MathF.Round(n.Y) << 8
                    | (uint)(byte)(sbyte)MathF.Round(-n.Z) << 16 | glow;
            }
            v.Color = color;
        }
        AppendIndices(idx, first, pos.Length);
    }

    /// <summary>The rows normals go through: the cofactor matrix (the inverse transpose up to scale; normals are normalised anyway).</summary>
    private static (Vector3, Vector3, Vector3) Cofactors(in Matrix4x4 world)
    {
        var r0 = new Vector3(world.M11, world.M12, world.M13);
        var r1 = new Vector3(world.M21, world.M22, world.M23);
        var r2 = new Vector3(world.M31, world.M32, world.M33);
        return (Vector3.Cross(r1, r2), Vector3.Cross(r2, r0), Vector3.Cross(r0, r1));
    }

    /// <summary>The shape's triangles, its <paramref name="vertices"/> placed from <paramref name="first"/>.</summary>
    private void AppendIndices(ushort[] idx, int first, int vertices)
    {
        var ind = _indices;
        for (int k = 0; k < idx.Length; k++) ind[_indexCount + k] = (ushort)(first + idx[k]);
        _vertexCount += vertices;
        _indexCount += idx.Length;
    }

    /// <summary>
    /// Appends one shape of a model whose picture is being taken: placed by <paramref name="world"/> and seen
    /// through the camera whose view space <paramref name="view"/> gives (x right, y up, z forward; engine space
    /// both), then moved from the screen's clip space into the model's cell of the atlas by <paramref name="slot"/>'s
    /// map. The colour's alpha carries the rim light, worked out here towards <paramref name="toEye"/> (the model's
    /// direction to the camera), as the picture's program has no camera of its own, and the glow's lowest bit
    /// whether the shape is a <paramref name="caster"/> of the model's shadow.
    /// </summary>
    public void AddCaptured(PrimitiveShape shape, int detail, in Matrix4x4 world, in Matrix4x4 view, float fx, float fy, bool orthographic,
        in Impostors.Slot slot, Vector3 toEye, uint color, float emission, bool caster)
    {
        var mesh = _meshes[(int)shape, Math.Clamp(detail, 0, MeshData.DetailLevels - 1)];
        var pos = mesh.Positions;
        var idx = mesh.Indices;
        if (_vertexCount + pos.Length > MaxVertices || _indexCount + idx.Length > MaxIndices) Flush();
        if (_vertices == null) BeginBatch();
        var toView = world * view;
        var (c0, c1, c2) = Cofactors(world);
        int first = _vertexCount;
        var nrm = mesh.Normals;
        var verts = _vertices;
        // The glow's lowest bit says whether the shape throws a shadow: the card's shadow is cut from those alone.
        uint glow = ((uint)Math.Clamp((int)(emission * 255f + 0.5f), 0, 255) & 0xFEu | (caster ? 1u : 0u)) << 24;
        uint rgb = color & 0x00FFFFFFu;
        float invDepth = 1f / slot.DepthHalf;
        for (int k = 0; k < pos.Length; k++)
        {
            var v = Vector3.Transform(pos[k], toView);
            float inv = orthographic ? 1f : 1f / MathF.Max(v.Z, 1e-4f);
            ref var o = ref verts[first + k];
            o.Position = new Vector3(v.X * fx * inv * slot.ScaleX + slot.OffsetX, v.Y * fy * inv * slot.ScaleY + slot.OffsetY,
                Math.Clamp((v.Z - slot.DepthMid) * invDepth, -1f, 1f));
            var m = nrm[k];
            var n = c0 * m.X + c1 * m.Y + c2 * m.Z;
            float len = n.Length();
            n = len > 1e-12f ? n / len : Vector3.Zero;
            float facing = 1f - MathF.Max(Vector3.Dot(n, toEye), 0f);
            uint rim = (uint)Math.Clamp((int)(facing * facing * facing * 255f + 0.5f), 0, 255);
            n *= 127f;
            o.NormalEmission = (uint)(byte)(sbyte)MathF.Round(n.X) | (uint)(byte)(sbyte)MathF.Round(n.Y) << 8
                | (uint)(byte)(sbyte)MathF.Round(-n.Z) << 16 | glow;
            o.Color = rgb | rim << 24;
        }
        AppendIndices(idx, first, pos.Length);
    }

    /// <summary>Draws what was appended with the shader already enabled and its uniforms set.</summary>
    public void Flush()
    {
        if (_indexCount == 0) return;
        var b = _ring[_next];
        _next = (_next + 1) % RingSize;
        Rlgl.EnableVertexArray(b.Vao);
        if (b.MappedVertices != null) _mappedInUse = true;
        else
        {
            Rlgl.UpdateVertexBuffer(b.Vbo, _vertices, _vertexCount * sizeof(Vertex), 0);
            Rlgl.UpdateVertexBufferElements(b.Ebo, _indices, _indexCount * sizeof(ushort), 0);
        }
        Rlgl.DrawVertexArrayElements(0, _indexCount, null);
        Rlgl.DisableVertexArray();
        Gl.Flush();
        VerticesSent += _vertexCount;
        _vertexCount = 0;
        _indexCount = 0;
        _vertices = null;
    }

    public void Dispose()
    {
        NativeMemory.Free(_stagingVertices);
        NativeMemory.Free(_stagingIndices);
        _stagingVertices = null;
        _stagingIndices = null;
        for (int i = 0; i < _made; i++)
        {
            var b = _ring[i];
            Rlgl.UnloadVertexBuffer(b.Vbo);
            Rlgl.UnloadVertexBuffer(b.Ebo);
            Rlgl.UnloadVertexArray(b.Vao);
        }
    }
}
