namespace Rollmorph.Desktop;

/// <summary>
/// GLSL 330 sources of the scene shaders. Attribute names are raylib's defaults, so raylib binds
/// them; the instance matrix sits at location 12, clear of every default attribute, because raylib
/// leaves it enabled on the mesh's vertex array after an instanced draw.
/// </summary>
internal static class ShaderSources
{
    public const int InstanceLocation = 12;

    const string VertexCommon = """
        out vec2 fragTexCoord;
        out vec3 shadowCoord;       // where the point lies in the sun's (orthographic) view: xy in the map, z its depth
        uniform vec4 uvTransform;   // xy scale, zw offset
        uniform mat4 lightVP;
        uniform vec3 sunDir;
        uniform float shadowOffset; // world units to push the lookup along the normal (against acne)
        uniform vec3 shadowTile;    // x the view's box over the map's side, yz where the box starts in the map
        // CLIPPED: what lies where dot(clipPlane, (point, 1)) < 0 is left out. Only that variant writes the
        // distance: software GL cuts at every distance a shader writes, whether the clip distance is on or not.
        uniform vec4 clipPlane;
        #if defined(VERTEX_LIT) || defined(PLANAR_LIT)
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform vec4 surface;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec4 fogParams;
        uniform vec4 shadowParams;
        #endif
        #ifdef VERTEX_LIT
        // As few values as the variant needs: software GL interpolates each of them in every pixel.
        out vec4 litBase;           // rgb: what the sky, the rim and emission give (times the surface colour unless textured), a: fog (clear at 1; the distance for the exponential forms)
        out vec4 litSun;            // rgb: what the sun adds where no shadow falls (likewise; below 0 where the surface turns from it), a: shadow fade (1 full)
        #ifdef TEXTURED
        out vec2 litTextured;       // x: the highlight, y: the rim (neither tinted by the texture)
        #endif
        #ifdef BLENDED
        out float litAlpha;
        #endif
        #elif defined(PLANAR_LIT)
        // On a flat face everything that depends on the normal alone is the same at every point, and its
        // dot products with the view vector change linearly along it: they interpolate exactly, however long the face.
        out vec4 litBase;           // rgb: what the sky and emission give (times the surface colour), a: n . (eye - point)
        out vec4 litSun;            // rgb: what the sun adds where no shadow falls (likewise), a: n . (to the sun)
        out vec4 eyeVec;            // xyz: eye - point, w: (to the sun) . (eye - point)
        #else
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        #endif

        // Per vertex rather than per pixel: the sun's view is orthographic, so the coordinate interpolates exactly.
        vec3 toShadowMap(vec3 worldPos, vec3 n) {
            #ifdef NO_SHADOW
            return vec3(0.0);
            #else
            float ndl = abs(dot(n, sunDir));
            vec4 ls = lightVP * vec4(worldPos + n * shadowOffset * (1.5 - ndl), 1.0);
            // From the view's box to where it lies in the map (which may hold more, wrapped round).
            return vec3((ls.xy * 0.5 + 0.5) * shadowTile.x + shadowTile.yz, ls.z * 0.5 + 0.5);
            #endif
        }

        // With VERTEX_LIT the light is worked out here and interpolated: the sky, the sun's angle, the
        // rim, a faint highlight and the fog vary little across the small triangles drawn with it
        // (see LitProgram.FeaturesFor), and software GL pays for every line of the fragment shader
        // in every pixel. Only the shadow, the texture and the tone curve are left per pixel.
        void shade(vec3 worldPos, vec3 n, vec4 vertexColor) {
            shadowCoord = toShadowMap(worldPos, n);
            #ifdef VERTEX_LIT
            vec4 c = baseColor * vertexColor;
            vec3 eyeVec = viewPos - worldPos;
            float dist = length(eyeVec);
            #if FOG_MODE == 1
            float fog = 1.0 - (dist - fogParams.y) * fogParams.z;   // clamped per pixel: a triangle may span the fog band
            #else
            float fog = dist;
            #endif
            #ifdef BLENDED
            litAlpha = c.a;
            #endif
            #ifdef UNLIT
            litBase = vec4(c.rgb + emission, fog);
            litSun = vec4(0.0);
            #ifdef TEXTURED
            litTextured = vec2(0.0);
            #endif
            #else
            vec3 toLight = -sunDir;
            vec3 toEye = eyeVec / max(dist, 1e-4);
            // Unclamped, and clamped per pixel: a rounded surface then turns from the sun on the
            // line where per-pixel light would, keeping shadow edges that fall there out of sight.
            float ndl = dot(n, toLight);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            float specular = 0.0;
            #ifdef SPECULAR
            vec3 h = normalize(toEye + toLight);
            if (ndl > 0.0) specular = surface.y * pow(max(dot(n, h), 0.0), surface.x);
            #endif
            float edge = 1.0 - max(dot(n, toEye), 0.0);
            float rim = edge * edge * edge * 0.18;
            float fade = (shadowParams.w - dist) / (0.15 * shadowParams.w);
            #ifdef TEXTURED
            litBase = vec4(c.rgb * ambient + emission, fog);
            litSun = vec4(c.rgb * sunColor * ndl, fade);
            litTextured = vec2(specular, rim);
            #else
            litBase = vec4(c.rgb * ambient + ambientSky * rim + emission, fog);
            litSun = vec4(c.rgb * sunColor * ndl + sunColor * specular, fade);
            #endif
            #endif
            #elif defined(PLANAR_LIT)
            vec4 c = baseColor * vertexColor;
            vec3 toLight = -sunDir;
            vec3 e = viewPos - worldPos;
            float ndl = dot(n, toLight);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            litBase = vec4(c.rgb * ambient + emission, dot(n, e));
            litSun = vec4(c.rgb * sunColor * max(ndl, 0.0), ndl);
            eyeVec = vec4(e, dot(toLight, e));
            #else
            fragPos = worldPos;
            fragNormal = n;
            fragColor = vertexColor;
            #endif
        }
        """;

