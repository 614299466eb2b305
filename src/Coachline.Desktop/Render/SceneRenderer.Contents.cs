/*
 * Prepare brings the scene lists and static batches up to date, and the steps for each camera then
 * read those lists. CollectCameras orders the cameras, PickLights fills the lamp arrays, and
 * Collect turns batches, lone renderers and ground shadows into integer codes with sort keys. A
 * code holds a position in the batch list, _entries or _blobs, so those lists must stay unchanged
 * between Collect and the use of its codes. GpuFor uploads meshes on demand and stamps their use,
 * which SweepCaches reads to decide what to dispose.
 */
using System.Numerics;
using Coachline.Engine;
using ECamera = Coachline.Engine.Camera;
using EMaterial = Coachline.Engine.Material;
using EMesh = Coachline.Engine.Mesh;
using Lit = Coachline.Desktop.Render.Shaders.Lit;

namespace Coachline.Desktop.Render;

/// <summary>
/// What the scene holds (renderers, lights, cameras, bodies), kept in step with its object list, and
/// what one camera draws: batches and renderers inside its view and draw distance, sorted solid
/// nearest first and see-through furthest first, each with the lighting variant it needs; the lamps
/// nearest the camera; ground shadows under bodies.
/// </summary>
public sealed partial class SceneRenderer
{
    const int KindRenderer = 0, KindBatch = 1, KindBlob = 2;

    void Prepare(Scene scene)
    {
        FirstFrameOfScene = !ReferenceEquals(scene, _scene);
        if (FirstFrameOfScene)
        {
            _scene = scene;
            _entries.Clear(); _entryOf.Clear(); _batcher.Clear();
            // No list has a count of -1, so the test below is sure to scan a newly shown scene.
            _scannedCount = -1;
        }
        var objs = scene.allObjects;
        // The count alone misses a component added to an existing object, or one object swapped
        // for another; the scan every 30 frames picks those up.
        if (objs.Count != _scannedCount || _frame - _lastScan >= 30) Scan(scene);
        int rebuilds = _batcher.Rebuilds;
        _batcher.Update(_scratch);
        // Scenery that went up whole is not kept twice: its engine arrays go once its batches are built.
        if (_batcher.Rebuilds != rebuilds)
        {
            // What a renderer outside the batches draws keeps its arrays.
            _drawnAlone.Clear();
            foreach (var e in _entries)
                if (e.renderer.mesh is { releasable: true } mesh && e.member is not { included: true }) _drawnAlone.Add(mesh);
            _batcher.ReleaseBuilt(_drawnAlone);
        }
        // A script moved or recoloured scenery whose arrays are gone: worth one line, it stays as drawn.
        if (_batcher.Unchangeable > 0 && !_toldUnchangeable) { _toldUnchangeable = true; Report("renderer: released static scenery was moved or given another look; it stays as it was drawn (mark such a mesh not releasable)"); }
    }

    readonly HashSet<EMesh> _drawnAlone = new(ReferenceEqualityComparer.Instance);
    bool _toldUnchangeable;

