namespace Coachline.Desktop.Render;

/// <summary>GLSL sources. World positions stay in the game's left-handed space; only the camera matrices know OpenGL.</summary>
static class Shaders
{
    public const int MaxLights = 8;

    const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 uViewProj;
        uniform mat4 uModel;
        uniform mat4 uNormalMat;
        uniform vec2 uTexOffset;
        out vec2 vUV;
        out vec4 vColor;
        #if defined(LAMPS) || (defined(FOG) && !defined(VERTEXFOG))
        out vec3 vPos;
        #endif
        #ifdef VERTEXLIGHT
        uniform vec3 uAmbient;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        out vec3 vLight;
        #else
        out vec3 vNormal;
        #endif
        #ifdef VERTEXFOG
        uniform vec3 uCamPos;
        uniform vec4 uFog;
        out float vFog;
        #endif
        // Every variant must put a vertex at the same depth, so a draw meets the depth another left.
        invariant gl_Position;
        void main() {
            vec4 wp = uModel * vec4(vertexPosition, 1.0);
        #if defined(LAMPS) || (defined(FOG) && !defined(VERTEXFOG))
            vPos = wp.xyz;
        #endif
        #ifdef VERTEXLIGHT
            vec3 n = normalize(mat3(uNormalMat) * vertexNormal);
            vLight = uAmbient + uSunColor * max(dot(n, -uSunDir), 0.0);
        #else
            vNormal = mat3(uNormalMat) * vertexNormal;
        #endif
        #ifdef VERTEXFOG
            vFog = exp(-uFog.a * length(wp.xyz - uCamPos));
        #endif
            vUV = vertexTexCoord + uTexOffset;
            vColor = vertexColor;
            gl_Position = uViewProj * wp;
        }
        """;

    /// <summary>What a variant of the lighting shader does; a draw picks the cheapest one that gives its picture.</summary>
    [Flags]
    public enum Lit
    {
        None = 0,
        /// <summary>Samples "_MainTex" (without it the texture would be plain white).</summary>
        Textured = 1,
        /// <summary>Mixes in "_MainTexB" by uTexBlend.</summary>
        Blend = 2,
        /// <summary>Adds the lamps listed for the pixel's screen tile; left out where no lamp reaches.</summary>
        Lamps = 4,
        Fog = 8,
        /// <summary>No lighting at all: colour and emission only.</summary>
        Unlit = 16,
        /// <summary>With <see cref="Blend"/>: "_MainTexB" comes in as halftone dots instead of a cross-fade.</summary>
        Halftone = 32,
        /// <summary>With <see cref="Blend"/>: "_MainTexB" pushes "_MainTex" aside instead of a cross-fade.</summary>
        Slide = 64,
        /// <summary>Lit windows at dusk: a share of the window bays glows through the material's window mask.</summary>
        Windows = 128,
        /// <summary>
        /// Sun and ambient light worked out at the vertices: the same picture wherever a triangle's three
        /// normals are one (flat faces), since the light is then the same all over it. Not with lamps or windows.
        /// </summary>
        VertexLight = 256,
        /// <summary>
        /// Fog worked out at the vertices: within a shade of the per-pixel fog where triangles are small
        /// beside the fog's reach (the error grows with the square of a triangle's size). Not with lamps.
        /// </summary>
        VertexFog = 512,
    }

    public const int LitVariants = 1024;

    public static string LitVertexFor(Lit flags) => WithDefines(LitVertex, flags);
    public static string LitFragmentFor(Lit flags) => WithDefines(LitFragment, flags);

    static string WithDefines(string source, Lit flags)
    {
        var defines = new System.Text.StringBuilder();
        foreach (var f in Enum.GetValues<Lit>())
            if (f != Lit.None && flags.HasFlag(f)) defines.Append("#define ").Append(f.ToString().ToUpperInvariant()).Append('\n');
        return source.Replace("#version 330\n", "#version 330\n" + defines, StringComparison.Ordinal);
    }

    // Local lights, listed per screen tile by the renderer: xyz position, w range | rgb colour x intensity, a inner cone cosine | xyz direction, w outer cone cosine (-2: point light).
    // Each feature is compiled in only where a draw needs it: a software rasteriser runs both sides of
    // an "if" on a uniform, so a feature left in costs every pixel even when it is switched off.
    const string LitFragment = $$"""
        #version 330
        in vec2 vUV;
        in vec4 vColor;
        #if defined(LAMPS) || (defined(FOG) && !defined(VERTEXFOG))
        in vec3 vPos;
        #endif
        #ifdef VERTEXLIGHT
        in vec3 vLight;
        #else
        in vec3 vNormal;
        #endif
        #ifdef VERTEXFOG
        in float vFog;
        #endif
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 uColor;
        uniform vec3 uEmission;
        uniform float uTexBlend;
        uniform vec3 uAmbient;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform vec3 uCamPos;
        uniform vec4 uFog;
        uniform sampler2D uLightTiles;
        uniform vec2 uTileOrigin;
        uniform float uTileSize;
        uniform vec4 uLightPos[8];
        uniform vec4 uLightColor[8];
        uniform vec4 uLightDir[8];
        uniform sampler2D uWindowMask;
        uniform vec2 uWindows;
        out vec4 finalColor;
        {{TransitionShader.Functions}}
        void main() {
        #ifdef TEXTURED
            vec4 tex = texture(texture0, vUV);
        #else
            vec4 tex = vec4(1.0);
        #endif
        #ifdef BLEND
            tex = transitionSample(texture0, texture1, vUV, uTexBlend, vec4(1.0));
        #endif
            vec4 base = tex * vColor * uColor;
        #ifdef UNLIT
            vec3 c = base.rgb + uEmission;
        #elif defined(VERTEXLIGHT)
            vec3 c = base.rgb * vLight + uEmission;
        #else
            vec3 n = normalize(vNormal);
            vec3 light = uAmbient + uSunColor * max(dot(n, -uSunDir), 0.0);
        #ifdef LAMPS
            // The lamps that reach this screen tile: a count and eight 3-bit indices.
            uvec4 tile = uvec4(texelFetch(uLightTiles, ivec2((gl_FragCoord.xy - uTileOrigin) / uTileSize), 0) * 255.0 + 0.5);
            int count = int(tile.r);
            uint bits = tile.g | (tile.b << 8) | (tile.a << 16);
            for (int k = 0; k < count; k++) {
                int i = int((bits >> (3u * uint(k))) & 7u);
                vec3 d = uLightPos[i].xyz - vPos;
                float r2 = uLightPos[i].w * uLightPos[i].w;
                float d2 = dot(d, d);
                if (d2 >= r2) continue;
                vec3 l = d * inversesqrt(max(d2, 1e-6));
                float att = 1.0 - d2 / r2;
                att *= att;
                if (uLightDir[i].w > -1.5) {
                    float c = dot(-l, uLightDir[i].xyz);
                    att *= smoothstep(uLightDir[i].w, uLightColor[i].a, c);
                }
                // Softened Lambert: a headlight's pool on the road stays visible at grazing angles.
                float ndl = dot(n, l);
                light += uLightColor[i].rgb * att * (smoothstep(0.0, 0.12, ndl) * (0.4 + 0.6 * ndl));
            }
        #endif
            vec3 c = base.rgb * light + uEmission;
        #ifdef WINDOWS
            // Each texture tile is one window bay: lit or not by a hash of the bay and the wall it is on,
            // more of them as the share (uWindows.x) rises, in a warm or a cooler light.
            uvec2 q = uvec2(ivec2(floor(vUV)) + ivec2(floor(n.xz * 1.5 + 0.5)) * 4099 + 262144);
            uint k = (q.x * 1664525u) ^ (q.y * 1013904223u);
            k ^= k >> 15; k *= 2246822519u; k ^= k >> 13;
            float h = float(k & 65535u) / 65535.0;
            float on = step(h, uWindows.x);
            // Far off, where a pixel spans several bays, the share shows as an even glow instead of a flicker.
            vec2 spread = fwidth(vUV);
            on = mix(on, uWindows.x, smoothstep(0.35, 0.9, max(spread.x, spread.y)));
            vec3 room = mix(vec3(1.0, 0.68, 0.34), vec3(0.7, 0.74, 0.72), step(0.8, fract(h * 7.0)));
            c += texture(uWindowMask, vUV).r * on * room * uWindows.y;
        #endif
        #endif
        #ifdef FOG
        #ifdef VERTEXFOG
            float f = vFog;
        #else
            float f = exp(-uFog.a * length(vPos - uCamPos));
        #endif
            c = mix(uFog.rgb, c, f);
        #endif
            finalColor = vec4(c, base.a);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 uInvViewProj;
        out vec3 vDir;
        void main() {
            vec4 p = uInvViewProj * vec4(vertexPosition.xy, 1.0, 1.0);
            vDir = p.xyz / p.w;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 vDir;
        uniform vec3 uZenith;
        uniform vec3 uHorizon;
        uniform vec3 uGround;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        out vec4 finalColor;
        void main() {
            vec3 d = normalize(vDir);
            vec3 c;
            if (d.y >= 0.0) c = mix(uHorizon, uZenith, sqrt(d.y));
            else c = mix(uHorizon, uGround, min(1.0, -d.y * 6.0));
            float s = max(dot(d, -uSunDir), 0.0);
            c += uSunColor * (pow(s, 600.0) * 2.0 + pow(s, 12.0) * 0.25);
            finalColor = vec4(c, 1.0);
        }
        """;

    public const string OverlayVertex = """
        #version 330
        in vec3 vertexPosition;
        out vec2 vUV;
        void main() {
            vUV = vertexPosition.xy * 0.5 + 0.5;
            gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    // Mode 0: fade towards a colour by uAmount; 1: multiply by the colour; 2: darken towards the edges.
    public const string OverlayFragment = """
        #version 330
        in vec2 vUV;
        uniform int uMode;
        uniform vec4 uColor;
        uniform float uAmount;
        uniform float uAspect;
        out vec4 finalColor;
        void main() {
            if (uMode == 0) finalColor = vec4(uColor.rgb, clamp(uAmount, 0.0, 1.0));
            else if (uMode == 1) finalColor = vec4(mix(vec3(1.0), uColor.rgb, uColor.a), 1.0);
            else {
                vec2 p = (vUV - 0.5) * vec2(uAspect, 1.0);
                float v = smoothstep(0.35, 0.95, length(p) * 1.2);
                finalColor = vec4(uColor.rgb, clamp(v * uAmount, 0.0, 1.0));
            }
        }
        """;
}
