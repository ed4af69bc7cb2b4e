/*
 * Uploads one mesh per primitive shape at construction and draws many copies of a shape with
 * instanced calls. Upload records the buffers and attribute layout in a vertex array, so Draw only
 * binds that array, refills the mesh's instance buffer and issues the call. InstanceData, the
 * attribute offsets in Upload and the shader's input locations 0 to 7 describe the same layout and
 * must change together. Construction, drawing and disposal need a current GL context.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Gravenhold.Engine.Rendering;
using Raylib_cs;

namespace Gravenhold.Engine.Raylib;

/// <summary>What one drawn shape sends to the GPU: its matrix (already mirrored), colour and lighting parameters.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    /// <summary>
    /// Field order is the GPU layout: the matrix fills bytes 0 to 63, Color starts at 64 and Params
    /// at 80, 96 bytes in all.
    /// </summary>
    public Matrix4x4 Model;
    public Vector4 Color;

    /// <summary>x: emission (0 lit, 1 full colour); y: whether it throws a shadow.</summary>
    public Vector4 Params;
}

/// <summary>
/// The primitive meshes on the GPU, each with a stream of per-instance data, so that all shapes of one kind are
/// drawn with one instanced call per chunk instead of one call each.
/// </summary>
internal sealed unsafe class GpuPrimitives : IDisposable
{
    public const int ChunkSize = 4096;
    private const int FloatType = 0x1406;

    /// <summary>
    /// Indexed by the shape's numeric value, so the enum's values must run from 0 without gaps or
    /// repeats.
    /// </summary>
    private readonly Mesh[] _meshes;

    private struct Mesh
    {
        public uint Vao;
        public uint PositionBuffer;
        public uint NormalBuffer;
        public uint IndexBuffer;
        public uint InstanceBuffer;
        public int IndexCount;
    }

    public GpuPrimitives()
    {
        var shapes = Enum.GetValues<PrimitiveShape>();
        _meshes = new Mesh[shapes.Length];
        foreach (var s in shapes) _meshes[(int)s] = Upload(MeshData.Build(s));
    }

    public int TriangleCount(PrimitiveShape s) => _meshes[(int)s].IndexCount / 3;

    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh { IndexCount = data.Indices.Count };
        mesh.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(mesh.Vao);

        // An attribute takes its data from the vertex buffer bound when it is set, so each load
        // must come directly before its own attribute calls.
        var pos = CollectionsMarshal.AsSpan(data.Positions);
        fixed (Vector3* p = pos) mesh.PositionBuffer = Rlgl.LoadVertexBuffer(p, pos.Length * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(0, 3, FloatType, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);

        var nrm = CollectionsMarshal.AsSpan(data.Normals);
        fixed (Vector3* n = nrm) mesh.NormalBuffer = Rlgl.LoadVertexBuffer(n, nrm.Length * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(1, 3, FloatType, false, 0, 0);
        Rlgl.EnableVertexAttribute(1);

        // Null reserves room for one full chunk without filling it; Draw writes the contents.
        mesh.InstanceBuffer = Rlgl.LoadVertexBuffer(null, ChunkSize * sizeof(InstanceData), true);
        int stride = sizeof(InstanceData);
        // A matrix attribute takes four locations, 2 to 5, at byte offsets 0, 16, 32 and 48.
        // Divisor 1 advances them once per instance instead of once per vertex.
        for (uint col = 0; col < 4; col++)
        {
            Rlgl.SetVertexAttribute(2 + col, 4, FloatType, false, stride, (int)(col * 16));
            Rlgl.EnableVertexAttribute(2 + col);
            Rlgl.SetVertexAttributeDivisor(2 + col, 1);
        }
        Rlgl.SetVertexAttribute(6, 4, FloatType, false, stride, 64);
        Rlgl.EnableVertexAttribute(6);
        Rlgl.SetVertexAttributeDivisor(6, 1);
        Rlgl.SetVertexAttribute(7, 4, FloatType, false, stride, 80);
        Rlgl.EnableVertexAttribute(7);
        Rlgl.SetVertexAttributeDivisor(7, 1);

        var idx = CollectionsMarshal.AsSpan(data.Indices);
        // The vertex array remembers its index buffer, so this load must happen before the array
        // is unbound. Indices are 16-bit, which limits a mesh to 65,536 vertices.
        fixed (ushort* i = idx) mesh.IndexBuffer = Rlgl.LoadVertexBufferElement(i, idx.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        return mesh;
    }

    /// <summary>Draws the instances with the shader already enabled and its uniforms set.</summary>
    public void Draw(PrimitiveShape shape, ReadOnlySpan<InstanceData> instances)
    {
        if (instances.IsEmpty) return;
        ref var mesh = ref _meshes[(int)shape];
        Rlgl.EnableVertexArray(mesh.Vao);
        // 10,000 instances go out as draws of 4096, 4096 and 1808, since the buffer holds no more
        // than one chunk.
        for (int start = 0; start < instances.Length; start += ChunkSize)
        {
            var chunk = instances.Slice(start, Math.Min(ChunkSize, instances.Length - start));
            fixed (InstanceData* p = chunk) Rlgl.UpdateVertexBuffer(mesh.InstanceBuffer, p, chunk.Length * sizeof(InstanceData), 0);
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.IndexCount, null, chunk.Length);
        }
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        foreach (var m in _meshes)
        {
            Rlgl.UnloadVertexBuffer(m.PositionBuffer);
            Rlgl.UnloadVertexBuffer(m.NormalBuffer);
            Rlgl.UnloadVertexBuffer(m.IndexBuffer);
            Rlgl.UnloadVertexBuffer(m.InstanceBuffer);
            Rlgl.UnloadVertexArray(m.Vao);
        }
    }
}
