using System.Numerics;
using Coachline.Engine;

namespace Coachline.Desktop.Render;

/// <summary>
/// Merges static mesh renderers into few big meshes, so a city of thousands of boxes is a few dozen
/// draws while whole ground cells can still be culled. Renderers are grouped by cell and by what their
/// materials draw like apart from colour: opaque materials that differ only in "_Color" share a batch,
/// with each colour baked into the vertices. A material whose properties keep changing (a script animates
/// it) gets batches of its own that take its colour from the material at draw time instead.
/// A batch is rebuilt when one of its objects is shown, hidden, re-meshed or moved, or when a baked
/// colour changes; an object that keeps moving although marked static goes back to per-object drawing.
/// </summary>
sealed class StaticBatcher : IDisposable
{
    public float CellSize = 150f;
    const int MovesBeforeDemotion = 3;
    const int ChangesBeforeVolatile = 3;

    /// <summary>Everything about a material that a merged batch cannot vary per vertex.</summary>
    sealed record Look(string shader, Texture2D? texture, Texture2D? textureB, Color emission, Vector2 offset, float blend);

    sealed class MaterialInfo
    {
        public int version = int.MinValue, changes = -1;
        public bool isVolatile;
        public object key = null!;
    }

    public sealed class Member
    {
        public required MeshRenderer renderer;
        public Batch? batch;
        public Material? material;
        public int materialVersion;
        public bool included, demoted;
        public Mesh? mesh;
        public int meshVersion, transformVersion, moves;
    }

    public sealed class Batch
    {
        public required object key;
        /// <summary>The material whose uniforms the batch is drawn with (any member's, they look alike).</summary>
        public required Material material;
        /// <summary>Colours are in the vertices; draw with a white material colour.</summary>
        public bool baked;
        public long cell;
        public readonly List<Member> members = new();
        public GpuMesh? gpu;
        public bool dirty = true;
        public int drawn;
        public Vector3 min, max;
    }

    readonly Dictionary<MeshRenderer, Member> _members = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Material, MaterialInfo> _materials = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<(object, long), Batch> _byKey = new();
    public readonly List<Batch> batches = new();
    public int Rebuilds { get; private set; }
    public int MemberCount => _members.Count;

    public static long CellKey(Vector3 p, float cellSize)
    {
        long x = (long)MathF.Floor(p.X / cellSize), z = (long)MathF.Floor(p.Z / cellSize);
        return (x << 32) ^ (z & 0xFFFFFFFFL);
    }

    static bool Opaque(Material m) => !m.transparent && m.color.a >= 0.999f && m.renderQueue < 3000;

    /// <summary>The grouping key of a material: its look when it can be baked, else the material itself.</summary>
    object KeyOf(Material m)
    {
        if (!_materials.TryGetValue(m, out var info)) _materials[m] = info = new MaterialInfo();
        if (info.version != m.version)
        {
            info.version = m.version;
            if (++info.changes >= ChangesBeforeVolatile) info.isVolatile = true;
            float blend = m.GetTexture("_MainTexB") == null ? 0
                : m.HasProperty("_Progress") ? m.GetFloat("_Progress") : m.HasProperty("_Position") ? m.GetFloat("_Position") : m.GetFloat("_Blend");
            info.key = info.isVolatile || !Opaque(m) ? m : new Look(m.shader ?? "", m.mainTexture, m.GetTexture("_MainTexB"), m.emission, m.mainTextureOffset, blend);
        }
        return info.key;
    }

    /// <summary>Starts tracking a static renderer (a no-op for one already tracked). Returns its membership.</summary>
    public Member? Track(MeshRenderer r)
    {
        if (_members.TryGetValue(r, out var m)) return m;
        if (r.material == null) return null;
        m = new Member { renderer = r };
        _members[r] = m;
        Join(m, r.material);
        return m;
    }

    void Join(Member m, Material mat)
    {
        var r = m.renderer;
        var centre = r.transform.position;
        if (r.mesh is { } mesh && mesh.vertices.Length > 0)
        {
            var (mn, mx) = mesh.Bounds();
            Bounds.Transform(mn, mx, r.transform.localToWorldMatrix, out var wmn, out var wmx);
            centre = (wmn + wmx) * 0.5f;
        }
        var key = KeyOf(mat);
        var k = (key, CellKey(centre, CellSize));
        if (!_byKey.TryGetValue(k, out var b))
        {
            b = new Batch { key = key, material = mat, baked = key is Look, cell = k.Item2 };
            _byKey[k] = b;
            batches.Add(b);
        }
        b.members.Add(m);
        b.dirty = true;
        m.batch = b;
        m.material = mat;
        m.materialVersion = mat.version;
        m.included = false;
    }

    static bool Visible(Member m)
    {
        var r = m.renderer;
        var go = r._gameObject;
        return !m.demoted && go != null && !go.IsDestroyed && !r._removed && go.activeInHierarchy && r.enabled && r.mesh != null && r.isStatic;
    }

