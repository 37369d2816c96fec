using Rollmorph.Engine;

namespace Rollmorph.Desktop;

/// <summary>
/// Shaders (GLSL 330, <see cref="ShapeVertex"/> for every shape) that draw widget shapes as signed
/// distance fields over one quad each: anti-aliased rounded boxes with gradient, border and soft
/// shadow, and icons from the icon sheet. Quad pixels come from fragTexCoord (0..1 over the quad, y down).
/// A shape's parameters stand in a uniform array at the slot its vertex colour names, so consecutive
/// shapes of one shader share a draw call (software GL pays tens of microseconds per call); the vertex
/// shader reads the slot and hands the parameters on as flat inputs, as cheap per pixel as uniforms.
/// </summary>
internal static class UiShaderSources
{
    /// <summary>
    /// uRect: the box inside the quad in pixels (x, y from the quad's top-left, w, h). The filled box
    /// and its soft shadow are compiled apart (<see cref="Box"/>, <see cref="ShadowBox"/>): software
    /// GL runs both sides of a branch for every pixel.
    /// </summary>
    public const string Box = "#version 330\n" + BoxBody;

    /// <summary>The soft shadow of a box (uSoft pixels each side of its edge, uTop its colour).</summary>
    public const string ShadowBox = "#version 330\n#define SHADOW\n" + BoxBody;

    const string BoxBody = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        // The shape's parameters (see UiShapes.Box), fetched by the vertex shader from its slot.
        flat in vec4 s0, s1, s2, s3, s4;
        out vec4 finalColor;

        float roundBox(vec2 p, vec2 b, float r) {
            vec2 q = abs(p) - b + vec2(r);
            return min(max(q.x, q.y), 0.0) + length(max(q, 0.0)) - r;
        }

        void main() {
            vec2 uQuad = s0.xy;
            float uRadius = s0.z;
            float uSoft = s0.w;
            float uBorderWidth = s0.w;
            vec4 uRect = s1;
            vec4 uTop = s2;
            #ifndef SHADOW
            vec4 uBottom = s3;
            vec4 uBorder = s4;
            #endif
            vec2 px = fragTexCoord * uQuad;
            vec2 halfSize = uRect.zw * 0.5;
            float r = min(uRadius, min(halfSize.x, halfSize.y));
            float d = roundBox(px - (uRect.xy + halfSize), halfSize, r);
            #ifdef SHADOW
            // A soft shadow: full strength well inside, fading over 2 * uSoft around the edge.
            float a = 1.0 - smoothstep(-uSoft, uSoft, d);
            finalColor = vec4(uTop.rgb, uTop.a * a * a);
            #else
            float t = clamp((px.y - uRect.y) / max(uRect.w, 1.0), 0.0, 1.0);
            vec4 fill = mix(uTop, uBottom, t);
            if (uBorderWidth > 0.0) {
                float inner = clamp(0.5 - (d + uBorderWidth), 0.0, 1.0);
                fill = mix(uBorder, fill, inner);
            }
            finalColor = vec4(fill.rgb, fill.a * clamp(0.5 - d, 0.0, 1.0));
            #endif
        }
        """;

    /// <summary>
    /// An icon from the icon sheet (texture0): uCell is its box in the sheet (u0, v0, u1, v1) and
    /// uHalfTexel half a sheet pixel in the box's own 0..1 units. A one-colour shape (uPicture 0)
    /// keeps its signed distance in red (shape units, -1..1 over the picture, y up), its shading in
    /// green and its shadow's distance in blue; distances are scaled to pixels for the edge, the
    /// outline and the shadow. A
    /// many-coloured picture (uPicture 1) fills the rect with rounded corners and a soft rim.
    /// </summary>
    public static readonly string Icon = $$"""
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        // The icon's parameters (see UiShapes.Icon), fetched by the vertex shader from its slot.
        flat in vec4 s0, s1, s2, s3, s4, s5, s6;
        out vec4 finalColor;

        vec2 uQuad; vec4 uRect; vec4 uCell; vec2 uHalfTexel; bool uPicture;
        vec4 uColor; vec4 uOutlineColor; float uOutline; vec4 uShadow;

        const float REACH = {{Inv(UiIcons.Reach)}};
        const float DMIN = {{Inv(UiIcons.DistanceMin)}};
        const float DRANGE = {{Inv(UiIcons.DistanceMax - UiIcons.DistanceMin)}};

        float box(vec2 p, vec2 b) { vec2 d = abs(p) - b; return length(max(d, 0.0)) + min(max(d.x, d.y), 0.0); }
        float rbox(vec2 p, vec2 b, float r) { return box(p, b - vec2(r)) - r; }

        // t: 0..1 over the cell's box, y down.
        // The full-size sheet only: a distance is exact at any scale when read there, and a picture's
        // fine stripes stay as crisp as when they were drawn per pixel.
        vec4 sheet(vec2 t) { return textureLod(texture0, mix(uCell.xy, uCell.zw, clamp(t, uHalfTexel, 1.0 - uHalfTexel)), 0.0); }