    /// <summary>The lit vertex shader (plain or instanced) with the fragment shader's lines of #define before it.</summary>
    public static string LitVertexWith(string defines, bool instanced) => "#version 330\n" + defines + VertexCommon + (instanced ? LitVertexInstancedBody : LitVertexBody);

    const string LitVertexBody = """

        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        void main() {
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            shade(world.xyz, normalize(mat3(matNormal) * vertexNormal), vertexColor);
            #ifdef CLIPPED
            gl_ClipDistance[0] = dot(clipPlane, vec4(world.xyz, 1.0));
            #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string LitVertexInstancedBody = """

        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 12) in mat4 instanceTransform;
        uniform mat4 mvp;   // view * projection for instanced draws
        void main() {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // Inverse transpose of rotation x scale without a matrix inverse: divide by the squared
            // column lengths (the squared scales), then apply the matrix itself.
            mat3 m = mat3(instanceTransform);
            vec3 n = normalize(m * (vertexNormal / vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]))));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            shade(world.xyz, n, vertexColor);
            #ifdef CLIPPED
            gl_ClipDistance[0] = dot(clipPlane, vec4(world.xyz, 1.0));
            #endif
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// The lit fragment shader with the given lines of #define before it (see LitFeatures); with
    /// HARDWARE_SHADOW the shadow map is a compare-and-filter texture read once per pixel.
    /// </summary>
    public static string LitFragmentWith(string defines) => "#version 330\n" + defines + LitFragmentCommon
        + (defines.Contains("#define VERTEX_LIT", StringComparison.Ordinal) ? LitFragmentVertexLit
           : defines.Contains("#define PLANAR_LIT", StringComparison.Ordinal) ? LitFragmentPlanar : LitFragmentPerPixel);

    const string LitFragmentCommon = """
        in vec2 fragTexCoord;
        in vec3 shadowCoord;
        uniform sampler2D texture0;
        #if defined(NO_SHADOW)
        #elif defined(HARDWARE_SHADOW)
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform vec4 surface;       // x highlight exponent, y specular, z unlit, w receives shadows
        uniform float opaque;       // 1: alpha forced to 1
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 fogColor;
        uniform vec4 fogParams;     // x mode (0 none, 1 linear, 2 exp, 3 exp2), y start, z 1 / (end - start), w density
        uniform vec4 shadowParams;  // x strength, y texel size, z on, w fade distance
        uniform vec4 shadowArea;    // xy, zw: the view's box in the map (outside it nothing is shadowed)
        uniform float shadowBias;   // depth the lookup is moved towards the sun (against acne)
        out vec4 finalColor;

        #if !defined(HARDWARE_SHADOW) && !defined(NO_SHADOW)
        float lit(vec2 at, float depth) { return depth > texture(shadowMap, at).r ? 1.0 : 0.0; }
        #endif

        // How much of this point the sun's map says is in shadow (0..1): four depth comparisons
        // blended by the position between texel centres, so shadow edges come out smooth rather than stair-stepped.
        #ifndef NO_SHADOW
        float shadowLookup() {
            vec3 p = shadowCoord;
            if (p.x <= shadowArea.x || p.x >= shadowArea.z || p.y <= shadowArea.y || p.y >= shadowArea.w || p.z >= 1.0) return 0.0;
            float depth = p.z - shadowBias;
            #ifdef HARDWARE_SHADOW
            return 1.0 - texture(shadowMap, vec3(p.xy, depth));
            #else
            float texel = shadowParams.y;
            vec2 st = p.xy / texel - 0.5;
            vec2 f = fract(st);
            vec2 base = (floor(st) + 0.5) * texel;
            float a = lit(base, depth), b = lit(base + vec2(texel, 0.0), depth);
            float c = lit(base + vec2(0.0, texel), depth), d = lit(base + vec2(texel, texel), depth);
            return mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
            #endif
        }
        #endif

        // A soft shoulder instead of a hard clip: bright sunlit colours keep their hue.
        vec3 toneMap(vec3 color) {
            vec3 over = max(color - 0.75, 0.0);
            return min(color, 0.75) + over / (1.0 + 4.0 * over);
        }

        """;

    const string LitFragmentVertexLit = """
        in vec4 litBase;
        in vec4 litSun;
        #ifdef TEXTURED
        in vec2 litTextured;
        #endif
        #ifdef BLENDED
        in float litAlpha;
        #endif

        void main() {
            #ifdef TEXTURED
            vec4 tex = texture(texture0, fragTexCoord);
            #else
            vec4 tex = vec4(1.0);
            #endif
            vec3 color;
            #ifdef UNLIT
            color = litBase.rgb * tex.rgb;
            #else
            float lit = 1.0;
            #ifndef NO_SHADOW
            lit -= shadowLookup() * clamp(litSun.a, 0.0, 1.0) * shadowParams.x * shadowParams.z * surface.w;
            #endif
            color = litBase.rgb + max(litSun.rgb, 0.0) * lit;
            #ifdef TEXTURED
            color = color * tex.rgb + sunColor * (litTextured.x * lit) + ambientSky * litTextured.y;
            #endif
            color = toneMap(color);
            #endif
            #if FOG_MODE == 3
            float k = fogParams.w * litBase.a;
            float f = exp(-k * k);
            #elif FOG_MODE == 2
            float f = exp(-fogParams.w * litBase.a);
            #elif FOG_MODE == 1
            float f = litBase.a;
            #else
            float f = 1.0;
            #endif
            color = mix(fogColor, color, clamp(f, 0.0, 1.0));
            #ifdef BLENDED
            finalColor = vec4(color, litAlpha * tex.a);
            #else
            finalColor = vec4(color, 1.0);
            #endif
        }
        """;

    // The per-pixel light of a flat face (PLANAR_LIT) from what interpolates exactly along it: the
    // same result as the per-pixel shader without its normalising, its sky mix and its half vector
    // (n . h from the two dot products and the length of toEye + toLight).
    const string LitFragmentPlanar = """
        in vec4 litBase;
        in vec4 litSun;
        in vec4 eyeVec;

        void main() {
            #ifdef TEXTURED
            vec4 tex = texture(texture0, fragTexCoord);
            #else
            vec4 tex = vec4(1.0);
            #endif
            float dd = dot(eyeVec.xyz, eyeVec.xyz);
            float inv = inversesqrt(max(dd, 1e-8));
            float dist = dd * inv;
            float lit = 1.0;
            #ifndef NO_SHADOW
            lit -= shadowLookup() * clamp((shadowParams.w - dist) / (0.15 * shadowParams.w), 0.0, 1.0) * shadowParams.x * shadowParams.z * surface.w;
            #endif
            float facing = litBase.a * inv;     // n . toEye
            float edge = 1.0 - max(facing, 0.0);
            float rim = edge * edge * edge * 0.18;
            float specular = 0.0;
            #ifdef SPECULAR
            float ndl = litSun.a;
            float nh = (facing + ndl) * inversesqrt(max(2.0 + 2.0 * eyeVec.w * inv, 1e-8));
            specular = ndl > 0.0 ? surface.y * pow(max(nh, 0.0), surface.x) : 0.0;
            #endif
            vec3 color = toneMap((litBase.rgb + litSun.rgb * lit) * tex.rgb + sunColor * (specular * lit) + ambientSky * rim);
            #if FOG_MODE == 3
            float k = fogParams.w * dist;
            float f = exp(-k * k);
            #elif FOG_MODE == 2
            float f = exp(-fogParams.w * dist);
            #elif FOG_MODE == 1
            float f = 1.0 - (dist - fogParams.y) * fogParams.z;
            #else
            float f = 1.0;
            #endif
            finalColor = vec4(mix(fogColor, color, clamp(f, 0.0, 1.0)), 1.0);
        }
        """;

    const string LitFragmentPerPixel = """
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform vec3 sunDir;        // direction the light travels
        uniform vec3 ambientGround;
        uniform vec3 viewPos;

        // Kept cheap for software GL: no exp or pow beyond the one highlight power. Software GL runs
        // both sides of a branch, so what a surface does not use is left out when compiling (the
        // variants of LitFeatures): with ANY_SURFACE every feature is decided per draw instead.
        void main() {
            #if defined(TEXTURED) || defined(ANY_SURFACE)
            vec4 tex = texture(texture0, fragTexCoord);
            #else
            vec4 tex = vec4(1.0);
            #endif
            vec4 base = tex * baseColor * fragColor;
            vec3 eyeVec = viewPos - fragPos;
            float dist = length(eyeVec);
            vec3 color;
            #if defined(UNLIT)
            color = base.rgb + emission * tex.rgb;
            #else
            #ifdef ANY_SURFACE
            if (surface.z > 0.5) {
                color = base.rgb + emission * tex.rgb;
            } else
            #endif
            {
                // Front faces are clockwise on screen (mirrored world), so GL calls them back faces.
                vec3 n = normalize(fragNormal) * (gl_FrontFacing ? -1.0 : 1.0);
                vec3 toLight = -sunDir;
                vec3 toEye = eyeVec / max(dist, 1e-4);
                float ndl = max(dot(n, toLight), 0.0);
                float shadow = 0.0;
                #ifndef NO_SHADOW
                if (shadowParams.z > 0.5 && surface.w > 0.5 && ndl > 0.0)
                    shadow = shadowLookup() * clamp((shadowParams.w - dist) / (0.15 * shadowParams.w), 0.0, 1.0) * shadowParams.x;
                #endif
                float lit = ndl * (1.0 - shadow);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                float specular = 0.0;
                #if defined(SPECULAR) || defined(ANY_SURFACE)
                if (surface.y > 0.0 && ndl > 0.0) {
                    vec3 h = normalize(toEye + toLight);
                    specular = surface.y * pow(max(dot(n, h), 0.0), surface.x) * (1.0 - shadow);
                }
                #endif
                // A faint sky-coloured rim keeps silhouettes soft and readable.
                float edge = 1.0 - max(dot(n, toEye), 0.0);
                float rim = edge * edge * edge * 0.18;
                color = toneMap(base.rgb * (ambient + sunColor * lit) + sunColor * specular + ambientSky * rim + emission * tex.rgb);
            }
            #endif
            float f = 1.0;
            #if !defined(FOG_MODE)
            if (fogParams.x > 2.5) { float k = fogParams.w * dist; f = exp(-k * k); }
            else if (fogParams.x > 1.5) f = exp(-fogParams.w * dist);
            else if (fogParams.x > 0.5) f = 1.0 - (dist - fogParams.y) * fogParams.z;
            #elif FOG_MODE == 3
            float k = fogParams.w * dist; f = exp(-k * k);
            #elif FOG_MODE == 2
            f = exp(-fogParams.w * dist);
            #elif FOG_MODE == 1
            f = 1.0 - (dist - fogParams.y) * fogParams.z;
            #endif
            color = mix(fogColor, color, clamp(f, 0.0, 1.0));
            finalColor = vec4(color, opaque > 0.5 ? 1.0 : base.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthVertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 12) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>The sky quad is given in clip space (x, y in -1..1) and sits just in front of the far plane, so the depth test keeps it behind everything drawn.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        void main() { gl_Position = vec4(vertexPosition.xy, 0.99999, 1.0); }
        """;

    /// <summary>The sky quad's depth (normalised device z), the same figure as in <see cref="SkyVertex"/>.</summary>
    public const float SkyDepth = 0.99999f;

    /// <summary>The sky gradient along the view ray of each pixel, with a soft glow around the sun.</summary>
    public const string SkyFragment = """
        #version 330
        uniform vec2 resolution;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;       // x: tan(fov/2) * aspect, y: tan(fov/2)
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main() {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec3 dir = normalize(camForward + camRight * ndc.x * tanHalf.x + camUp * ndc.y * tanHalf.y);
            // One power for either half (software GL works out both sides of a choice), and the
            // sun's glow by squaring: sun^12 and sun^400 = sun^256 * sun^128 * sun^16.
            bool up = dir.y >= 0.0;
            vec3 c = mix(skyHorizon, up ? skyTop : skyBottom, pow(abs(dir.y), up ? 0.55 : 0.35));
            float sun = max(dot(dir, -sunDir), 0.0);
            float s2 = sun * sun, s4 = s2 * s2, s8 = s4 * s4, s16 = s8 * s8;
            float s32 = s16 * s16, s64 = s32 * s32, s128 = s64 * s64, s256 = s128 * s128;
            c += sunColor * (s256 * s128 * s16 * 0.6 + s8 * s4 * 0.12);
            finalColor = vec4(c, 1.0);
        }
        """;
}
