using System.Numerics;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Brawnfield.Desktop;

/// <summary>
/// Geometry written each frame into a few shared vertex-coloured meshes and drawn in one call per mesh: unit
/// shapes moved by their matrices (<see cref="Add"/>), or anything written straight into a mesh with room for it
/// (<see cref="Room"/>, as people are). Software GL pays 25–30 µs for every draw call whatever its size, so a club
/// of a few hundred moving parts and outlines drawn one by one costs several milliseconds; moving their vertices
/// on the CPU costs a fraction of that.
/// </summary>
internal sealed unsafe class ShapeBatch : IDisposable
{
    // Meshes use 16-bit indices.
    private const int ChunkVertices = ushort.MaxValue;
    private const int ChunkIndices = ChunkVertices * 6;

    private readonly List<Chunk> chunks = new();
    private int current;

    /// <summary>Empties the batch for a new frame; the meshes are kept.</summary>
    public void Begin()
    {
        for (var c = 0; c < chunks.Count; c++) chunks[c].Vertices = chunks[c].Indices = 0;
        current = 0;
    }

    /// <summary>
    /// Appends an indexed unit mesh moved by <paramref name="world"/> (row-vector, as System.Numerics builds it),
    /// its normals by the inverse transpose so stretched shapes stay lit right.
    /// </summary>
    public void Add(Rl.Mesh unit, Matrix4x4 world, Rl.Color color)
    {
        var vertexCount = unit.VertexCount;
        var indexCount = unit.TriangleCount * 3;
        if (vertexCount > ChunkVertices || indexCount > ChunkIndices) return;
        var chunk = Room(vertexCount, indexCount);

        if (!Matrix4x4.Invert(world, out var inverse)) return;
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var mesh = chunk.Mesh;
        var first = chunk.Vertices;
        var src = (Vector3*)unit.Vertices;
        var srcNormals = (Vector3*)unit.Normals;
        var dst = (Vector3*)mesh.Vertices + first;
        var dstNormals = (Vector3*)mesh.Normals + first;
        var dstColors = (Rl.Color*)mesh.Colors + first;
        for (var i = 0; i < vertexCount; i++)
        {
            dst[i] = Vector3.Transform(src[i], world);
            var n = Vector3.TransformNormal(srcNormals[i], normalMatrix);
            var length = n.LengthSquared();
            dstNormals[i] = length > 1e-12f ? n * (1f / MathF.Sqrt(length)) : Vector3.UnitY;
            dstColors[i] = color;
        }
        var dstIndices = mesh.Indices + chunk.Indices;
        var srcIndices = unit.Indices;
        for (var i = 0; i < indexCount; i++) dstIndices[i] = (ushort)(first + srcIndices[i]);

        chunk.Vertices += vertexCount;
        chunk.Indices += indexCount;
    }

    /// <summary>Uploads what was written and draws it with the given material; returns the draw calls.</summary>
    public int Draw(Rl.Material material)
    {
        var calls = 0;
        for (var c = 0; c < chunks.Count; c++)
        {
            var chunk = chunks[c];
            if (chunk.Indices == 0) continue;
            var mesh = chunk.Mesh;
            UpdateMeshBuffer(mesh, 0, mesh.Vertices, chunk.Vertices * sizeof(Vector3), 0);
            UpdateMeshBuffer(mesh, 2, mesh.Normals, chunk.Vertices * sizeof(Vector3), 0);
            UpdateMeshBuffer(mesh, 3, mesh.Colors, chunk.Vertices * 4, 0);
            UpdateMeshBuffer(mesh, 6, mesh.Indices, chunk.Indices * sizeof(ushort), 0);
            mesh.TriangleCount = chunk.Indices / 3;
            DrawMesh(mesh, material, Matrix4x4.Identity);
            calls++;
        }
        return calls;
    }

    /// <summary>A mesh of the batch with room for this much more; the writer advances its counts.</summary>
    public Chunk Room(int vertexCount, int indexCount)
    {
        if (current == chunks.Count) chunks.Add(new Chunk());
        var chunk = chunks[current];
        if (chunk.Vertices + vertexCount <= ChunkVertices && chunk.Indices + indexCount <= ChunkIndices) return chunk;
        if (++current == chunks.Count) chunks.Add(new Chunk());
        return chunks[current];
    }

    public void Dispose()
    {
        foreach (var c in chunks) UnloadMesh(c.Mesh);
        chunks.Clear();
    }

    /// <summary>One shared mesh and how much of it is in use this frame.</summary>
    public sealed class Chunk
    {
        public Chunk()
        {
            var mesh = new Rl.Mesh(ChunkVertices, ChunkIndices / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocColors();
            mesh.AllocIndices();
            UploadMesh(ref mesh, true);
            Mesh = mesh;
        }

        public Rl.Mesh Mesh;
        public int Vertices;
        public int Indices;
    }
}
