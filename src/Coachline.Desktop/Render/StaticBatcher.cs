using System.Numerics;
using Coachline.Engine;

namespace Coachline.Desktop.Render;

/// <summary>
/// Merges static mesh renderers into few big meshes, so a city of thousands of boxes is a few dozen
/// draws while parts of the ground can still be culled. Renderers are grouped by ground cell and by
/// what their materials draw like apart from colour: opaque materials that differ only in "_Color"
/// share a batch, with each colour baked into the vertices. A material whose properties keep changing
/// (a script animates it) gets batches of its own that take its colour from the material at draw time.
/// Small renderers go whole into the coarse cell under their centre; a big one (a whole city block in
/// one mesh) is cut by triangle into fine cells, so what is behind the camera or far away is skipped.
/// A batch is rebuilt when one of its objects is shown, hidden, re-meshed or moved, or when a baked
/// colour changes; an object that keeps moving although marked static goes back to per-object drawing.
/// Once a batch is on the GPU, the <see cref="Mesh.releasable"/> meshes in it let their arrays go
/// (<see cref="ReleaseBuilt"/>) and the batch is closed: it takes no new objects (a new one is started
/// for its cell), and an object of it shown or hidden only changes which of its triangles are drawn.
/// What releasing and closing do is in StaticBatcher.Release.cs.
/// </summary>
sealed partial class StaticBatcher : IDisposable
{
    public float CellSize = 150f;
    /// <summary>Fine cells are this fraction of a coarse one.</summary>
    const int FineDivisions = 3;
    /// <summary>A renderer with more triangles than this, or wider than a coarse cell, is cut into fine cells.</summary>
    const int SplitTriangles = 1500;
    const int MovesBeforeDemotion = 3;
    const int ChangesBeforeVolatile = 3;

    sealed class MaterialInfo
    {
        public int version = int.MinValue, changes = -1;
        public bool isVolatile;
        public object key = null!;
    }

    /// <summary>The triangles one member gives one batch (null: all of them).</summary>
    public readonly record struct Part(Member member, int[]? triangles);

    public sealed class Member
    {
        public required MeshDrawer renderer;
        public readonly List<Batch> batches = new(1);
        public Material? material;
        public int materialVersion;
        public bool included, demoted, joined;
        public Mesh? mesh;
        /// <summary>The material colour baked into its vertices at the last build (white when not baked).</summary>
        public Color bakedColour = Color.white;
        public int meshVersion, transformVersion, moves;
        public Matrix4x4 world;
    }

    public sealed class Batch
    {
        public required object key;
        /// <summary>The material whose uniforms the batch is drawn with (any member's, they look alike).</summary>
        public required Material material;
        /// <summary>Colours are in the vertices; draw with a white material colour.</summary>
        public bool baked;
        public readonly List<Part> parts = new();
        public GpuMesh? gpu;
        public bool dirty = true;
        public int drawn;
        public Vector3 min, max;
        /// <summary>A member's arrays were released: only re-indexed from now on, never rebuilt.</summary>
        public bool closed;
        /// <summary>The uploaded triangles of each member of the last build (first, count).</summary>
        public readonly Dictionary<Member, (int first, int count)> resident = new(ReferenceEqualityComparer.Instance);
    }

    readonly Dictionary<MeshDrawer, Member> _members = new(ReferenceEqualityComparer.Instance);
    readonly List<Member> _memberList = new();
    readonly Dictionary<Material, MaterialInfo> _materials = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<(object, int, long), Batch> _byKey = new();
    readonly Dictionary<long, List<int>> _split = new();
    readonly List<List<int>> _listPool = new();
    public readonly List<Batch> batches = new();
    public int Rebuilds { get; private set; }
    /// <summary>Changes asked of released objects that could not be made (they stay as they were drawn).</summary>
    public int Unchangeable { get; private set; }
    public int MemberCount => _members.Count;

    public static long CellKey(Vector3 p, float cellSize)
    {
        long x = (long)MathF.Floor(p.X / cellSize), z = (long)MathF.Floor(p.Z / cellSize);
        return (x << 32) ^ (z & 0xFFFFFFFFL);
    }

