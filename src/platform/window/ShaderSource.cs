/*
 * Holds the GLSL text of three programs, each a vertex and fragment pair whose out and in names
 * and types must match for the program to link. The depth pair fills depth from the sun's view,
 * and the lit pair then compares each surface point against two such maps, so the maps must be
 * drawn before the lit surfaces. The sky pair goes last and fills the pixels left uncovered. Lit
 * and sky colours are both worked out in linear light and square-rooted at the end, so a change to
 * that encoding has to be made in both.
 */
namespace Ridgehaul.Platform;

/// <summary>GLSL 330 for the scene: the lit surfaces, the shadow depth pass and the sky.</summary>
internal static class ShaderSource
{
    /// <summary>
    /// Built at run time because the slot count is a number, which a constant interpolated string
    /// cannot take. With two dollar signs, only doubled braces insert a value and single ones stay
    /// GLSL. The same count sizes both arrays and bounds the index, so a stray red value lands on
    /// the last slot instead of reading past the end. A red byte of 3 arrives as 3/255, becomes 3.5
    /// after scaling and the added half, and truncates to slot 3.
    /// </summary>
    public static readonly string LitVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        // Red holds the vertex's submesh number where one draw covers several (see GpuMesh).
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform float shadowNormalOffset;
        uniform vec4 slotColor[{{GpuMesh.MaxSlotsAtOnce}}];
        uniform float slotGloss[{{GpuMesh.MaxSlotsAtOnce}}];
        // A software rasteriser works out every output's slope for each triangle, four values at a
        // time, so the outputs are packed into as few fours as they fill.
        // xyz: the world position; w: the submesh's gloss.
        out vec4 fragPosition;
        out vec3 fragNormal;
        // The sun's projection is orthographic: no w to divide by.
        out vec3 fragShadow;
        // All three corners of a triangle are of one submesh, so nothing needs blending across it.
        flat out vec4 fragBase;
        void main()
        {
            int slot = clamp(int(vertexColor.r * 255.0 + 0.5), 0, {{GpuMesh.MaxSlotsAtOnce - 1}});
            fragBase = slotColor[slot];
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = vec4(world.xyz, slotGloss[slot]);
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            // Looked up a little off the surface, so a face does not shadow itself.
            fragShadow = (lightVP * vec4(world.xyz + normalize(fragNormal) * shadowNormalOffset, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// sunDir points away from the sun, hence the negation. shadowTaps acts only as a switch: any
    /// value above zero turns the lookup on. Points outside the shadow map count as lit, and the
    /// smaller of the two lookups wins, so a blocker in either map darkens the pixel. The highlight
    /// roll-off leaves values up to 0.8 alone and approaches 1.0 above that: 1.8 has 1.0 over,
    /// giving 0.8 + 1/6, about 0.97. The small floors on distance and fog width prevent division by
    /// zero.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec4 fragPosition;
        in vec3 fragNormal;
        in vec3 fragShadow;
        flat in vec4 fragBase;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        uniform sampler2DShadow shadowMap;
        uniform sampler2DShadow movingShadowMap;
        uniform int shadowTaps;
        uniform float shadowTexel;
        out vec4 finalColor;

        float sunVisibility()
        {
            vec3 p = fragShadow * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            // The maps compare for us: with linear filtering each blends the four nearest texels by
            // where the pixel falls between them (soft, stable edges), with nearest it takes one.
            // The settled world and what moves are kept in two maps of the same view.
            vec3 at = vec3(p.xy, p.z - shadowTexel * 0.5);
            return min(texture(shadowMap, at), texture(movingShadowMap, at));
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 l = -sunDir;
            float ndl = max(dot(n, l), 0.0);
            float sun = (shadowTaps > 0 && ndl > 0.0) ? sunVisibility() : 1.0;
            vec3 toEye = viewPos - fragPosition.xyz;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 0.0001);
            float specular = 0.0;
            // The same for all three corners, so it comes through as set.
            float gloss = fragPosition.w;
            if (gloss > 0.0 && ndl > 0.0)
            {
                // Schlick's stand-in for pow(x, k): a divide instead of exp and log per pixel.
                float x = max(dot(n, normalize(l + v)), 0.0);
                float k = mix(8.0, 96.0, gloss);
                specular = gloss * 0.6 * x / (k - k * x + x);
            }
            // Sky light from above, a little less from below.
            vec3 ambient = ambientColor * (0.8 + 0.2 * n.y);
            vec3 color = fragBase.rgb * (ambient + sunColor * ndl * sun) + sunColor * specular * sun;
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color = mix(color, fogColor, fog * fog * (3.0 - 2.0 * fog));
            // Roll off highlights instead of clipping them flat.
            vec3 over = max(color - 0.8, 0.0);
            color = color - over + over / (1.0 + over * 5.0);
            // Gamma 2: a square root is far cheaper than pow on a software rasteriser.
            finalColor = vec4(sqrt(color), fragBase.a);
        }
        """;

    /// <summary>
    /// Applies no normal offset or bias, since the lit shaders add both when they look the map up.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// Empty because the rasteriser writes depth from gl_Position by itself, and no colour is
    /// produced.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        void main() { }
        """;

    /// <summary>
    /// Positions are taken as clip coordinates already, so the triangle's corners must reach beyond
    /// the screen to cover it. The divide by w is left to the fragment shader, because the
    /// undivided ray interpolates linearly across the triangle and the divided one may not.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 skyUnproject;
        out vec4 skyRay;
        void main()
        {
            // One triangle over the whole screen, just short of the far plane: drawn last, it only
            // fills what nothing else covered. Each pixel works out its own direction into the sky.
            gl_Position = vec4(vertexPosition.xy, 0.999999, 1.0);
            skyRay = skyUnproject * vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    /// <summary>
    /// The ray is used as a direction from the origin, so skyUnproject must not carry the camera's
    /// position. The square root packs most of the gradient near the horizon: at d.y = 0.25 the
    /// colour is already halfway to the zenith. Below it, the colour darkens to 75% by d.y = -0.25.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec4 skyRay;
        uniform vec3 zenithColor;
        uniform vec3 horizonColor;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(skyRay.xyz / skyRay.w);
            vec3 color;
            if (d.y >= 0.0) color = mix(horizonColor, zenithColor, sqrt(d.y));
            else color = horizonColor * (1.0 - 0.25 * clamp(-d.y * 4.0, 0.0, 1.0));
            float s = max(dot(d, -sunDir), 0.0);
            float s2 = s * s;
            float s8 = s2 * s2 * s2 * s2;
            color += sunColor * (smoothstep(0.9992, 0.9997, s) * 3.0 + s8 * 0.18);
            finalColor = vec4(sqrt(min(color, vec3(1.0))), 1.0);
        }
        """;
}