    /// <summary>
    /// Lights, cameras and bodies are listed afresh, but render entries are kept from scan to scan
    /// because they carry cached transforms and batch membership. _seen marks the renderers met
    /// this time, and entries left unmarked are dropped at the end.
    /// </summary>
    void Scan(Scene scene)
    {
        _lastScan = _frame;
        var objs = scene.allObjects;
        _scannedCount = objs.Count;
        _lights.Clear(); _cameras.Clear(); _bodies.Clear(); _seen.Clear();
        for (int i = 0; i < objs.Count; i++)
        {
            var go = objs[i];
            if (go.IsDestroyed) continue;
            var comps = go.components;
            for (int k = 0; k < comps.Count; k++)
            {
                switch (comps[k])
                {
                    // Must stay the first case: a removed component stops here, so it is not
                    // listed, and a removed renderer goes unmarked and loses its entry.
                    case { _removed: true }: break;
                    case MeshDrawer mr:
                        _seen.Add(mr);
                        if (!_entryOf.TryGetValue(mr, out var e))
                        {
                            e = new RenderEntry { renderer = mr };
                            _entryOf[mr] = e;
                            _entries.Add(e);
                        }
                        // Tracked once per entry. A renderer made static later is handed to the
                        // batcher at the next scan.
                        if (mr.isStatic && e.member == null) e.member = _batcher.Track(mr);
                        break;
                    case Light l: _lights.Add(l); break;
                    case ECamera c: _cameras.Add(c); break;
                    case PhysicsBody rb: _bodies.Add(rb); break;
                }
            }
        }
        // Forget renderers that left the scene.
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            if (_seen.Contains(_entries[i].renderer)) continue;
            _entryOf.Remove(_entries[i].renderer);
            // The last entry fills the gap, which avoids shifting the list. Walking backwards
            // means the moved entry has already been checked.
            _entries[i] = _entries[^1];
            _entries.RemoveAt(_entries.Count - 1);
        }
        _batcher.Prune();
    }

    void CollectCameras()
    {
        _order.Clear();
        foreach (var c in _cameras)
        {
            // Checked again here because the list may be many frames old and a camera can be
            // switched off or destroyed between scans.
            if (c._removed || !c.IsEnabledAndShown || c.sceneObject.IsDestroyed) continue;
            // Insertion by depth keeps equal depths in scene order.
            int at = _order.Count;
            while (at > 0 && _order[at - 1].drawOrder > c.drawOrder) at--;
            _order.Insert(at, c);
        }
    }

    /// <summary>
    /// Uploads when there is no GPU copy yet or the mesh's version has changed, disposing the old
    /// copy first. Each call also stamps lastUsed, so a mesh stays cached only while something
    /// keeps asking for it.
    /// </summary>
    GpuMesh? GpuFor(EMesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var m)) { m = new MeshEntry { version = int.MinValue }; _meshes[mesh] = m; }
        m.lastUsed = _frame;
        if (m.gpu == null || m.version != mesh.version)
        {
            m.gpu?.Dispose();
            m.gpu = GpuMesh.FromEngine(mesh, _scratch);
            _meshUploads++;
            m.version = mesh.version;
        }
        return m.gpu;
    }

    void SweepCaches()
    {
        _textures.Sweep(_frame, 600);
        _meshSweep.Clear();
        // Meshes unused for more than 600 frames are gathered first and removed afterwards, so the
        // dictionary is not changed while it is being walked.
        foreach (var (mesh, m) in _meshes) if (_frame - m.lastUsed > 600) _meshSweep.Add(mesh);
        foreach (var mesh in _meshSweep) { _meshes[mesh].gpu?.Dispose(); _meshes.Remove(mesh); }
        // The load's big batches are made; what is kept is what the last five seconds' frames used.
        _scratch.Trim();
    }

    /// <summary>
    /// Fills the first n slots of the light arrays and returns n; later slots keep old values and
    /// must not be read. Directional lights are left out.
    /// </summary>
    int PickLights(Vector3 camPos, in Frustum frustum, float maxDist, int max)
    {
        max = Math.Min(max, Shaders.MaxLights);
        int n = 0;
        foreach (var l in _lights)
        {
            if (l.type == LightType.Directional || l._removed || !l.IsEnabledAndShown) continue;
            if (l.range <= 0 || l.intensity <= 0 || (l.color.r <= 0 && l.color.g <= 0 && l.color.b <= 0)) continue;
            var p = l.transform.position;
            var ext = new Vector3(l.range);
            if (!frustum.Intersects(p - ext, p + ext)) continue;
            // Distance to the edge of the light's range, negative when the camera is inside it. A
            // lamp 12 away with range 10 scores 2 and beats one 5 away with range 1, which scores
            // 4.
            float score = Vector3.Distance(camPos, p) - l.range;
            if (score > maxDist) continue;
            // Keep the nearest few, in order.
            int at = n;
            while (at > 0 && _pickScore[at - 1] > score) at--;
            if (at >= max) continue;
            // Moves later lamps down one slot; when the list is full the last one drops out. With
            // max 4, four kept and at 1, slot 2 goes to 3 and slot 1 to 2.
            for (int k = Math.Min(n, max - 1); k > at; k--) { _pick[k] = _pick[k - 1]; _pickScore[k] = _pickScore[k - 1]; }
            _pick[at] = l; _pickScore[at] = score;
            if (n < max) n++;
        }
        for (int i = 0; i < n; i++)
        {
            var l = _pick[i]!;
            var p = l.transform.position;
            _lightPos[i] = new Vector4(p, l.range);
            // An outer value of -2 is below any cosine, so a light that is not a spot has no
            // direction outside its cone.
            float inner = 0, outer = -2;
            if (l.type == LightType.Spot)
            {
                float half = Math.Clamp(l.spotAngle, 1f, 179f) * 0.5f * MathUtil.Deg2Rad;
                // A spotAngle of 60 gives a half angle of 30 degrees: outer is cos 30, about
                // 0.866, and inner is cos 21, about 0.934.
                outer = MathF.Cos(half);
                inner = MathF.Cos(half * 0.7f);
            }
            _lightColor[i] = new Vector4(ToV3(l.color) * l.intensity, inner);
            var dir = SafeNormal(l.transform.forward, Vector3.UnitZ);
            _lightDir[i] = new Vector4(dir, outer);
            _lightReach[i] = LightTiles.Reach(p, l.range, dir, outer);
            // Cleared so the array does not keep a removed light alive.
            _pick[i] = null;
        }
        return n;
    }

    /// <summary>
    /// No material counts as solid, which is why Add may read the material's drawOrder without a
    /// null check on its see-through path.
    /// </summary>
    static bool IsTransparent(EMaterial? m) => m != null && (m.transparent || m.color.a < 0.999f || m.drawOrder >= 3000);

    void Collect(Vector3 camPos, in Frustum frustum, float maxDist)
    {
        _nOpaque = _nTrans = 0;
        BeginDynamic();
        var batches = _batcher.batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.gpu == null || b.gpu.chunks.Count == 0) continue;
            // Measured to the nearest point of the box, so a long batch is kept while any part of
            // it is in range.
            float d = Bounds.Distance(camPos, b.min, b.max);
            if (d > maxDist || !frustum.Intersects(b.min, b.max)) continue;
            Add(KindBatch, i, b.material, camPos, b.min, b.max, d, b.gpu.shape, 1f);
        }
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            var r = e.renderer;
            if (e.member is { included: true }) continue;
            var go = r._gameObject;
            if (go == null || go.IsDestroyed || r._removed || !r.enabled || !go.IsShown || r.mesh == null) continue;
            var mesh = r.mesh;
            // World matrix, normals and bounds are recomputed only when mesh or transform changed.
            // GpuFor is called either way, because it renews lastUsed and replaces a copy that was
            // swept.
            if (!ReferenceEquals(mesh, e.mesh) || mesh.version != e.meshVersion || r.transform.version != e.transformVersion)
            {
                e.gpu = GpuFor(mesh);
                e.mesh = mesh; e.meshVersion = mesh.version; e.transformVersion = r.transform.version;
                e.world = r.transform.localToWorld;
                e.normal = MeshFactory.NormalMatrix(e.world);
                e.mirrored = MeshFactory.Mirrors(e.world);
                e.scale = VertexShading.LargestStretch(e.world);
                Bounds.Transform(e.gpu!.boundsMin, e.gpu.boundsMax, e.world, out e.min, out e.max);
            }
            else e.gpu = GpuFor(mesh);
            if (e.gpu == null || e.gpu.chunks.Count == 0) continue;
            float d = Bounds.Distance(camPos, e.min, e.max);
            // A renderer's own draw distance can only shorten the camera's; zero or less means it
            // has none.
            float limit = r.drawDistance > 0 ? MathF.Min(maxDist, r.drawDistance) : maxDist;
            if (d > limit || !frustum.Intersects(e.min, e.max)) continue;
            // True means the dynamic path has taken the renderer, so it must not be listed again
            // below.
            if (OfferDynamic(i, e, Vector3.Distance(camPos, (e.min + e.max) * 0.5f))) continue;
            Add(KindRenderer, i, r.material, camPos, e.min, e.max, d, e.gpu.shape, e.scale);
        }
        FinishDynamic(camPos);
        CollectBlobs(camPos, frustum, maxDist);
    }

    /// <summary>An item's code: its index, the lighting variant it is drawn with, its kind.</summary>
    // Bits 0-1 the kind, 2-11 the lighting variant, the rest the index.
    const int CodeIndexShift = 12;
    /// <summary>
    /// Index 5, flags 3 and kind 1 give 20480 + 12 + 1 = 20493. Flags must stay below 1024 and kind
    /// below 4, or they spill into the neighbouring field.
    /// </summary>
    static int Code(int kind, int index, Lit flags) => (index << CodeIndexShift) | ((int)flags << 2) | kind;

    /// <summary>Lists an item to draw; <paramref name="distance"/> is from the camera to its box, <paramref name="scale"/> its mesh's largest stretch into the world.</summary>
    void Add(int kind, int index, EMaterial? material, Vector3 camPos, Vector3 min, Vector3 max, float distance, VertexShading.Shape shape, float scale)
    {
        var centre = (min + max) * 0.5f;
        int code = Code(kind, index, VertexShading.Apply(FlagsFor(material, min, max), shape, scale, distance, _view.fogDensity));
        if (IsTransparent(material))
        {
            if (_nTrans == _trans.Length) { Array.Resize(ref _trans, _nTrans * 2); Array.Resize(ref _transKeys, _nTrans * 2); }
            // Lower render queues first, then furthest first within a queue (the list is walked from the top).
            int queue = Math.Clamp(material!.drawOrder, 0, 5000);
            // Queue 3000 at distance 10 gives 2e12 + 100. Capping the squared distance below the
            // 1e9 step between queues stops distance from overriding queue order; beyond roughly
            // 31,460 units items in a queue tie.
            _transKeys[_nTrans] = (5000 - queue) * 1e9 + Math.Min(Vector3.DistanceSquared(camPos, centre), 9.9e8);
            _trans[_nTrans++] = code;
        }
        else
        {
            if (_nOpaque == _opaque.Length) { Array.Resize(ref _opaque, _nOpaque * 2); Array.Resize(ref _opaqueKeys, _nOpaque * 2); }
            _opaqueKeys[_nOpaque] = Vector3.Distance(camPos, centre);
            _opaque[_nOpaque++] = code;
        }
    }

    void CollectBlobs(Vector3 camPos, in Frustum frustum, float maxDist)
    {
        _blobs.Clear();
        foreach (var rb in _bodies)
        {
            if (rb._removed || rb.kinematic || rb._gameObject is not { IsShown: true } go || go.IsDestroyed) continue;
            var box = go.Get<BoxCollider>();
            if (box == null) continue;
            var t = rb.transform;
            var size = box.size * t.worldScale;
            var centre = t.ToWorldPoint(box.center);
            if (Vector3.Distance(camPos, centre) > MathF.Min(maxDist, 120f)) continue;
            // The ray starts at the box centre, so half the height is added to reach 6 units below
            // its underside.
            if (!Physics.CastRay(centre, -Vector3.UnitY, out var hit, MathF.Abs(size.Y) * 0.5f + 6f, rb)) continue;
            float height = centre.Y - MathF.Abs(size.Y) * 0.5f - hit.point.Y;
            // Darkest at 0.65 on the ground, 0.325 at a gap of 2, and dropped by the next test
            // from a gap of about 3.9.
            float alpha = 0.65f * MathUtil.Clamp01(1f - height / 4f);
            if (alpha <= 0.02f) continue;
            var fwd = t.forward; fwd.Y = 0;
            // A body facing straight up or down has no heading on the ground, so its yaw is 0.
            float yaw = fwd.LengthSquared() > 1e-6f ? MathF.Atan2(fwd.X, fwd.Z) : 0;
            // The shadow extends 0.7 past the box on each side, so a box 2 wide gets one 3.4 wide.
            // The 0.04 lift keeps it out of the ground's own plane.
            var world = Matrix4x4.CreateScale(MathF.Abs(size.X) + 1.4f, 1, MathF.Abs(size.Z) + 1.4f)
                * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(hit.point + new Vector3(0, 0.04f, 0));
            Bounds.Transform(new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f), world, out var mn, out var mx);
            if (!frustum.Intersects(mn, mx)) continue;
            // Added before the code is made, since the code stores this shadow's position as Count
            // - 1.
            _blobs.Add((world, alpha));
            if (_nTrans == _trans.Length) { Array.Resize(ref _trans, _nTrans * 2); Array.Resize(ref _transKeys, _nTrans * 2); }
            // Shadows go under everything else that is see-through.
            _transKeys[_nTrans] = double.MaxValue;
            _trans[_nTrans++] = Code(KindBlob, _blobs.Count - 1, Lit.Unlit | Lit.Textured | (_view.fogDensity > 0 ? Lit.Fog : Lit.None));
        }
    }
}