    /// <summary>The grouping key of a material: its look when it can be baked, else the material itself.</summary>
    object KeyOf(Material m)
    {
        if (!_materials.TryGetValue(m, out var info)) _materials[m] = info = new MaterialInfo();
        if (info.version != m.version)
        {
            info.version = m.version;
            if (++info.changes >= ChangesBeforeVolatile) info.isVolatile = true;
            info.key = info.isVolatile || !MaterialLook.Opaque(m) ? m : MaterialLook.Of(m);
        }
        return info.key;
    }

    /// <summary>Starts tracking a static renderer (a no-op for one already tracked). Returns its membership.</summary>
    public Member? Track(MeshDrawer r)
    {
        if (_members.TryGetValue(r, out var m)) return m;
        if (r.material == null) return null;
        m = new Member { renderer = r };
        _members[r] = m;
        _memberList.Add(m);
        Join(m);
        return m;
    }

    Batch BatchFor(object key, Material mat, int level, long cell)
    {
        var k = (key, level, cell);
        if (!_byKey.TryGetValue(k, out var b) || b.closed)
        {
            b = new Batch { key = key, material = mat, baked = key is MaterialLook or OwnLook };
            _byKey[k] = b;
            batches.Add(b);
        }
        b.dirty = true;
        return b;
    }

