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
    public struct Chunk { public uint vao, vbo, ebo; public int indexCount; }

    public readonly List<Chunk> chunks = new(1);
    public Vector3 boundsMin, boundsMax;
    public int vertexCount, triangleCount;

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
    /// anticlockwise-front, as OpenGL expects). The scratch buffers are reused for the split.
    /// </summary>
    public static GpuMesh Upload(GpuVertex[] vertices, int vertexCount, int[] indices, int indexCount, UploadScratch scratch)
    {
        var m = new GpuMesh { vertexCount = vertexCount, triangleCount = indexCount / 3 };
        if (vertexCount == 0 || indexCount < 3) return m;
        var mn = vertices[0].position; var mx = mn;
        for (int i = 1; i < vertexCount; i++) { mn = Vector3.Min(mn, vertices[i].position); mx = Vector3.Max(mx, vertices[i].position); }
        m.boundsMin = mn; m.boundsMax = mx;

        if (vertexCount <= ushort.MaxValue)
        {
            var idx = scratch.Indices(indexCount);
            for (int i = 0; i < indexCount; i++) idx[i] = (ushort)indices[i];
            m.chunks.Add(MakeChunk(vertices, vertexCount, idx, indexCount));
            return m;
        }

        // Split by triangles: vertices are copied into the chunk that first uses them.
        var remap = scratch.Remap(vertexCount);
        var cv = scratch.ChunkVertices(ushort.MaxValue);
        var ci = scratch.Indices(Math.Min(indexCount, 3 * 65536));
        int stamp = 0, nv = 0, ni = 0;
        Array.Fill(remap, -1, 0, vertexCount);
        var stampOf = scratch.Stamps(vertexCount);
        Array.Fill(stampOf, -1, 0, vertexCount);
        for (int t = 0; t + 2 < indexCount; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++) if (stampOf[indices[t + k]] != stamp) fresh++;
            if (nv + fresh > ushort.MaxValue || ni + 3 > ci.Length)
            {
                m.chunks.Add(MakeChunk(cv, nv, ci, ni));
                stamp++; nv = 0; ni = 0;
            }
            for (int k = 0; k < 3; k++)
            {
                int src = indices[t + k];
                if (stampOf[src] != stamp) { stampOf[src] = stamp; remap[src] = nv; cv[nv++] = vertices[src]; }
                ci[ni++] = (ushort)remap[src];
            }
        }
        if (ni > 0) m.chunks.Add(MakeChunk(cv, nv, ci, ni));
        return m;
    }

    static unsafe Chunk MakeChunk(GpuVertex[] v, int nv, ushort[] idx, int ni)
    {
        var c = new Chunk { indexCount = ni };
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

/// <summary>Grow-only buffers for building and uploading meshes without garbage every time.</summary>
sealed class UploadScratch
{
    GpuVertex[] _v = new GpuVertex[1024], _cv = [];
    int[] _ints = new int[1024], _remap = [], _stamps = [];
    ushort[] _idx = new ushort[1024];

    static T[] Grow<T>(ref T[] a, int n) { if (a.Length < n) a = new T[Math.Max(n, a.Length * 2)]; return a; }
    public GpuVertex[] Vertices(int n) => Grow(ref _v, n);
    public GpuVertex[] ChunkVertices(int n) => Grow(ref _cv, n);
    public int[] Ints(int n) => Grow(ref _ints, n);
    public int[] Remap(int n) => Grow(ref _remap, n);
    public int[] Stamps(int n) => Grow(ref _stamps, n);
    public ushort[] Indices(int n) => Grow(ref _idx, n);
}
