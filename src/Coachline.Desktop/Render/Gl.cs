using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Coachline.Desktop.Render;

/// <summary>OpenGL enum values the renderer passes through rlgl (rlgl takes them as plain ints).</summary>
static class Gl
{
    public const int UnsignedByte = 0x1401, Float = 0x1406;
    public const int TextureMagFilter = 0x2800, TextureMinFilter = 0x2801, TextureWrapS = 0x2802, TextureWrapT = 0x2803;
    public const int Nearest = 0x2600, Linear = 0x2601, LinearMipmapLinear = 0x2703, NearestMipmapNearest = 0x2700;
    public const int Repeat = 0x2901, ClampToEdge = 0x812F;
    public const uint Texture2D = 0x0DE1, TextureSwizzleR = 0x8E42, TextureSwizzleG = 0x8E43, TextureSwizzleB = 0x8E44, TextureSwizzleA = 0x8E45;
    public const int One = 1, Red = 0x1903;
    public const int CullFront = 0, CullBack = 1;

    public const int UniformFloat = (int)ShaderUniformDataType.Float;
    public const int UniformVec2 = (int)ShaderUniformDataType.Vec2;
    public const int UniformVec3 = (int)ShaderUniformDataType.Vec3;
    public const int UniformVec4 = (int)ShaderUniformDataType.Vec4;
    public const int UniformInt = (int)ShaderUniformDataType.Int;

    // Attribute locations rlgl binds for these names when it links a program.
    public const uint AttribPosition = 0, AttribTexCoord = 1, AttribNormal = 2, AttribColor = 3;

    /// <summary>
    /// Uploads a System.Numerics matrix (row vectors, v * M) so that GLSL's M * v gives the same result.
    /// rlgl writes its own matrix type column by column, which is our transpose.
    /// </summary>
    public static void Matrix(int loc, in Matrix4x4 m)
    {
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(m));
    }

    public static unsafe void Float1(int loc, float v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, UniformFloat, 1); }
    public static unsafe void Int1(int loc, int v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, UniformInt, 1); }
    public static unsafe void Vec2(int loc, Vector2 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, UniformVec2, 1); }
    public static unsafe void Vec3(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, UniformVec3, 1); }
    public static unsafe void Vec4(int loc, Vector4 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, UniformVec4, 1); }
    public static unsafe void Vec4Array(int loc, Vector4[] v, int count)
    {
        if (loc < 0 || count <= 0) return;
        fixed (Vector4* p = v) Rlgl.SetUniform(loc, p, UniformVec4, count);
    }
}

/// <summary>
/// One vertex as the lighting shader reads it: 28 bytes, interleaved. The normal travels as three
/// signed 10-bit fractions in one word (the shader normalises it per pixel anyway, and a thousandth
/// of a unit does not show in the light), which takes a fifth off the static geometry's buffers.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
struct GpuVertex
{
    public Vector3 position;
    public uint packedNormal;
    public Vector2 uv;
    public uint color; // RGBA8, red in the lowest byte

    public const int Size = 28;
    const int SignedTenBitWords = 0x8D9F; // GL_INT_2_10_10_10_REV

    public Vector3 normal
    {
        readonly get => UnpackNormal(packedNormal);
        set => packedNormal = PackNormal(value);
    }

    /// <summary>x, y and z in the low, middle and high ten bits, each a fraction of 511.</summary>
    public static uint PackNormal(Vector3 n)
    {
        static uint Ten(float v) => (uint)((int)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0f : v, -1f, 1f) * 511f) & 0x3FF);
        return Ten(n.X) | (Ten(n.Y) << 10) | (Ten(n.Z) << 20);
    }

    public static Vector3 UnpackNormal(uint p)
    {
        // Shift each field to the top of an int and back, so its sign comes with it.
        static float Ten(uint p, int at) => MathF.Max(((int)(p << (22 - at)) >> 22) / 511f, -1f);
        return new Vector3(Ten(p, 0), Ten(p, 10), Ten(p, 20));
    }

    /// <summary>Tells the bound vertex array where each attribute sits in a vertex.</summary>
    public static void DescribeLayout()
    {
        Rlgl.SetVertexAttribute(Gl.AttribPosition, 3, Gl.Float, false, GpuVertex.Size, 0);
        Rlgl.EnableVertexAttribute(Gl.AttribPosition);
        Rlgl.SetVertexAttribute(Gl.AttribNormal, 4, SignedTenBitWords, true, GpuVertex.Size, 12);
        Rlgl.EnableVertexAttribute(Gl.AttribNormal);
        Rlgl.SetVertexAttribute(Gl.AttribTexCoord, 2, Gl.Float, false, GpuVertex.Size, 16);
        Rlgl.EnableVertexAttribute(Gl.AttribTexCoord);
        Rlgl.SetVertexAttribute(Gl.AttribColor, 4, Gl.UnsignedByte, true, GpuVertex.Size, 24);
        Rlgl.EnableVertexAttribute(Gl.AttribColor);
    }

    public static uint Pack(Coachline.Engine.Rgba32 c) => c.r | ((uint)c.g << 8) | ((uint)c.b << 16) | ((uint)c.a << 24);

    public static uint Pack(Coachline.Engine.Color c)
    {
        static uint B(float v) => (uint)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
        return B(c.r) | (B(c.g) << 8) | (B(c.b) << 16) | (B(c.a) << 24);
    }
}
