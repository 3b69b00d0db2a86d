/*
 * Builds the GLSL text for two passes: a lit pass with haze, fog and a shadow lookup, and a
 * depth-only pass. The vertex and fragment bodies are constant strings whose variants are chosen
 * by #ifdef, and the public methods put a generated header in front of a body to pick one. In the
 * lit pass the vertex stage works out ambient light, sunlight and fog, and the fragment stage
 * multiplies them with the surface colour and removes the sun's share where the shadow map says
 * so. No state is kept, and compiling and setting uniforms are left to the caller. The instance
 * slot and the shrinking of distant props are written out in both vertex bodies, so a change to
 * one must be made in the other, or shadows stop matching what is drawn.
 */
namespace Canopy.Engine.Raylib.Rendering;

/// <summary>GLSL 330 sources of the renderer's shaders. Lighting, fog and shadows work in engine world space.</summary>
internal static class ShaderSources
{
    // Light and fog are worked out per vertex (the models are faceted, so this loses nothing) and
    // only the shadow lookup is per pixel: software rasterisers pay for every fragment instruction.
    private const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        // One fixed slot for every instanced program: raylib leaves the per-instance divisor set
        // on the mesh's vertex array, so the slots must never overlap per-vertex attributes.
        layout(location = 12) in mat4 instanceTransform;
        #else
        // Merged small props: xyz their origin, w their fade distance negated (0 or more: no fade).
        in vec4 vertexTangent;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightViewProjection;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        uniform vec3 hazeColor;
        uniform vec2 hazeRange;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float fogOn;
        uniform float fadeScale;
        uniform float shadowNormalOffset;
        uniform float unlit;
        uniform float twoSided;
        // Few outputs: a software rasteriser sets up and interpolates each one for every
        // triangle and pixel. The vertex colour and the haze's share are folded into the light.
        out vec2 fragTexCoord;
        #ifdef FLAT
        // Welded faceted meshes: what depends on the facet's normal comes from the triangle's
        // provoking vertex, uninterpolated; what depends on the position stays smooth. So the
        // haze's share moves from the light into fragFog.a, and the shadow lookup's offset
        // along the normal is added in the pixel stage.
        flat out vec4 fragLit;
        flat out vec3 fragSun;
        out vec4 fragFog;
        out vec3 fragLight;
        flat out vec3 fragLightShift;
        #else
        // rgb: the light that always reaches the surface (ambient and a quarter of the sun), alpha the vertex's.
        out vec4 fragLit;
        // The rest of the sun, which the shadow map may take away (zero on faces turned from it).
        out vec3 fragSun;
        // Haze and fog added on top.
        out vec3 fragFog;
        // The point in the shadow map: xy its texel position, z its depth (0..1).
        out vec3 fragLight;
        #endif
        void main()
        {
        #ifdef INSTANCED
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // The cofactor matrix is the inverse transpose up to its determinant, whose sign
            // keeps a mirrored instance's normals outward: three cross products, not an inverse.
            mat3 m = mat3(instanceTransform);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            vec3 n = normalize(cofactor * vertexNormal) * sign(dot(m[0], cross(m[1], m[2])));
            gl_Position = mvp * world;
        #else
            vec3 local = vertexPosition;
            if (vertexTangent.w < 0.0)
            {
                // Shrink into the origin over the last quarter of the fade distance.
                float reach = -vertexTangent.w * fadeScale;
                float k = clamp((reach - length(viewPos - vertexTangent.xyz)) / (0.25 * reach), 0.0, 1.0);
                local = vertexTangent.xyz + ((local - vertexTangent.xyz) * k);
            }
            vec4 world = matModel * vec4(local, 1.0);
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            gl_Position = mvp * vec4(local, 1.0);
        #endif
            vec3 toView = viewPos - world.xyz;
            // The back of a double-sided facet is lit as its own face. The facets are flat, so
            // all three corners of a triangle agree on which side the camera sees.
            if (twoSided > 0.5 && dot(n, toView) < 0.0) n = -n;
            fragTexCoord = vertexTexCoord;
            float ndl = dot(n, -sunDirection);
            float d = length(toView);
            float h = clamp((d - hazeRange.x) / max(hazeRange.y - hazeRange.x, 0.001), 0.0, 1.0);
            h = h * h * (3.0 - 2.0 * h);
            float f = fogOn > 0.5 ? clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) : 0.0;
            // mix(mix(c, haze, h), fog, f) folded into c * keep + added.
            float keep = (1.0 - h) * (1.0 - f);
        #ifdef FLAT
            fragFog = vec4(hazeColor * h * (1.0 - f) + fogColor * f, keep);
            vec3 c = vertexColor.rgb;
        #else
            fragFog = hazeColor * h * (1.0 - f) + fogColor * f;
            vec3 c = vertexColor.rgb * keep;
        #endif
            if (unlit > 0.5)
            {
                fragLit = vec4(c, vertexColor.a);
                fragSun = vec3(0.0);
            }
            else
            {
                // Wrapped diffuse: light creeps a little past the terminator, so shapes stay soft.
                vec3 sun = sunColor * clamp((ndl + 0.35) / 1.35, 0.0, 1.0);
                vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
                // A face turned from the sun keeps a quarter of its wrapped light, as in shadow.
                fragLit = vec4(c * (ambient + (0.25 * sun)), vertexColor.a);
                fragSun = ndl > 0.0 ? c * (0.75 * sun) : vec3(0.0);
            }
            // Looked up a little off the surface, more where the light grazes it: no acne, and
            // without a large depth bias a small caster's shadow still starts at its feet. The
            // map's projection is orthographic, so its coordinates interpolate linearly.
            vec3 shift = n * shadowNormalOffset * (1.0 - clamp(ndl, 0.0, 1.0));
        #ifdef FLAT
            // The light's projection is orthographic (w stays 1), so the point and its shift map apart.
            fragLight = (lightViewProjection * vec4(world.xyz, 1.0)).xyz * 0.5 + 0.5;
            fragLightShift = (lightViewProjection * vec4(shift, 0.0)).xyz * 0.5;
        #else
            vec4 lp = lightViewProjection * vec4(world.xyz + shift, 1.0);
            fragLight = lp.xyz * 0.5 + 0.5;
        #endif
        }
        """;

    /// <summary>
    /// The dither compares a threshold per pixel with fade: at 0.5 the entries 0 to 7 pass (7.5 /
    /// 16 = 0.47) and 8 to 15 are discarded (8.5 / 16 = 0.53), so half the pixels stay; at 0 none
    /// do. The lookup treats shadowTexel as one texel's width in 0..1 coordinates: with 1/1024, p.x
    /// = 0.5 gives t = 511.5, so texels 511 and 512 weigh half each. A shadow reaches full strength
    /// 1/12 of the map in from its border. Where fragSun is zero, as on unlit surfaces, the lookup
    /// is skipped because shade would change nothing.
    /// </summary>
    private const string LitFragmentBody = """
        in vec2 fragTexCoord;
        #ifdef FLAT
        flat in vec4 fragLit;
        flat in vec3 fragSun;
        in vec4 fragFog;
        in vec3 fragLight;
        flat in vec3 fragLightShift;
        #else
        in vec4 fragLit;
        in vec3 fragSun;
        in vec3 fragFog;
        in vec3 fragLight;
        #endif
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform float shadowOn;
        uniform float shadowTexel;
        uniform float shadowBias;
        uniform float textured;
        uniform float receive;
        uniform float fade;
        out vec4 finalColor;

        // A 4x4 ordered dither: a faded surface drops an even share of its pixels.
        const float dither[16] = float[16](0.0, 8.0, 2.0, 10.0, 12.0, 4.0, 14.0, 6.0, 3.0, 11.0, 1.0, 9.0, 15.0, 7.0, 13.0, 5.0);

        float sunShadow()
        {
        #ifdef FLAT
            vec3 p = fragLight + fragLightShift;
        #else
            vec3 p = fragLight;
        #endif
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float z = p.z - shadowBias;
            // The four nearest texels compared and blended by where the point falls between
            // them: edges ramp over a texel instead of stepping from one to the next.
            vec2 t = p.xy / shadowTexel - 0.5;
            vec2 f = fract(t);
            vec2 base = (floor(t) + 0.5) * shadowTexel;
            float a = step(z, texture(shadowMap, base).r);
            float b = step(z, texture(shadowMap, base + vec2(shadowTexel, 0.0)).r);
            float c = step(z, texture(shadowMap, base + vec2(0.0, shadowTexel)).r);
            float d = step(z, texture(shadowMap, base + vec2(shadowTexel)).r);
            float lit = mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
            // Fade out toward the map's border so the shadowed area has no hard edge.
            vec2 edge = min(p.xy, 1.0 - p.xy);
            return mix(1.0, lit, clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0));
        }

        void main()
        {
            if (fade < 0.999)
            {
                ivec2 q = ivec2(mod(gl_FragCoord.xy, 4.0));
                if ((dither[q.y * 4 + q.x] + 0.5) / 16.0 >= fade) discard;
            }

            // Plain-colour surfaces skip the texture fetch, which software rasterisers pay dearly for.
            vec4 base = colDiffuse;
            if (textured > 0.5) base *= texture(texture0, fragTexCoord);
            bool sunlit = max(fragSun.r, max(fragSun.g, fragSun.b)) > 0.0;
            float shade = sunlit && shadowOn > 0.5 && receive > 0.5 ? sunShadow() : 1.0;
        #ifdef FLAT
            finalColor = vec4(base.rgb * (fragLit.rgb + (fragSun * shade)) * fragFog.a + fragFog.rgb, base.a * fragLit.a);
        #else
            finalColor = vec4(base.rgb * (fragLit.rgb + (fragSun * shade)) + fragFog, base.a * fragLit.a);
        #endif
        }
        """;

    /// <summary>
    /// Moves vertices just as the lit vertex body does, so a prop's depth has the same outline as
    /// its drawn shape. With a tangent w of -40 and a fadeScale of 1 the reach is 40: at distance
    /// 30 or less k is 1 and the prop is full size, at 35 it is 0.5, and from 40 on it is 0, which
    /// collapses each triangle into a point that covers no pixels. For the two passes to agree,
    /// viewPos and fadeScale need the same values in both, even though mvp differs. The instanced
    /// branch has no such shrink and reads neither uniform.
    /// </summary>
    private const string DepthVertexBody = """
        in vec3 vertexPosition;
        #ifdef INSTANCED
        // One fixed slot for every instanced program: raylib leaves the per-instance divisor set
        // on the mesh's vertex array, so the slots must never overlap per-vertex attributes.
        layout(location = 12) in mat4 instanceTransform;
        #else
        in vec4 vertexTangent;
        uniform vec3 viewPos;
        uniform float fadeScale;
        #endif
        uniform mat4 mvp;
        void main()
        {
        #ifdef INSTANCED
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        #else
            vec3 local = vertexPosition;
            if (vertexTangent.w < 0.0)
            {
                float reach = -vertexTangent.w * fadeScale;
                float k = clamp((reach - length(viewPos - vertexTangent.xyz)) / (0.25 * reach), 0.0, 1.0);
                local = vertexTangent.xyz + ((local - vertexTangent.xyz) * k);
            }
            gl_Position = mvp * vec4(local, 1.0);
        #endif
        }
        """;

    /// <summary>
    /// Complete as it stands, with its own version line, because no method puts a header in front
    /// of it. It takes no inputs from the vertex stage, so it links with either variant of
    /// DepthVertex. The colour is a constant; the useful result is the depth that the rasteriser
    /// derives from gl_Position. Nothing is discarded and gl_FragDepth is not written, so the depth
    /// stays that of the triangle itself.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <param name="flat">For welded faceted meshes (<see cref="FlatWeld"/>): the facet's light from its provoking vertex.</param>
    public static string LitVertex(bool instanced, bool flat) => Header(instanced, flat) + LitVertexBody;

    /// <summary>
    /// The flat argument must equal the one given to LitVertex for the same program: fragFog is a
    /// vec4 in one variant and a vec3 in the other, and fragLightShift exists only with FLAT, so
    /// mixed stages do not link. The body never tests INSTANCED, hence the fixed false, and one
    /// fragment source serves instanced and plain meshes alike. Both variants give the same blend:
    /// with haze 0.5 and fog 0.2, the surface keeps 0.5 * 0.8 = 0.4, haze adds 0.4 and fog 0.2,
    /// which sum to 1. FLAT applies that 0.4 here through fragFog.a, while otherwise the vertex
    /// stage has already multiplied it in.
    /// </summary>
    public static string LitFragment(bool flat) => Header(false, flat) + LitFragmentBody;

    /// <summary>
    /// The instanced argument has to match how the mesh is drawn. The instanced variant takes its
    /// placement from a mat4 attribute, which fills the four slots 12 to 15, and the other expects
    /// mvp to hold the whole transform and reads vertexTangent. Flat is fixed to false because the
    /// depth body has no FLAT branch, so welded and ordinary meshes share this source.
    /// </summary>
    public static string DepthVertex(bool instanced) => Header(instanced, false) + DepthVertexBody;

    /// <summary>
    /// GLSL wants the version directive before any other code, and the defines must precede the
    /// #ifdef lines that test them, so the order here matters. Each piece ends in its own line
    /// break because the raw string bodies do not start with one; without it the first declaration
    /// would run into the directive. With both arguments true the result is three lines: the
    /// version, INSTANCED, then FLAT. An unset option adds no text at all, since the bodies test
    /// whether a name is defined and not its value.
    /// </summary>
    private static string Header(bool instanced, bool flat) => "#version 330\n" + (instanced ? "#define INSTANCED\n" : "") + (flat ? "#define FLAT\n" : "");
}
