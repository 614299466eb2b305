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
        if (g.members.Count == 0) { _dynActive.Add(g); g.material = m; g.nearest = distance; }
        g.members.Add(entryIndex);
        g.vertexCount += nv; g.indexCount += ni;
        g.nearest = MathF.Min(g.nearest, distance);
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
                Add(KindRenderer, g.members[0], e.renderer.material, camPos, (e.min + e.max) * 0.5f);
                continue;
            }
            FillStream(g);
            if (_nOpaque == _opaque.Length) { Array.Resize(ref _opaque, _nOpaque * 2); Array.Resize(ref _opaqueKeys, _nOpaque * 2); }
            _opaqueKeys[_nOpaque] = g.nearest;
            _opaque[_nOpaque++] = (gi << 2) | KindDynamic;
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
                gv.color = GpuVertex.Pack(cols != null && i < cols.Length ? cols[i] * tint : tint);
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

    void DrawDynamic(int groupIndex)
    {
        var g = _dynActive[groupIndex];
        BindMaterial(g.material, baked: true);
        if (!_boundIdentity)
        {
            Gl.Matrix(_lModel, System.Numerics.Matrix4x4.Identity);
            Gl.Matrix(_lNormal, System.Numerics.Matrix4x4.Identity);
            _boundIdentity = true;
        }
        SetCull(Gl.CullBack);
        if (g.stream.Draw()) { DrawCalls++; TrianglesDrawn += g.indexCount / 3; }
        ObjectsDrawn += g.members.Count;
    }

    void DisposeDynamic()
    {
        foreach (var g in _dynGroups.Values) g.stream.Dispose();
        _dynGroups.Clear(); _dynActive.Clear(); _looks.Clear();
    }
}

/// <summary>A vertex array refilled every frame; it grows when a frame needs more room.</summary>
sealed class GpuStream : IDisposable
{
    uint _vao, _vbo, _ebo;
    int _vCap, _iCap, _indexCount;

    public unsafe void Upload(GpuVertex[] v, int nv, ushort[] idx, int ni)
    {
        if (_vao == 0 || nv > _vCap || ni > _iCap)
        {
            Dispose();
            _vCap = Math.Max(256, nv * 3 / 2); _iCap = Math.Max(384, ni * 3 / 2);
            _vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_vao);
            _vbo = Rlgl.LoadVertexBuffer(null, _vCap * GpuVertex.Size, true);
            GpuVertex.DescribeLayout();
            _ebo = Rlgl.LoadVertexBufferElement(null, _iCap * sizeof(ushort), true);
            Rlgl.DisableVertexArray();
        }
        // No vertex array is bound here, so binding the index buffer cannot rewire another one.
        fixed (GpuVertex* pv = v) Rlgl.UpdateVertexBuffer(_vbo, pv, nv * GpuVertex.Size, 0);
        fixed (ushort* pi = idx) Rlgl.UpdateVertexBufferElements(_ebo, pi, ni * sizeof(ushort), 0);
        _indexCount = ni;
    }

    public unsafe bool Draw()
    {
        if (_vao == 0 || _indexCount == 0) return false;
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArrayElements(0, _indexCount, null);
        Rlgl.DisableVertexArray();
        return true;
    }

    public void Dispose()
    {
        if (_vao == 0) return;
        Rlgl.UnloadVertexArray(_vao); Rlgl.UnloadVertexBuffer(_vbo); Rlgl.UnloadVertexBuffer(_ebo);
        _vao = _vbo = _ebo = 0;
    }
}
