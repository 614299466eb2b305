using Coachline.Engine;

namespace Coachline.Desktop.Render;

/// <summary>
/// Scenery that lets its arrays go once it is on the GPU: which meshes are released and when, the
/// closed batches they leave (re-indexed instead of rebuilt), and the key that keeps released scenery
/// apart per material. A released object that moves, takes a new baked colour or shares its batch with
/// another material stays drawn as it was (its arrays are gone): that is counted in <see cref="Unchangeable"/>.
/// </summary>
sealed partial class StaticBatcher
{
    /// <summary>
    /// The batch key of a member with this material: its look, except that scenery which lets its arrays
    /// go is kept apart per material (it cannot be regrouped later, and its batches drawing with one
    /// material's values let a new emission or texture of that material show as it is).
    /// </summary>
    object KeyFor(Mesh? mesh, Material mat)
    {
        var look = KeyOf(mat);
        return mesh is { releasable: true } && look is MaterialLook l ? new OwnLook(l, mat) : look;
    }

    sealed record OwnLook(MaterialLook look, Material material)
    {
        public bool Equals(OwnLook? o) => o is not null && look.Equals(o.look) && ReferenceEquals(material, o.material);
        public override int GetHashCode() => HashCode.Combine(look, System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(material));
    }

    /// <summary>Whether every batch of <paramref name="m"/> is drawn with <paramref name="mat"/> and holds only objects of it.</summary>
    static bool DrawnWithOnly(Member m, Material mat)
    {
        foreach (var b in m.batches)
        {
            if (!ReferenceEquals(b.material, mat)) return false;
            foreach (var p in b.parts)
                if (p.member.included && !ReferenceEquals(p.member.renderer.material, mat)) return false;
        }
        return true;
    }

    static bool InClosed(Member m)
    {
        foreach (var b in m.batches) if (b.closed) return true;
        return false;
    }

    static bool ResidentEverywhere(Member m)
    {
        foreach (var b in m.batches) if (!b.resident.ContainsKey(m)) return false;
        return true;
    }

    /// <summary>
    /// Lets go the arrays of the releasable meshes whose every member is drawn from an up-to-date batch,
    /// unless something else draws the mesh (<paramref name="drawnAlone"/>); closes their batches.
    /// Returns how many meshes were released.
    /// </summary>
    public int ReleaseBuilt(IReadOnlySet<Mesh> drawnAlone)
    {
        var ready = new Dictionary<Mesh, bool>(ReferenceEqualityComparer.Instance);
        foreach (var m in _memberList)
        {
            var mesh = m.mesh;
            if (mesh == null || !mesh.releasable || mesh.IsReleased || !ReferenceEquals(m.renderer.mesh, mesh)) continue;
            bool built = m.included && m.batches.Count > 0;
            foreach (var b in m.batches) built &= !b.dirty && b.gpu != null && b.resident.ContainsKey(m);
            ready[mesh] = (!ready.TryGetValue(mesh, out var so) || so) && built;
        }
        int released = 0;
        foreach (var (mesh, ok) in ready)
        {
            if (!ok || drawnAlone.Contains(mesh)) continue;
            mesh.Release();
            released++;
        }
        if (released > 0)
            foreach (var m in _memberList)
                if (m.mesh is { IsReleased: true })
                    foreach (var b in m.batches) b.closed = true;
        return released;
    }

    /// <summary>A closed batch: draws the triangles of its members that are shown now, from the vertices it has.</summary>
    void Reindex(Batch b, UploadScratch s)
    {
        // Triangle number -> whether its member is shown: the members' ranges are sorted as they were uploaded.
        var shown = new List<(int first, int end)>();
        b.drawn = 0;
        foreach (var p in b.parts)
        {
            if (!p.member.included || !b.resident.TryGetValue(p.member, out var r)) continue;
            shown.Add((r.first, r.first + r.count));
            b.drawn++;
        }
        shown.Sort();
        b.gpu!.SetTriangles(t =>
        {
            int lo = 0, hi = shown.Count - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) >> 1;
                if (t < shown[mid].first) hi = mid - 1;
                else if (t >= shown[mid].end) lo = mid + 1;
                else return true;
            }
            return false;
        }, s);
    }
}