    /// <summary>Finds the batches whose members changed and rebuilds them.</summary>
    public void Update(UploadScratch scratch)
    {
        for (int bi = 0; bi < batches.Count; bi++)
        {
            var b = batches[bi];
            var list = b.members;
            for (int i = 0; i < list.Count; i++)
            {
                var m = list[i];
                var r = m.renderer;
                bool vis = Visible(m);
                if (vis && r.material != null && (!ReferenceEquals(r.material, m.material) || r.material.version != m.materialVersion))
                {
                    var mat = r.material;
                    if (!Equals(KeyOf(mat), b.key))
                    {
                        // It draws differently now: it belongs to another batch.
                        list.RemoveAt(i--);
                        if (m.included) b.dirty = true;
                        Join(m, mat);
                        continue;
                    }
                    if (b.baked) b.dirty = true; // a colour baked into the vertices changed
                    m.material = mat; m.materialVersion = mat.version;
                }
                vis &= r.material != null;
                if (vis != m.included) { b.dirty = true; continue; }
                if (!vis) continue;
                if (r.transform.version != m.transformVersion)
                {
                    b.dirty = true;
                    if (++m.moves >= MovesBeforeDemotion) m.demoted = true;
                }
                else if (!ReferenceEquals(r.mesh, m.mesh) || r.mesh!.version != m.meshVersion) b.dirty = true;
            }
            if (b.dirty) Rebuild(b, scratch);
        }
    }

    /// <summary>Drops members whose objects were destroyed (called when the scene's object list is rescanned).</summary>
    public void Prune()
    {
        foreach (var b in batches)
            for (int i = b.members.Count - 1; i >= 0; i--)
            {
                var m = b.members[i];
                var go = m.renderer._gameObject;
                if (go == null || go.IsDestroyed || m.renderer._removed)
                {
                    b.members.RemoveAt(i);
                    _members.Remove(m.renderer);
                    if (m.included) b.dirty = true;
                }
            }
    }

    void Rebuild(Batch b, UploadScratch s)
    {
        Rebuilds++;
        b.dirty = false;
        b.gpu?.Dispose();
        b.gpu = null;
        b.drawn = 0;
        int nv = 0, ni = 0;
        foreach (var m in b.members)
        {
            m.included = Visible(m) && m.renderer.material != null;
            if (!m.included) continue;
            var mesh = m.renderer.mesh!;
            m.mesh = mesh; m.meshVersion = mesh.version; m.transformVersion = m.renderer.transform.version;
            nv += mesh.vertices.Length; ni += mesh.triangles.Length - mesh.triangles.Length % 3;
            b.drawn++;
        }
        if (nv == 0) return;
        var v = s.Vertices(nv);
        var idx = s.Ints(ni);
        int bv = 0, w = 0;
        foreach (var m in b.members)
        {
            if (!m.included) continue;
            var mesh = m.mesh!;
            var world = m.renderer.transform.localToWorldMatrix;
            var nm = MeshFactory.NormalMatrix(world);
            bool mirrored = MeshFactory.Mirrors(world);
            var tint = b.baked ? m.renderer.material!.color : Color.white;
            int n = mesh.vertices.Length;
            var cols = mesh.colors;
            for (int i = 0; i < n; i++)
            {
                ref var gv = ref v[bv + i];
                gv.position = Vector3.Transform(mesh.vertices[i], world);
                var nn = i < mesh.normals.Length ? Vector3.TransformNormal(mesh.normals[i], nm) : Vector3.UnitY;
                gv.normal = nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.UnitY;
                gv.uv = i < mesh.uv.Length ? mesh.uv[i] : Vector2.Zero;
                gv.color = GpuVertex.Pack(cols != null && i < cols.Length ? cols[i] * tint : tint);
            }
            var tris = mesh.triangles;
            int nt = tris.Length - tris.Length % 3;
            for (int t = 0; t < nt; t += 3)
            {
                int a = tris[t], c1 = tris[t + 1], c2 = tris[t + 2];
                if ((uint)a >= (uint)n || (uint)c1 >= (uint)n || (uint)c2 >= (uint)n) continue;
                // OpenGL wants anticlockwise fronts; a mirroring placement has already reversed them.
                idx[w++] = bv + a;
                if (mirrored) { idx[w++] = bv + c1; idx[w++] = bv + c2; }
                else { idx[w++] = bv + c2; idx[w++] = bv + c1; }
            }
            bv += n;
        }
        b.gpu = GpuMesh.Upload(v, bv, idx, w, s);
        b.min = b.gpu.boundsMin; b.max = b.gpu.boundsMax;
    }

    public void Clear()
    {
        foreach (var b in batches) b.gpu?.Dispose();
        batches.Clear(); _byKey.Clear(); _members.Clear(); _materials.Clear();
    }

    public void Dispose() => Clear();
}
