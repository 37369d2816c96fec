using Rollmorph.Engine;

namespace Rollmorph.Desktop;

/// <summary>
/// Fragment shaders (GLSL 330, raylib's default vertex shader) that draw widget shapes as signed
/// distance fields over one quad each: anti-aliased rounded boxes with gradient, border and soft
/// shadow, and icons from the icon sheet. Quad pixels come from fragTexCoord (0..1 over the quad, y down).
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
        uniform vec2 uQuad;
        uniform vec4 uRect;
        uniform float uRadius;
        uniform float uSoft;
        uniform vec4 uTop;
        uniform vec4 uBottom;
        uniform vec4 uBorder;
        uniform float uBorderWidth;
        out vec4 finalColor;

        float roundBox(vec2 p, vec2 b, float r) {
            vec2 q = abs(p) - b + vec2(r);
            return min(max(q.x, q.y), 0.0) + length(max(q, 0.0)) - r;
        }

        void main() {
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
    /// keeps its signed distance in red (shape units, -1..1 over the picture, y up) and its shading
    /// in green; distances are scaled to pixels for the edge, the outline and the shadow. A
    /// many-coloured picture (uPicture 1) fills the rect with rounded corners and a soft rim.
    /// </summary>
    public static readonly string Icon = $$"""
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 uQuad;
        uniform vec4 uRect;
        uniform vec4 uCell;
        uniform vec2 uHalfTexel;
        uniform int uPicture;
        uniform vec4 uColor;
        uniform vec4 uOutlineColor;
        uniform float uOutline;
        uniform vec4 uShadow;
        out vec4 finalColor;

        const float REACH = {{Inv(UiIcons.Reach)}};
        const float DMIN = {{Inv(UiIcons.DistanceMin)}};
        const float DRANGE = {{Inv(UiIcons.DistanceMax - UiIcons.DistanceMin)}};

        float box(vec2 p, vec2 b) { vec2 d = abs(p) - b; return length(max(d, 0.0)) + min(max(d.x, d.y), 0.0); }
        float rbox(vec2 p, vec2 b, float r) { return box(p, b - vec2(r)) - r; }

        // t: 0..1 over the cell's box, y down.
        // The full-size sheet only: a distance is exact at any scale when read there, and a picture's
        // fine stripes stay as crisp as when they were drawn per pixel.
        vec4 sheet(vec2 t) { return textureLod(texture0, mix(uCell.xy, uCell.zw, clamp(t, uHalfTexel, 1.0 - uHalfTexel)), 0.0); }

        // The shape's distance at p (shape units, y up); beyond the cell it keeps growing.
        float shape(vec2 p) {
            float d = DMIN + sheet(vec2(p.x, -p.y) / (2.0 * REACH) + 0.5).r * DRANGE;
            return d + length(max(abs(p) - REACH, 0.0));
        }

        vec4 over(vec4 top, vec4 bottom) {
            float a = top.a + bottom.a * (1.0 - top.a);
            vec3 c = (top.rgb * top.a + bottom.rgb * bottom.a * (1.0 - top.a)) / max(a, 1e-4);
            return vec4(c, a);
        }

        void main() {
            vec2 px = fragTexCoord * uQuad;
            vec2 size = uRect.zw;
            vec2 center = uRect.xy + size * 0.5;
            if (uPicture != 0) {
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
            float d = shape(p) * hs;
            // Lighter at the top, a little darker at the bottom: a soft, glossy fill.
            vec3 light = mix(uColor.rgb, vec3(1.0), 0.32);
            vec3 dark = uColor.rgb * 0.82;
            vec3 fill = mix(dark, light, smoothstep(-1.0, 1.0, p.y));
            float shade = (sheet(vec2(p.x, -p.y) / (2.0 * REACH) + 0.5).g * 255.0 - 128.0) / 127.0;
            fill = shade >= 0.0 ? mix(fill, vec3(1.0), shade) : fill * (1.0 + shade);
            vec4 body = vec4(fill, uColor.a * clamp(0.5 - d, 0.0, 1.0));
            vec4 line = vec4(uOutlineColor.rgb, uOutlineColor.a * clamp(0.5 - (d - uOutline), 0.0, 1.0) * step(0.001, uOutline));
            float ds = shape(p + vec2(0.0, 0.1)) * hs;
            vec4 shadow = vec4(uShadow.rgb, uShadow.a * (1.0 - smoothstep(-1.5, 2.5, ds - uOutline)));
            finalColor = over(body, over(line, shadow));
        }
        """;

    static string Inv(float v) => v.ToString("0.0###", System.Globalization.CultureInfo.InvariantCulture);
}
