using System.Numerics;
using Raylib_cs;
using EMaterial = Coachline.Engine.Material;

namespace Coachline.Desktop.Render;

/// <summary>
/// Small moving meshes (traffic, walkers, signals) merged per frame. Each visible one whose material
/// looks like others' is transformed on the CPU into a shared stream and drawn in one call; on a
/// software rasteriser a draw call costs more than transforming a few hundred vertices.
/// </summary>
public sealed partial class SceneRenderer
{
    const int KindDynamic = 3;
    /// <summary>Meshes up to this many vertices are merged; bigger ones are drawn on their own.</summary>
    public int DynamicMergeVertexLimit = 1024;

    sealed class DynGroup
    {
        public EMaterial material = null!;
        public readonly List<int> members = new();
        public int vertexCount, indexCount;
        public float nearest;
        public Vector3 min, max;
        public readonly GpuStream stream = new();
    }

    sealed class LookEntry { public int version = int.MinValue; public MaterialLook look = null!; }

    readonly Dictionary<MaterialLook, DynGroup> _dynGroups = new();
    readonly List<DynGroup> _dynActive = new();
    readonly Dictionary<EMaterial, LookEntry> _looks = new(ReferenceEqualityComparer.Instance);

    MaterialLook LookOf(EMaterial m)
    {
        if (!_looks.TryGetValue(m, out var e)) _looks[m] = e = new LookEntry();
        if (e.version != m.version) { e.version = m.version; e.look = MaterialLook.Of(m); }
        return e.look;
    }

    void BeginDynamic()
    {
        foreach (var g in _dynActive) { g.members.Clear(); g.vertexCount = g.indexCount = 0; }
        _dynActive.Clear();
    }

    /// <summary>Takes a visible renderer into a merged group when it can be; false: draw it on its own.</summary>
    bool OfferDynamic(int entryIndex, RenderEntry e, float distance)
    {
        var m = e.renderer.material;
        var mesh = e.mesh!;
        int nv = mesh.vertices.Length, ni = mesh.triangles.Length - mesh.triangles.Length % 3;
        if (m == null || nv > DynamicMergeVertexLimit || !MaterialLook.Opaque(m)) return false;
        var look = LookOf(m);
        if (!_dynGroups.TryGetValue(look, out var g)) _dynGroups[look] = g = new DynGroup();
        if (g.vertexCount + nv > ushort.MaxValue) return false;
        if (g.members.Count == 0) { _dynActive.Add(g); g.material = m; g.nearest = distance; g.min = e.min; g.max = e.max; }
        g.members.Add(entryIndex);
        g.vertexCount += nv; g.indexCount += ni;
        g.nearest = MathF.Min(g.nearest, distance);
        g.min = Vector3.Min(g.min, e.min); g.max = Vector3.Max(g.max, e.max);
        return true;
    }

    void FinishDynamic(Vector3 camPos)
    {
        for (int gi = 0; gi < _dynActive.Count; gi++)
        {
            var g = _dynActive[gi];
            if (g.members.Count == 1)
            {
                // Nothing to merge with: the usual per-object draw.
                var e = _entries[g.members[0]];
                Add(KindRenderer, g.members[0], e.renderer.material, camPos, e.min, e.max, Bounds.Distance(camPos, e.min, e.max), e.gpu?.shape ?? VertexShading.Shape.Unknown, e.scale);
                continue;
            }
            FillStream(g);
            if (_nOpaque == _opaque.Length) { Array.Resize(ref _opaque, _nOpaque * 2); Array.Resize(ref _opaqueKeys, _nOpaque * 2); }
            _opaqueKeys[_nOpaque] = g.nearest;
            _opaque[_nOpaque++] = Code(KindDynamic, gi, FlagsFor(g.material, g.min, g.max));
        }
    }