        vec4 over(vec4 top, vec4 bottom) {
            float a = top.a + bottom.a * (1.0 - top.a);
            vec3 c = (top.rgb * top.a + bottom.rgb * bottom.a * (1.0 - top.a)) / max(a, 1e-4);
            return vec4(c, a);
        }

        void main() {
            uQuad = s0.xy;
            uHalfTexel = s0.zw;
            uRect = s1;
            uCell = s2;
            uPicture = s3.x != 0.0;
            uOutline = s3.y;
            uColor = s4;
            uOutlineColor = s5;
            uShadow = s6;
            vec2 px = fragTexCoord * uQuad;
            vec2 size = uRect.zw;
            vec2 center = uRect.xy + size * 0.5;
            if (uPicture) {
                vec2 uv = (px - uRect.xy) / size;
                float r = min(size.x, size.y) * 0.14;
                float d = rbox(px - center, size * 0.5, r);
                vec4 col = vec4(sheet(uv).rgb * uColor.rgb, uColor.a);
                float edge = max(uOutline, 1.0);
                col = mix(col, vec4(mix(col.rgb, uOutlineColor.rgb, uOutline > 0.0 ? 1.0 : 0.35), col.a), clamp(d + edge + 0.5, 0.0, 1.0));
                float sh = uShadow.a * (1.0 - smoothstep(-2.0, 3.0, rbox(px - center - vec2(0.0, size.y * 0.06), size * 0.5, r)));
                vec4 shadow = vec4(uShadow.rgb, sh);
                finalColor = over(vec4(col.rgb, col.a * clamp(0.5 - d, 0.0, 1.0)), shadow);
                return;
            }
            float hs = min(size.x, size.y) * 0.5;
            vec2 p = (px - center) / hs;
            p.y = -p.y;
            // One read: red the distance at p, green the shading, blue the distance 0.1 shape units above p
            // (the shadow falls that much lower); beyond the cell both keep growing.
            vec4 cell = sheet(vec2(p.x, -p.y) / (2.0 * REACH) + 0.5);
            float beyond = length(max(abs(p) - REACH, 0.0));
            float d = (DMIN + cell.r * DRANGE + beyond) * hs;
            float ds = (DMIN + cell.b * DRANGE + beyond) * hs;
            // Lighter at the top, a little darker at the bottom: a soft, glossy fill.
            vec3 light = mix(uColor.rgb, vec3(1.0), 0.32);
            vec3 dark = uColor.rgb * 0.82;
            vec3 fill = mix(dark, light, smoothstep(-1.0, 1.0, p.y));
            float shade = (cell.g * 255.0 - 128.0) / 127.0;
            fill = shade >= 0.0 ? mix(fill, vec3(1.0), shade) : fill * (1.0 + shade);
            float bodyA = uColor.a * clamp(0.5 - d, 0.0, 1.0);
            float lineA = uOutlineColor.a * clamp(0.5 - (d - uOutline), 0.0, 1.0) * step(0.001, uOutline);
            float shadowA = uShadow.a * (1.0 - smoothstep(-1.5, 2.5, ds - uOutline));
            // The body over the outline over the shadow, summed premultiplied and divided once.
            float under = (1.0 - bodyA) * (1.0 - lineA);
            float a = bodyA + lineA * (1.0 - bodyA) + shadowA * under;
            vec3 c = fill * bodyA + uOutlineColor.rgb * (lineA * (1.0 - bodyA)) + uShadow.rgb * (shadowA * under);
            finalColor = vec4(c / max(a, 1e-4), a);
        }
        """;

    /// <summary>
    /// The vertex shader of every shape: raylib's default, which also hands the fragment shader the
    /// shape's <paramref name="vecs"/> parameter vec4s (s0, s1, ...) from the slot in the vertex
    /// colour's red, read once per vertex rather than per pixel.
    /// </summary>
    public static string ShapeVertex(int vecs)
    {
        var outs = new System.Text.StringBuilder();
        var sets = new System.Text.StringBuilder();
        for (int k = 0; k < vecs; k++)
        {
            outs.Append($"flat out vec4 s{k};\n");
            sets.Append($"    s{k} = uShapes[at + {k}];\n");
        }
        return $$"""
            #version 330
            in vec3 vertexPosition;
            in vec2 vertexTexCoord;
            in vec4 vertexColor;
            uniform mat4 mvp;
            uniform vec4 uShapes[{{UiShapes.Slots * vecs}}];
            out vec2 fragTexCoord;
            out vec4 fragColor;
            {{outs}}
            void main() {
                int at = int(vertexColor.r * 255.0 + 0.5) * {{vecs}};
            {{sets}}
                fragTexCoord = vertexTexCoord;
                fragColor = vertexColor;
                gl_Position = mvp * vec4(vertexPosition, 1.0);
            }
            """;
    }

    static string Inv(float v) => v.ToString("0.0###", System.Globalization.CultureInfo.InvariantCulture);
}
