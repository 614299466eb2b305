using Coachline.Engine;

namespace Coachline;

/// <summary>
/// The material the texture animators drive: two textures, "_MainTex" and "_MainTexB", blended by a
/// float. The renderer draws it by its shader name: <see cref="Halftone"/> (dots that grow over the
/// picture) or <see cref="Slide"/> (the second picture pushes the first aside); any other shader
/// cross-fades.
/// </summary>
public static class TransitionMaterial
{
    public const string Halftone = "Halftone", Slide = "SlideShow";
    public const string TextureA = "_MainTex", TextureB = "_MainTexB";

    /// <summary>A transition material over two pictures, showing <paramref name="a"/> until its float moves.</summary>
    public static Material Make(string name, string shader, Texture a, Texture b)
    {
        var m = new Material(name, Color.white, shader);
        m.SetTexture(TextureA, a);
        m.SetTexture(TextureB, b);
        return m;
    }

    /// <summary>
    /// The material a texture animator on <paramref name="go"/> animates: its mesh drawer's, made private
    /// to this object first so that others sharing it do not move along; else its on-screen image's.
    /// Null when the object has neither.
    /// </summary>
    public static Material? Find(SceneObject go)
    {
        if (go.TryGet<MeshDrawer>(out var drawer))
        {
            var own = new Material(drawer.material!);
            drawer.material = own;
            return own;
        }
        return go.TryGet<Image>(out var image) ? image.material : null;
    }

    /// <summary>Puts a texture pair into the two slots, the second slot first when <paramref name="swap"/>.</summary>
    public static void SetPair(Material m, Texture first, Texture second, bool swap)
    {
        m.SetTexture(TextureA, swap ? second : first);
        m.SetTexture(TextureB, swap ? first : second);
    }
}
