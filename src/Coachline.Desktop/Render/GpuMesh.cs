using System.Numerics;
using Raylib_cs;
using E = Coachline.Engine;

namespace Coachline.Desktop.Render;

/// <summary>
/// Triangles on the GPU. rlgl draws 16-bit indices only, so a mesh of more than 65535 vertices is
/// kept as several chunks, each with its own vertex array.
/// </summary>
sealed class GpuMesh : IDisposable
{
    public struct Chunk
    {
        public uint vao, vbo, ebo;
        public int indexCount;
        /// <summary>The first of the uploaded triangles this chunk holds.</summary>
        public int firstTriangle;
        /// <summary>Its indices as uploaded, when kept (a batch that is re-indexed instead of rebuilt).</summary>
        public ushort[]? indices;
    }

    public readonly List<Chunk> chunks = new(1);
    public Vector3 boundsMin, boundsMax;
    public int vertexCount, triangleCount;
    /// <summary>Its triangles' normals and sizes, which say where light and fog may be worked out per vertex.</summary>
    public VertexShading.Shape shape = VertexShading.Shape.Unknown;

    public void Dispose()
    {
        foreach (var c in chunks)
        {
            Rlgl.UnloadVertexArray(c.vao);
            Rlgl.UnloadVertexBuffer(c.vbo);
            Rlgl.UnloadVertexBuffer(c.ebo);
        }
        chunks.Clear();
    }

    /// <summary>
    /// Uploads <paramref name="vertexCount"/> vertices and <paramref name="indexCount"/> indices (already
    /// anticlockwise-front, as OpenGL expects). The scratch buffers are reused for the split. With
    /// <paramref name="keepIndices"/> each chunk keeps a copy of its indices, so that triangles can later
    /// be left out of it (<see cref="SetTriangles"/>) without the vertices.
    /// </summary>
    public static GpuMesh Upload(GpuVertex[] vertices, int vertexCount, int[] indices, int indexCount, UploadScratch scratch, bool keepIndices = false)
    {
        var m = new GpuMesh { vertexCount = vertexCount, triangleCount = indexCount / 3 };
        if (vertexCount == 0 || indexCount < 3) return m;
        var mn = vertices[0].position; var mx = mn;
        for (int i = 1; i < vertexCount; i++) { mn = Vector3.Min(mn, vertices[i].position); mx = Vector3.Max(mx, vertices[i].position); }
        m.boundsMin = mn; m.boundsMax = mx;
        m.shape = VertexShading.ShapeOf(vertices, indices, indexCount);

        if (vertexCount <= ushort.MaxValue)
        {
            var idx = scratch.Indices(indexCount);
            for (int i = 0; i < indexCount; i++) idx[i] = (ushort)indices[i];
            m.chunks.Add(MakeChunk(vertices, vertexCount, idx, indexCount, 0, keepIndices));
            return m;
        }

        // Split by triangles: vertices are copied into the chunk that first uses them.
        var remap = scratch.Remap(vertexCount);
        var cv = scratch.ChunkVertices(ushort.MaxValue);
        var ci = scratch.Indices(Math.Min(indexCount, 3 * 65536));
        int stamp = 0, nv = 0, ni = 0, first = 0;
        Array.Fill(remap, -1, 0, vertexCount);
        var stampOf = scratch.Stamps(vertexCount);
        Array.Fill(stampOf, -1, 0, vertexCount);
        for (int t = 0; t + 2 < indexCount; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++) if (stampOf[indices[t + k]] != stamp) fresh++;
            if (nv + fresh > ushort.MaxValue || ni + 3 > ci.Length)
            {
                m.chunks.Add(MakeChunk(cv, nv, ci, ni, first, keepIndices));
                first += ni / 3;
                stamp++; nv = 0; ni = 0;
            }
            for (int k = 0; k < 3; k++)
            {
                int src = indices[t + k];
                if (stampOf[src] != stamp) { stampOf[src] = stamp; remap[src] = nv; cv[nv++] = vertices[src]; }
                ci[ni++] = (ushort)remap[src];
            }
        }
        if (ni > 0) m.chunks.Add(MakeChunk(cv, nv, ci, ni, first, keepIndices));
        return m;
    }

    /// <summary>
    /// Draws from now on only the uploaded triangles that <paramref name="keep"/> says yes to (by their
    /// number in the upload), from the indices the chunks kept; the vertices stay as they are.
    /// </summary>
    public unsafe void SetTriangles(Func<int, bool> keep, UploadScratch scratch)
    {
        triangleCount = 0;
        for (int ci = 0; ci < chunks.Count; ci++)
        {
            var c = chunks[ci];
            if (c.indices == null) continue;
            var dst = scratch.Indices(c.indices.Length);
            int n = 0;
            for (int t = 0; t * 3 < c.indices.Length; t++)
            {
                if (!keep(c.firstTriangle + t)) continue;
                dst[n++] = c.indices[3 * t]; dst[n++] = c.indices[3 * t + 1]; dst[n++] = c.indices[3 * t + 2];
            }
            // The element buffer is the chunk's vertex array's: bind that, not whatever array is current.
            Rlgl.EnableVertexArray(c.vao);
            fixed (ushort* p = dst) Rlgl.UpdateVertexBufferElements(c.ebo, p, n * sizeof(ushort), 0);
            Rlgl.DisableVertexArray();
            c.indexCount = n;
            chunks[ci] = c;
            triangleCount += n / 3;
        }
    }

    static unsafe Chunk MakeChunk(GpuVertex[] v, int nv, ushort[] idx, int ni, int firstTriangle, bool keepIndices)
    {
        var c = new Chunk { indexCount = ni, firstTriangle = firstTriangle, indices = keepIndices ? idx.AsSpan(0, ni).ToArray() : null };
        c.vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(c.vao);
        fixed (GpuVertex* pv = v) c.vbo = Rlgl.LoadVertexBuffer(pv, nv * GpuVertex.Size, false);
        GpuVertex.DescribeLayout();
        fixed (ushort* pi = idx) c.ebo = Rlgl.LoadVertexBufferElement(pi, ni * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        return c;
    }

    /// <summary>Converts an engine mesh: left-handed clockwise fronts become OpenGL's anticlockwise ones.</summary>
    public static GpuMesh FromEngine(E.Mesh mesh, UploadScratch s)
    {
        int n = mesh.vertices.Length;
        var v = s.Vertices(n);
        var cols = mesh.colors;
        for (int i = 0; i < n; i++)
        {
            v[i].position = mesh.vertices[i];
            v[i].normal = i < mesh.normals.Length ? mesh.normals[i] : Vector3.UnitY;
            v[i].uv = i < mesh.uv.Length ? mesh.uv[i] : Vector2.Zero;
            v[i].color = cols != null && i < cols.Length ? GpuVertex.Pack(cols[i]) : 0xFFFFFFFFu;
        }
        var tris = mesh.triangles;
        int ni = tris.Length - tris.Length % 3;
        var idx = s.Ints(ni);
        int w = 0;
        for (int t = 0; t < ni; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue; // a broken mesh loses the bad triangle only
            idx[w++] = a; idx[w++] = c; idx[w++] = b;
        }
        return Upload(v, n, idx, w, s);
    }
}

