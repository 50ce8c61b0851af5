using System.Numerics;
using Trellan.Platform;

namespace Trellan.Desktop;

/// <summary>
/// World-space triangles gathered on the CPU during a frame, so that many small objects cost one draw per chunk
/// instead of one draw each (the cost of a draw dominates under a software GL). Each vertex carries its colour
/// (material times vertex colour) and two flags for the shader: unlit, and outside fog and bend. A chunk holds at
/// most <see cref="ChunkVertices"/> vertices so its indices fit 16 bits; more geometry opens further chunks.
/// </summary>
public sealed class BatchGeometry
{
    public const int ChunkVertices = 32768;
    public const int ChunkIndices = ChunkVertices * 3;

    /// <summary>One chunk's arrays; only the first <see cref="VertexCount"/> vertices and <see cref="IndexCount"/> indices are in use.</summary>
    public sealed class Chunk
    {
        public readonly float[] Positions = new float[ChunkVertices * 3];
        public readonly float[] Normals = new float[ChunkVertices * 3];
        public readonly byte[] Colors = new byte[ChunkVertices * 4];
        public readonly float[] Flags = new float[ChunkVertices * 2];
        public readonly ushort[] Indices = new ushort[ChunkIndices];
        public int VertexCount;
        public int IndexCount;
    }

    private readonly List<Chunk> _chunks = new();

    /// <param name="reservedChunks">Chunks made at once, so that a frame's first use of the batch allocates nothing.</param>
    public BatchGeometry(int reservedChunks = 0)
    {
        for (int i = 0; i < reservedChunks; i++) _chunks.Add(new Chunk());
    }
    private int _used;
    private Chunk? _current;

    public int ChunkCount => _used;
    public Chunk GetChunk(int index) => _chunks[index];
    public bool IsEmpty => _used == 0 || (_used == 1 && _chunks[0].IndexCount == 0);

    public int VertexCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _used; i++) n += _chunks[i].VertexCount;
            return n;
        }
    }

    /// <summary>Empties the batch, keeping its memory.</summary>
    public void Clear()
    {
        for (int i = 0; i < _used; i++) { _chunks[i].VertexCount = 0; _chunks[i].IndexCount = 0; }
        _used = 0;
        _current = null;
    }

    /// <summary>
    /// Makes room for a shape of <paramref name="vertices"/> vertices and <paramref name="indices"/> indices in one chunk
    /// and returns the number of its first vertex there; <see cref="Vertex"/> and <see cref="Index"/> then fill it.
    /// </summary>
    public int Begin(int vertices, int indices)
    {
        if (vertices > ChunkVertices || indices > ChunkIndices)
            throw new ArgumentOutOfRangeException(nameof(vertices), $"a shape of {vertices} vertices does not fit one batch chunk");
        var c = _current;
        if (c == null || c.VertexCount + vertices > ChunkVertices || c.IndexCount + indices > ChunkIndices)
        {
            if (_used == _chunks.Count) _chunks.Add(new Chunk());
            c = _current = _chunks[_used++];
            c.VertexCount = 0; c.IndexCount = 0;
        }
        return c.VertexCount;
    }

    public void Vertex(Vector3 position, Vector3 normal, uint rgba, float unlit, float noFog)
    {
        var c = _current!;
        int v = c.VertexCount++;
        c.Positions[v * 3] = position.X; c.Positions[v * 3 + 1] = position.Y; c.Positions[v * 3 + 2] = position.Z;
        c.Normals[v * 3] = normal.X; c.Normals[v * 3 + 1] = normal.Y; c.Normals[v * 3 + 2] = normal.Z;
        c.Colors[v * 4] = (byte)rgba; c.Colors[v * 4 + 1] = (byte)(rgba >> 8); c.Colors[v * 4 + 2] = (byte)(rgba >> 16); c.Colors[v * 4 + 3] = (byte)(rgba >> 24);
        c.Flags[v * 2] = unlit; c.Flags[v * 2 + 1] = noFog;
    }

    /// <summary>The position of a vertex already added to the current chunk.</summary>
    public Vector3 GetChunkPosition(int vertex)
    {
        var c = _current!;
        return new Vector3(c.Positions[vertex * 3], c.Positions[vertex * 3 + 1], c.Positions[vertex * 3 + 2]);
    }

    /// <summary>Adds a triangle of vertices given by their numbers in the chunk (from <see cref="Begin"/>).</summary>
    public void Triangle(int a, int b, int c)
    {
        var ch = _current!;
        ch.Indices[ch.IndexCount++] = (ushort)a;
        ch.Indices[ch.IndexCount++] = (ushort)b;
        ch.Indices[ch.IndexCount++] = (ushort)c;
    }

    /// <summary>
    /// Adds one submesh of <paramref name="mesh"/> under <paramref name="world"/>, tinted by <paramref name="color"/>.
    /// A mirroring matrix keeps the faces facing out; double-sided surfaces get a back copy with turned normals.
    /// </summary>
    public void AddMesh(Mesh mesh, int subMesh, in Matrix4x4 world, Color color, float unlit, float noFog, bool doubleSided)
    {
        var sub = mesh.GetSubMesh(subMesh);
        int count = sub.IndexCount - sub.IndexCount % 3;
        int vcount = mesh.VertexCount;
        if (count == 0 || vcount == 0) return;
        int copies = doubleSided ? 2 : 1;
        int first = Begin(vcount * copies, count * copies);
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var verts = mesh.Vertices;
        var normals = mesh.Normals.Length == vcount ? mesh.Normals : null;
        var colors = mesh.HasColors ? mesh.Colors : null;
        uint tint = Pack(color);
        for (int copy = 0; copy < copies; copy++)
        {
            float sign = copy == 0 ? 1f : -1f;
            for (int i = 0; i < vcount; i++)
            {
                var n = normals == null ? Vector3.Zero : Vector3.TransformNormal(normals[i], normalMatrix) * sign;
                Vertex(Vector3.Transform(verts[i], world), n, colors == null ? tint : Pack(color * colors[i]), unlit, noFog);
            }
        }
        bool mirrored = world.GetDeterminant() < 0f;
        var tris = mesh.Triangles;
        int end = sub.IndexStart + count;
        for (int i = sub.IndexStart; i < end; i += 3)
        {
            int a = first + tris[i], b = first + tris[i + 1], c = first + tris[i + 2];
            if (mirrored) Triangle(a, c, b); else Triangle(a, b, c);
            if (doubleSided)
            {
                a += vcount; b += vcount; c += vcount;
                if (mirrored) Triangle(a, b, c); else Triangle(a, c, b);
            }
        }
    }

    /// <summary>A flat quad with corners a, b, c, d running clockwise seen from its front.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, uint rgba, float unlit, float noFog)
    {
        int v = Begin(4, 6);
        Vertex(a, normal, rgba, unlit, noFog);
        Vertex(b, normal, rgba, unlit, noFog);
        Vertex(c, normal, rgba, unlit, noFog);
        Vertex(d, normal, rgba, unlit, noFog);
        Triangle(v, v + 1, v + 2);
        Triangle(v, v + 2, v + 3);
    }

    /// <summary>RGBA bytes of a colour in one number (red in the lowest byte), clamped.</summary>
    public static uint Pack(Color c) => c.R8 | (uint)c.G8 << 8 | (uint)c.B8 << 16 | (uint)c.A8 << 24;
}