    void FillStream(DynGroup g)
    {
        var v = _scratch.Vertices(g.vertexCount);
        var idx = _scratch.Indices(g.indexCount);
        int bv = 0, w = 0;
        foreach (int ei in g.members)
        {
            var e = _entries[ei];
            var mesh = e.mesh!;
            var tint = e.renderer.material!.color;
            var cols = mesh.colors;
            int n = mesh.vertices.Length;
            for (int i = 0; i < n; i++)
            {
                ref var gv = ref v[bv + i];
                gv.position = Vector3.Transform(mesh.vertices[i], e.world);
                var nn = i < mesh.normals.Length ? Vector3.TransformNormal(mesh.normals[i], e.normal) : Vector3.UnitY;
                gv.normal = nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.UnitY;
                gv.uv = i < mesh.uv.Length ? mesh.uv[i] : Vector2.Zero;
                gv.color = GpuVertex.Pack(cols != null && i < cols.Length ? cols[i].ToColor() * tint : tint);
            }
            var tris = mesh.triangles;
            int nt = tris.Length - tris.Length % 3;
            for (int t = 0; t < nt; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
                idx[w++] = (ushort)(bv + a);
                if (e.mirrored) { idx[w++] = (ushort)(bv + b); idx[w++] = (ushort)(bv + c); }
                else { idx[w++] = (ushort)(bv + c); idx[w++] = (ushort)(bv + b); }
            }
            bv += n;
        }
        g.stream.Upload(v, bv, idx, w);
    }

    int DrawDynamic(LitProgram p, int groupIndex)
    {
        var g = _dynActive[groupIndex];
        BindMaterial(p, g.material, baked: true);
        BindIdentity(p);
        SetCull(Gl.CullBack);
        ObjectsDrawn += g.members.Count;
        if (!g.stream.Draw()) return 0;
        DrawCalls++;
        TrianglesDrawn += g.indexCount / 3;
        return g.indexCount / 3;
    }

    void DisposeDynamic()
    {
        foreach (var g in _dynGroups.Values) g.stream.Dispose();
        _dynGroups.Clear(); _dynActive.Clear(); _looks.Clear();
    }
}

/// <summary>
/// A vertex array refilled every frame; it grows when a frame needs more room. There are two, filled
/// in turn, so a fill never rewrites the buffers the GPU may still be reading for the last draw.
/// </summary>
sealed class GpuStream : IDisposable
{
    struct Buffers { public uint vao, vbo, ebo; public int vCap, iCap, indexCount; }
    readonly Buffers[] _sets = new Buffers[2];
    int _current;

    public unsafe void Upload(GpuVertex[] v, int nv, ushort[] idx, int ni)
    {
        _current ^= 1;
        ref var b = ref _sets[_current];
        if (b.vao == 0 || nv > b.vCap || ni > b.iCap)
        {
            Free(ref b);
            b.vCap = Math.Max(256, nv * 3 / 2); b.iCap = Math.Max(384, ni * 3 / 2);
            b.vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(b.vao);
            b.vbo = Rlgl.LoadVertexBuffer(null, b.vCap * GpuVertex.Size, true);
            GpuVertex.DescribeLayout();
            b.ebo = Rlgl.LoadVertexBufferElement(null, b.iCap * sizeof(ushort), true);
            Rlgl.DisableVertexArray();
        }
        // No vertex array is bound here, so binding the index buffer cannot rewire another one.
        fixed (GpuVertex* pv = v) Rlgl.UpdateVertexBuffer(b.vbo, pv, nv * GpuVertex.Size, 0);
        fixed (ushort* pi = idx) Rlgl.UpdateVertexBufferElements(b.ebo, pi, ni * sizeof(ushort), 0);
        b.indexCount = ni;
    }

    /// <summary>Draws what the last <see cref="Upload"/> filled.</summary>
    public unsafe bool Draw()
    {
        ref var b = ref _sets[_current];
        if (b.vao == 0 || b.indexCount == 0) return false;
        Rlgl.EnableVertexArray(b.vao);
        Rlgl.DrawVertexArrayElements(0, b.indexCount, null);
        Rlgl.DisableVertexArray();
        return true;
    }

    static void Free(ref Buffers b)
    {
        if (b.vao == 0) return;
        Rlgl.UnloadVertexArray(b.vao); Rlgl.UnloadVertexBuffer(b.vbo); Rlgl.UnloadVertexBuffer(b.ebo);
        b = default;
    }

    public void Dispose()
    {
        for (int i = 0; i < _sets.Length; i++) Free(ref _sets[i]);
    }
}