/// <summary>
/// Buffers for building and uploading meshes without garbage every time. They grow to the largest
/// mesh asked for (a city's static batches run to millions of bytes at load) and <see cref="Trim"/>
/// gives back what the frames since the last trim did not use.
/// </summary>
sealed class UploadScratch
{
    const int Small = 1024;

    sealed class Buffer<T>
    {
        public T[] array = new T[Small];
        int _used;

        public T[] Get(int n)
        {
            if (n > _used) _used = n;
            if (array.Length < n) array = new T[Math.Max(n, array.Length * 2)];
            return array;
        }

        public void Release() { array = new T[Small]; _used = 0; }

        public void Trim()
        {
            int keep = Math.Max(Small, _used);
            if (array.Length > 2 * keep) array = new T[keep];
            _used = 0;
        }
    }

    readonly Buffer<GpuVertex> _v = new(), _cv = new();
    readonly Buffer<int> _ints = new(), _remap = new(), _stamps = new();
    readonly Buffer<ushort> _idx = new();

    public GpuVertex[] Vertices(int n) => _v.Get(n);
    public GpuVertex[] ChunkVertices(int n) => _cv.Get(n);
    public int[] Ints(int n) => _ints.Get(n);
    public int[] Remap(int n) => _remap.Get(n);
    public int[] Stamps(int n) => _stamps.Get(n);
    public ushort[] Indices(int n) => _idx.Get(n);

    /// <summary>Shrinks every buffer to the most the calls since the last trim asked of it.</summary>
    public void Trim()
    {
        _v.Trim(); _cv.Trim();
        _ints.Trim(); _remap.Trim(); _stamps.Trim();
        _idx.Trim();
    }

    /// <summary>Lets every buffer go, whatever it was last used for (after a load's batches are made).</summary>
    public void Release()
    {
        _v.Release(); _cv.Release();
        _ints.Release(); _remap.Release(); _stamps.Release();
        _idx.Release();
    }

    /// <summary>Bytes held by the buffers.</summary>
    public long Bytes =>
        (long)(_v.array.Length + _cv.array.Length) * GpuVertex.Size
        + (long)(_ints.array.Length + _remap.array.Length + _stamps.array.Length) * sizeof(int)
        + (long)_idx.array.Length * sizeof(ushort);
}
