/*
 * Turns packed item codes into GPU calls while skipping state that is already set. DrawItem
 * unpacks a code, selects the shader variant, binds material, matrices and cull face, and passes
 * the mesh to DrawGpu, or merged groups to DrawDynamic. What is bound is remembered in _cullFace,
 * _boundTex0, _boundTex1 and the fields of each LitProgram. Code that changes the same GL state or
 * uniforms by another route must reset these, or a needed bind is skipped.
 */
using System.Numerics;
using Coachline.Engine;
using Raylib_cs;
using EMaterial = Coachline.Engine.Material;
using Lit = Coachline.Desktop.Render.Shaders.Lit;

namespace Coachline.Desktop.Render;

/// <summary>Binding materials and textures and issuing the draws of one camera's items.</summary>
public sealed partial class SceneRenderer
{
    void SetCull(int face)
    {
        if (face == _cullFace) return;
        _cullFace = face;
        Rlgl.SetCullFace(face);
    }

    /// <summary>
    /// Leaves unit 0 active on return. Any slot other than 0 is remembered in _boundTex1, so this
    /// serves slots 0 and 1 only.
    /// </summary>
    void BindTexture(int slot, uint id)
    {
        if (slot == 0 ? _boundTex0 == id : _boundTex1 == id) return;
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(id);
        if (slot == 0) _boundTex0 = id; else _boundTex1 = id;
        if (slot != 0) Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>
    /// Uniforms belong to a program, so each program remembers the material, version and baked flag
    /// it last received. The flag matters because one material writes white for a merged draw and
    /// its own colour for a single one. A null material is written out each time.
    /// </summary>
    void BindMaterial(LitProgram p, EMaterial? m, bool baked = false)
    {
        if (m != null && ReferenceEquals(m, p.material) && m.version == p.materialVersion && baked == p.baked)
        {
            // Same uniforms; textures may still need binding after another material changed them.
            BindMaterialTextures(m);
            return;
        }
        p.material = m; p.materialVersion = m?.version ?? 0; p.baked = baked;
        if (m == null)
        {
            Gl.Vec4(p.color, new Vector4(1, 0, 1, 1)); // missing material shows up loudly
            Gl.Vec3(p.emission, Vector3.Zero);
            Gl.Float1(p.texBlend, 0); Gl.Vec2(p.texOffset, Vector2.Zero);
            BindTexture(0, Rlgl.GetTextureIdDefault());
            return;
        }
        // A merged batch carries its members' colours in the vertices.
        Gl.Vec4(p.color, baked ? Vector4.One : m.color.ToVector4());
        // Emission, offset and blend are taken from this one material even for a merged draw; only
        // the colour travels in the vertices.
        Gl.Vec3(p.emission, ToV3(m.emission));
        Gl.Vec2(p.texOffset, m.textureOffset);
        float blend = MaterialLook.BlendOf(m);
        Gl.Float1(p.texBlend, blend);
        if (blend > 0) BindTransition(p, m);
        BindMaterialTextures(m);
    }

    void BindMaterialTextures(EMaterial m)
    {
        // Both before binding: an upload leaves the active unit with no texture.
        var t0 = m.texture;
        var t1 = m.GetTexture("_MainTexB");
        // If the upload count moves during the lookups, the remembered ids no longer match the
        // GPU. Setting them to uint.MaxValue, which differs from the ids in use, makes the next
        // binds go through.
        int uploads = _textures.Uploads;
        uint id0 = t0 != null ? _textures.Get(t0, _frame) : Rlgl.GetTextureIdDefault();
        uint id1 = t1 != null ? _textures.Get(t1, _frame) : 0;
        uint mask = WindowMaskId(m);
        if (_textures.Uploads != uploads) _boundTex0 = _boundTex1 = uint.MaxValue;
        BindTexture(0, id0);
        if (t1 != null) BindTexture(1, id1);
        if (mask != 0) BindWindowMask(mask);
    }

    /// <summary>World-space vertices (batches, merged streams): the model matrices are the identity.</summary>
    static void BindIdentity(LitProgram p)
    {
        // The flag saves two matrix uploads between consecutive world-space draws. Whoever writes
        // other matrices to the program must clear it, as DrawItem does.
        if (p.identity) return;
        Gl.Matrix(p.model, Matrix4x4.Identity);
        Gl.Matrix(p.normal, Matrix4x4.Identity);
        p.identity = true;
    }

    /// <summary>Draws one collected item with its lighting variant; returns the triangles sent.</summary>
    int DrawItem(int code)
    {
        // Reverses Code: 5133 gives kind 1 and index 5. The variant is masked with LitVariants -
        // 1, which works only while that count is a power of two.
        int kind = code & 3, index = code >> CodeIndexShift;
        var p = UseLit((Lit)((code >> 2) & (Shaders.LitVariants - 1)));
        switch (kind)
        {
            case KindBatch:
            {
                var b = _batcher.batches[index];
                BindMaterial(p, b.material, b.baked);
                BindIdentity(p);
                SetCull(Gl.CullBack);
                ObjectsDrawn += b.drawn;
                return DrawGpu(b.gpu!);
            }
            case KindRenderer:
            {
                var e = _entries[index];
                BindMaterial(p, e.renderer.material);
                Gl.Matrix(p.model, e.world);
                Gl.Matrix(p.normal, e.normal);
                // The program now holds this object's matrices, so the next batch must write the
                // identity again.
                p.identity = false;
                // A mirrored object's triangles turn the other way on screen.
                SetCull(e.mirrored ? Gl.CullFront : Gl.CullBack);
                ObjectsDrawn++;
                return DrawGpu(e.gpu!);
            }
            case KindDynamic:
                return DrawDynamic(p, index);
            case KindBlob:
            {
                var (world, alpha) = _blobs[index];
                // The blob writes its uniforms directly. Without this reset, the next item with
                // the program's remembered material would skip its own and come out in the
                // shadow's black.
                p.material = null;
                Gl.Vec4(p.color, new Vector4(0, 0, 0, alpha));
                Gl.Vec3(p.emission, Vector3.Zero);
                Gl.Float1(p.texBlend, 0); Gl.Vec2(p.texOffset, Vector2.Zero);
                BindTexture(0, _textures.Get(_blobTexture, _frame));
                Gl.Matrix(p.model, world);
                Gl.Matrix(p.normal, Matrix4x4.Identity);
                p.identity = false;
                SetCull(Gl.CullBack);
                return DrawGpu(_blobQuad!);
            }
        }
        // The two kind bits have four values and each has a case above, so this only satisfies the
        // compiler.
        return 0;
    }

    /// <summary>
    /// Makes one call per chunk and adds to DrawCalls and TrianglesDrawn itself, so callers must
    /// not count them again. A chunk of 36 indices counts as 12 triangles.
    /// </summary>
    unsafe int DrawGpu(GpuMesh g)
    {
        var chunks = g.chunks;
        int triangles = 0;
        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            Rlgl.EnableVertexArray(c.vao);
            Rlgl.DrawVertexArrayElements(0, c.indexCount, null);
            DrawCalls++;
            triangles += c.indexCount / 3;
        }
        // With no vertex array left bound, a later index buffer bind cannot alter the last
        // chunk's.
        Rlgl.DisableVertexArray();
        TrianglesDrawn += triangles;
        return triangles;
    }

    /// <summary>
    /// Three vertices without indices make a single triangle. The caller must have its shader
    /// active; the triangle is left out of TrianglesDrawn.
    /// </summary>
    void DrawFullscreen()
    {
        Rlgl.EnableVertexArray(_fsVao);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.DisableVertexArray();
        DrawCalls++;
    }
}