    /// <summary>Places a member into the batches of its current material, mesh and placement.</summary>
    void Join(Member m)
    {
        var r = m.renderer;
        var mat = r.material!;
        m.material = mat; m.materialVersion = mat.version;
        m.mesh = r.mesh; m.meshVersion = r.mesh?.version ?? 0;
        m.transformVersion = r.transform.version;
        m.world = r.transform.localToWorld;
        m.included = false;
        m.joined = true;
        var mesh = r.mesh;
        var key = KeyFor(mesh, mat);
        if (mesh == null || mesh.vertices.Length == 0)
        {
            // Nothing to draw yet; it waits in the cell under its object until it has a mesh.
            var b0 = BatchFor(key, mat, 0, CellKey(r.transform.position, CellSize));
            b0.parts.Add(new Part(m, null));
            m.batches.Add(b0);
            return;
        }
        var (mn, mx) = mesh.Bounds();
        Bounds.Transform(mn, mx, m.world, out var wmn, out var wmx);
        var ext = wmx - wmn;
        int tris = mesh.triangles.Length / 3;
        if (tris <= SplitTriangles && ext.X <= CellSize && ext.Z <= CellSize)
        {
            var b = BatchFor(key, mat, 0, CellKey((wmn + wmx) * 0.5f, CellSize));
            b.parts.Add(new Part(m, null));
            m.batches.Add(b);
            return;
        }
        // Cut by triangle centre into fine cells.
        float fine = CellSize / FineDivisions;
        var v = mesh.vertices; var t = mesh.triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b1 = t[i + 1], c = t[i + 2];
            if ((uint)a >= (uint)v.Length || (uint)b1 >= (uint)v.Length || (uint)c >= (uint)v.Length) continue;
            var centre = Vector3.Transform((v[a] + v[b1] + v[c]) / 3f, m.world);
            long cell = CellKey(centre, fine);
            if (!_split.TryGetValue(cell, out var list))
            {
                list = _listPool.Count > 0 ? _listPool[^1] : new List<int>();
                if (_listPool.Count > 0) _listPool.RemoveAt(_listPool.Count - 1);
                _split[cell] = list;
            }
            list.Add(i);
        }
        foreach (var (cell, list) in _split)
        {
            var b = BatchFor(key, mat, 1, cell);
            b.parts.Add(new Part(m, list.ToArray()));
            m.batches.Add(b);
            list.Clear();
            _listPool.Add(list);
        }
        _split.Clear();
    }

    void Leave(Member m)
    {
        foreach (var b in m.batches)
        {
            for (int i = b.parts.Count - 1; i >= 0; i--)
                if (ReferenceEquals(b.parts[i].member, m)) b.parts.RemoveAt(i);
            b.resident.Remove(m);
            b.dirty = true;
        }
        m.batches.Clear();
        m.joined = false;
    }

    static bool Visible(Member m)
    {
        var r = m.renderer;
        var go = r._gameObject;
        return !m.demoted && go != null && !go.IsDestroyed && !r._removed && go.IsShown && r.enabled && r.mesh != null && r.isStatic && r.material != null;
    }

    static void MarkDirty(Member m) { foreach (var b in m.batches) b.dirty = true; }

    /// <summary>Finds the members that changed, regroups or marks their batches, and rebuilds those.</summary>
    public void Update(UploadScratch scratch)
    {
        for (int i = 0; i < _memberList.Count; i++)
        {
            var m = _memberList[i];
            var r = m.renderer;
            bool vis = Visible(m);
            if (!vis)
            {
                if (m.included) { m.included = false; MarkDirty(m); }
                continue;
            }
            var mat = r.material!;
            bool released = m.mesh is { IsReleased: true } && ReferenceEquals(r.mesh, m.mesh);
            bool regroup = !m.joined || !ReferenceEquals(r.mesh, m.mesh) || r.mesh!.version != m.meshVersion;
            if (r.transform.version != m.transformVersion)
            {
                m.transformVersion = r.transform.version;
                if (r.transform.localToWorld != m.world)
                {
                    if (released) Unchangeable++;
                    else
                    {
                        regroup = true;
                        if (++m.moves >= MovesBeforeDemotion)
                        {
                            // It keeps moving: draw it on its own from now on.
                            m.demoted = true;
                            if (m.included) { m.included = false; MarkDirty(m); }
                            continue;
                        }
                    }
                }
            }
            if (!ReferenceEquals(mat, m.material) || mat.version != m.materialVersion)
            {
                bool sameLook = Equals(KeyFor(m.mesh, mat), m.batches.Count > 0 ? m.batches[0].key : null);
                bool baked = m.batches.Count > 0 && m.batches[0].baked;
                if (released && (!sameLook || baked))
                {
                    // Its batches draw with this very material's values, so a new emission or texture shows as
                    // it is; only a colour baked into the vertices (or a batch shared with others) cannot follow.
                    if (!(mat.color == m.bakedColour && DrawnWithOnly(m, mat))) Unchangeable++;
                    m.material = mat; m.materialVersion = mat.version;
                }
                else if (!sameLook) regroup = true;
                else
                {
                    // Same look: only a colour baked into the vertices may have changed.
                    m.material = mat; m.materialVersion = mat.version;
                    if (baked) { if (InClosed(m)) regroup = true; else MarkDirty(m); }
                }
            }
            // Shown for the first time in a batch that has closed since: its triangles are not in it.
            if (!m.included && !regroup && !released && InClosed(m) && !ResidentEverywhere(m)) regroup = true;
            if (regroup) { Leave(m); Join(m); }
            if (!m.included) { m.included = true; MarkDirty(m); }
        }
        for (int bi = 0; bi < batches.Count; bi++)
            if (batches[bi].dirty) Rebuild(batches[bi], scratch);
    }

    /// <summary>Drops members whose objects were destroyed (called when the scene's object list is rescanned).</summary>
    public void Prune()
    {
        for (int i = _memberList.Count - 1; i >= 0; i--)
        {
            var m = _memberList[i];
            var go = m.renderer._gameObject;
            if (go != null && !go.IsDestroyed && !m.renderer._removed) continue;
            Leave(m);
            _members.Remove(m.renderer);
            _memberList[i] = _memberList[^1];
            _memberList.RemoveAt(_memberList.Count - 1);
        }
    }

    void Rebuild(Batch b, UploadScratch s)
    {
        Rebuilds++;
        b.dirty = false;
        if (b.closed && b.gpu != null) { Reindex(b, s); return; }
        b.resident.Clear();
        b.gpu?.Dispose();
        b.gpu = null;
        b.drawn = 0;
        int nv = 0, ni = 0;
        foreach (var p in b.parts)
        {
            if (!p.member.included) continue;
            var mesh = p.member.mesh!;
            // Any current member's material draws the batch (the one it started with may have moved on).
            if (b.drawn == 0) b.material = p.member.material!;
            nv += mesh.vertices.Length;
            ni += p.triangles != null ? p.triangles.Length * 3 : mesh.triangles.Length - mesh.triangles.Length % 3;
            b.drawn++;
        }
        if (nv == 0) return;
        var v = s.Vertices(nv);
        var idx = s.Ints(ni);
        int bv = 0, w = 0;
        bool keepIndices = false;
        foreach (var p in b.parts)
        {
            var m = p.member;
            if (!m.included) continue;
            var mesh = m.mesh!;
            keepIndices |= mesh.releasable;
            int firstTriangle = w / 3;
            var world = m.world;
            var nm = MeshFactory.NormalMatrix(world);
            bool mirrored = MeshFactory.Mirrors(world);
            var tint = b.baked ? m.material!.color : Color.white;
            m.bakedColour = tint;
            int n = mesh.vertices.Length;
            var cols = mesh.colors;
            var tris = mesh.triangles;
            if (p.triangles == null)
            {
                for (int i = 0; i < n; i++) Emit(ref v[bv + i], mesh, i, world, nm, cols, tint);
                int nt = tris.Length - tris.Length % 3;
                for (int t = 0; t < nt; t += 3) AddTriangle(idx, ref w, bv, tris, t, n, mirrored);
                bv += n;
            }
            else
            {
                // Only the vertices this cell's triangles use, renumbered.
                var remap = s.Remap(n);
                Array.Fill(remap, -1, 0, n);
                int first = bv;
                foreach (int t in p.triangles)
                {
                    for (int k = 0; k < 3; k++)
                    {
                        int src = tris[t + k];
                        if (remap[src] < 0) { remap[src] = bv - first; Emit(ref v[bv++], mesh, src, world, nm, cols, tint); }
                    }
                    int a = first + remap[tris[t]], c1 = first + remap[tris[t + 1]], c2 = first + remap[tris[t + 2]];
                    idx[w++] = a;
                    if (mirrored) { idx[w++] = c1; idx[w++] = c2; }
                    else { idx[w++] = c2; idx[w++] = c1; }
                }
            }
            b.resident[m] = (firstTriangle, w / 3 - firstTriangle);
        }
        b.gpu = GpuMesh.Upload(v, bv, idx, w, s, keepIndices);
        b.min = b.gpu.boundsMin; b.max = b.gpu.boundsMax;
    }

    static void Emit(ref GpuVertex gv, Mesh mesh, int i, in Matrix4x4 world, in Matrix4x4 nm, Rgba32[]? cols, Color tint)
    {
        gv.position = Vector3.Transform(mesh.vertices[i], world);
        var nn = i < mesh.normals.Length ? Vector3.TransformNormal(mesh.normals[i], nm) : Vector3.UnitY;
        gv.normal = nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.UnitY;
        gv.uv = i < mesh.uv.Length ? mesh.uv[i] : Vector2.Zero;
        gv.color = GpuVertex.Pack(cols != null && i < cols.Length ? cols[i].ToColor() * tint : tint);
    }

    static void AddTriangle(int[] idx, ref int w, int bv, int[] tris, int t, int n, bool mirrored)
    {
        int a = tris[t], c1 = tris[t + 1], c2 = tris[t + 2];
        if ((uint)a >= (uint)n || (uint)c1 >= (uint)n || (uint)c2 >= (uint)n) return;
        // OpenGL wants anticlockwise fronts; a mirroring placement has already reversed them.
        idx[w++] = bv + a;
        if (mirrored) { idx[w++] = bv + c1; idx[w++] = bv + c2; }
        else { idx[w++] = bv + c2; idx[w++] = bv + c1; }
    }

    public void Clear()
    {
        foreach (var b in batches) b.gpu?.Dispose();
        batches.Clear(); _byKey.Clear(); _members.Clear(); _memberList.Clear(); _materials.Clear();
    }

    public void Dispose() => Clear();
}
