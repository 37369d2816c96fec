namespace Rollmorph.Desktop;

/// <summary>
/// Fragment shaders (GLSL 330, raylib's default vertex shader) that draw widget shapes as signed
/// distance fields over one quad each: anti-aliased rounded boxes with gradient, border and soft
/// shadow, and the game's icons. Quad pixels come from fragTexCoord (0..1 over the quad, y down).
/// </summary>
internal static class UiShaderSources
{
    /// <summary>uRect: the box inside the quad in pixels (x, y from the quad's top-left, w, h).</summary>
    public const string Box = """
        #version 330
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
            if (uSoft > 0.0) {
                // A soft shadow: full strength well inside, fading over 2 * uSoft around the edge.
                float a = 1.0 - smoothstep(-uSoft, uSoft, d);
                finalColor = vec4(uTop.rgb, uTop.a * a * a);
                return;
            }
            float t = clamp((px.y - uRect.y) / max(uRect.w, 1.0), 0.0, 1.0);
            vec4 fill = mix(uTop, uBottom, t);
            if (uBorderWidth > 0.0) {
                float inner = clamp(0.5 - (d + uBorderWidth), 0.0, 1.0);
                fill = mix(uBorder, fill, inner);
            }
            finalColor = vec4(fill.rgb, fill.a * clamp(0.5 - d, 0.0, 1.0));
        }
        """;

    /// <summary>
    /// uIcon: the IconKind number. Shapes live in [-1, 1] with y up; distances are scaled to pixels
    /// for the edge, the outline and the shadow.
    /// </summary>
    public const string Icon = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec2 uQuad;
        uniform vec4 uRect;
        uniform int uIcon;
        uniform vec4 uColor;
        uniform vec4 uOutlineColor;
        uniform float uOutline;
        uniform vec4 uShadow;
        out vec4 finalColor;

        const int HEART = 1, STAR = 2, JUMP = 3, SPEED = 4, SHIELD = 5, LOCK = 6, TICK = 7,
                  CLOSE = 8, PLAY = 9, PAUSE = 10, SETTINGS = 11, RESTART = 12, HOME = 13,
                  ARROWLEFT = 14, ARROWRIGHT = 15, CHEVRONDOWN = 16, PLUS = 17,
                  SOUND = 18, MUSIC = 19, VIDEO = 20, HELP = 21, TROPHY = 22,
                  FLAGUS = 23, FLAGUK = 24, FLAGRU = 25;

        float dot2(vec2 v) { return dot(v, v); }
        float box(vec2 p, vec2 b) { vec2 d = abs(p) - b; return length(max(d, 0.0)) + min(max(d.x, d.y), 0.0); }
        float rbox(vec2 p, vec2 b, float r) { return box(p, b - vec2(r)) - r; }
        float seg(vec2 p, vec2 a, vec2 b) { vec2 pa = p - a, ba = b - a; float h = clamp(dot(pa, ba) / dot(ba, ba), 0.0, 1.0); return length(pa - ba * h); }
        vec2 rot(vec2 p, float a) { float c = cos(a), s = sin(a); return vec2(c * p.x - s * p.y, s * p.x + c * p.y); }

        float tri(vec2 p, vec2 p0, vec2 p1, vec2 p2) {
            vec2 e0 = p1 - p0, e1 = p2 - p1, e2 = p0 - p2;
            vec2 v0 = p - p0, v1 = p - p1, v2 = p - p2;
            vec2 pq0 = v0 - e0 * clamp(dot(v0, e0) / dot(e0, e0), 0.0, 1.0);
            vec2 pq1 = v1 - e1 * clamp(dot(v1, e1) / dot(e1, e1), 0.0, 1.0);
            vec2 pq2 = v2 - e2 * clamp(dot(v2, e2) / dot(e2, e2), 0.0, 1.0);
            float s = sign(e0.x * e2.y - e0.y * e2.x);
            vec2 d = min(min(vec2(dot(pq0, pq0), s * (v0.x * e0.y - v0.y * e0.x)),
                             vec2(dot(pq1, pq1), s * (v1.x * e1.y - v1.y * e1.x))),
                             vec2(dot(pq2, pq2), s * (v2.x * e2.y - v2.y * e2.x)));
            return -sqrt(d.x) * sign(d.y);
        }

        float star5(vec2 p, float r, float rf) {
            const vec2 k1 = vec2(0.809016994375, -0.587785252292);
            const vec2 k2 = vec2(-k1.x, k1.y);
            p.x = abs(p.x);
            p -= 2.0 * max(dot(k1, p), 0.0) * k1;
            p -= 2.0 * max(dot(k2, p), 0.0) * k2;
            p.x = abs(p.x);
            p.y -= r;
            vec2 ba = rf * vec2(-k1.y, k1.x) - vec2(0, 1);
            float h = clamp(dot(p, ba) / dot(ba, ba), 0.0, r);
            return length(p - ba * h) * sign(p.y * ba.x - p.x * ba.y);
        }

        float heart(vec2 p) {
            p.x = abs(p.x);
            if (p.y + p.x > 1.0) return sqrt(dot2(p - vec2(0.25, 0.75))) - sqrt(2.0) / 4.0;
            return sqrt(min(dot2(p - vec2(0.0, 1.0)), dot2(p - 0.5 * max(p.x + p.y, 0.0)))) * sign(p.x - p.y);
        }

        // An arc of radius ra and thickness rb, centred on +y, spanning +-aperture (sc = sin, cos of it).
        float arc(vec2 p, vec2 sc, float ra, float rb) {
            p.x = abs(p.x);
            return ((sc.y * p.x > sc.x * p.y) ? length(p - sc * ra) : abs(length(p) - ra)) - rb;
        }

        float shieldShape(vec2 p) {
            float v = max(length(p - vec2(0.7, 0.3)) - 1.44, length(p - vec2(-0.7, 0.3)) - 1.44);
            return max(v, p.y - 0.84);
        }

        float shape(vec2 p) {
            if (uIcon == HEART) return heart(vec2(p.x, p.y + 0.88) / 1.6) * 1.6;
            if (uIcon == STAR) return star5(p - vec2(0.0, -0.05), 0.86, 0.5) - 0.09;
            if (uIcon == JUMP) {
                float shaft = seg(p, vec2(0.0, -0.5), vec2(0.0, 0.15)) - 0.17;
                float head = tri(p, vec2(-0.62, 0.08), vec2(0.62, 0.08), vec2(0.0, 0.86)) - 0.05;
                float ground = seg(p, vec2(-0.6, -0.86), vec2(0.6, -0.86)) - 0.08;
                return min(min(shaft, head), ground);
            }
            if (uIcon == SPEED) {
                float a = min(seg(p, vec2(-0.72, 0.62), vec2(-0.14, 0.0)), seg(p, vec2(-0.14, 0.0), vec2(-0.72, -0.62)));
                float b = min(seg(p, vec2(0.06, 0.62), vec2(0.64, 0.0)), seg(p, vec2(0.64, 0.0), vec2(0.06, -0.62)));
                return min(a, b) - 0.17;
            }
            if (uIcon == SHIELD) return shieldShape(p * 1.06) / 1.06 - 0.04;
            if (uIcon == LOCK) {
                float body = rbox(p - vec2(0.0, -0.36), vec2(0.72, 0.56), 0.18);
                vec2 s = p - vec2(0.0, 0.2);
                float shackle = (s.y > 0.0) ? abs(length(s) - 0.44) - 0.13 : abs(box(vec2(abs(s.x) - 0.44, s.y + 0.2), vec2(0.0, 0.2))) - 0.13;
                float hole = min(length(p - vec2(0.0, -0.26)) - 0.13, box(p - vec2(0.0, -0.48), vec2(0.055, 0.16)));
                return max(min(body, shackle), -hole);
            }
            if (uIcon == TICK) return min(seg(p, vec2(-0.64, 0.04), vec2(-0.2, -0.42)), seg(p, vec2(-0.2, -0.42), vec2(0.66, 0.52))) - 0.19;
            if (uIcon == CLOSE) return min(seg(p, vec2(-0.56, -0.56), vec2(0.56, 0.56)), seg(p, vec2(-0.56, 0.56), vec2(0.56, -0.56))) - 0.19;
            if (uIcon == PLAY) return tri(p, vec2(-0.46, 0.64), vec2(-0.46, -0.64), vec2(0.68, 0.0)) - 0.12;
            if (uIcon == PAUSE) return min(rbox(p - vec2(-0.34, 0.0), vec2(0.2, 0.72), 0.1), rbox(p - vec2(0.34, 0.0), vec2(0.2, 0.72), 0.1));
            if (uIcon == SETTINGS) {
                float a = atan(p.y, p.x);
                float sector = 6.2831853 / 8.0;
                float ai = mod(a + sector * 0.5, sector) - sector * 0.5;
                vec2 q = length(p) * vec2(cos(ai), sin(ai));
                float gear = min(length(p) - 0.64, rbox(q - vec2(0.76, 0.0), vec2(0.22, 0.17), 0.06));
                return max(gear, -(length(p) - 0.27));
            }
            if (uIcon == RESTART) {
                vec2 q = rot(p, radians(-135.0));
                float ring = arc(q, vec2(0.5, -0.866), 0.6, 0.14);
                float head = tri(p, vec2(0.233, 0.89), vec2(0.077, 0.27), vec2(0.50, 0.50)) - 0.04;
                return min(ring, head);
            }
            if (uIcon == HOME) {
                float roof = tri(p, vec2(-0.88, 0.02), vec2(0.88, 0.02), vec2(0.0, 0.86)) - 0.04;
                float body = rbox(p - vec2(0.0, -0.4), vec2(0.6, 0.5), 0.08);
                float door = rbox(p - vec2(0.0, -0.58), vec2(0.17, 0.34), 0.06);
                return max(min(roof, body), -door);
            }
            if (uIcon == ARROWLEFT) return min(seg(p, vec2(0.28, 0.66), vec2(-0.34, 0.0)), seg(p, vec2(-0.34, 0.0), vec2(0.28, -0.66))) - 0.2;
            if (uIcon == ARROWRIGHT) return min(seg(p, vec2(-0.28, 0.66), vec2(0.34, 0.0)), seg(p, vec2(0.34, 0.0), vec2(-0.28, -0.66))) - 0.2;
            if (uIcon == CHEVRONDOWN) return min(seg(p, vec2(-0.62, 0.3), vec2(0.0, -0.32)), seg(p, vec2(0.0, -0.32), vec2(0.62, 0.3))) - 0.18;
            if (uIcon == PLUS) return min(seg(p, vec2(-0.64, 0.0), vec2(0.64, 0.0)), seg(p, vec2(0.0, -0.64), vec2(0.0, 0.64))) - 0.19;
            if (uIcon == SOUND) {
                float spk = min(rbox(p - vec2(-0.56, 0.0), vec2(0.2, 0.26), 0.05), tri(p, vec2(-0.5, 0.0), vec2(0.06, 0.66), vec2(0.06, -0.66)) - 0.04);
                vec2 q = rot(p - vec2(0.02, 0.0), radians(90.0));
                float w1 = arc(q, vec2(0.707, 0.707), 0.42, 0.075);
                float w2 = arc(q, vec2(0.707, 0.707), 0.72, 0.075);
                return min(spk, min(w1, w2));
            }
            if (uIcon == MUSIC) {
                float head = length((p - vec2(-0.3, -0.56)) * vec2(1.0, 1.25)) - 0.28;
                float stem = seg(p, vec2(-0.05, -0.56), vec2(-0.05, 0.72)) - 0.085;
                float flag = seg(p, vec2(-0.05, 0.72), vec2(0.48, 0.34)) - 0.11;
                return min(head, min(stem, flag));
            }
            if (uIcon == VIDEO) {
                float body = rbox(p - vec2(-0.16, 0.0), vec2(0.56, 0.46), 0.14);
                float lens = tri(p, vec2(0.34, 0.0), vec2(0.86, 0.38), vec2(0.86, -0.38)) - 0.04;
                return min(body, lens);
            }
            if (uIcon == HELP) {
                float hook = arc(rot(p - vec2(0.0, 0.36), radians(20.0)), vec2(0.766, -0.643), 0.36, 0.13);
                float stem = seg(p, vec2(0.17, 0.06), vec2(0.0, -0.22)) - 0.13;
                float dot1 = length(p - vec2(0.0, -0.68)) - 0.15;
                return min(min(hook, stem), dot1);
            }
            if (uIcon == TROPHY) {
                float cup = max(length(p - vec2(0.0, 0.78)) - 0.66, p.y - 0.78);
                vec2 h = vec2(abs(p.x) - 0.58, p.y - 0.5);
                float handles = abs(length(h) - 0.2) - 0.07;
                float stem = box(p - vec2(0.0, -0.2), vec2(0.1, 0.28));
                float base = rbox(p - vec2(0.0, -0.66), vec2(0.44, 0.14), 0.06);
                return min(min(cup, max(handles, -cup)), min(stem, base));
            }
            return 1.0;
        }

        // Flags: uv 0..1 over the rect, y down; a = rect in pixels (for anti-aliased diagonals).
        vec3 flag(vec2 uv, vec2 size) {
            if (uIcon == FLAGRU) return uv.y < 1.0 / 3.0 ? vec3(1.0) : (uv.y < 2.0 / 3.0 ? vec3(0.0, 0.22, 0.65) : vec3(0.84, 0.17, 0.12));
            if (uIcon == FLAGUS) {
                if (uv.x < 0.42 && uv.y < 7.0 / 13.0) {
                    vec2 c = vec2(uv.x / 0.42 * 6.0, uv.y / (7.0 / 13.0) * 5.0);
                    float star = length(fract(c) - 0.5);
                    return mix(vec3(1.0), vec3(0.24, 0.23, 0.43), smoothstep(0.2, 0.3, star));
                }
                return mod(floor(uv.y * 13.0), 2.0) < 0.5 ? vec3(0.7, 0.13, 0.2) : vec3(1.0);
            }
            // United Kingdom: blue field, white and red saltires, white and red cross.
            vec2 p = (uv - 0.5) * size;
            vec2 d1 = normalize(size), d2 = normalize(vec2(size.x, -size.y));
            float diag = min(abs(p.x * d1.y - p.y * d1.x), abs(p.x * d2.y - p.y * d2.x));
            float h = size.y;
            vec3 col = vec3(0.0, 0.13, 0.41);
            col = mix(vec3(1.0), col, smoothstep(-0.5, 0.5, diag - h * 0.1));
            col = mix(vec3(0.78, 0.06, 0.18), col, smoothstep(-0.5, 0.5, diag - h * 0.035));
            float crossD = min(abs(p.x), abs(p.y));
            col = mix(vec3(1.0), col, smoothstep(-0.5, 0.5, crossD - h * 0.17));
            col = mix(vec3(0.78, 0.06, 0.18), col, smoothstep(-0.5, 0.5, crossD - h * 0.1));
            return col;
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
            if (uIcon >= FLAGUS) {
                vec2 uv = (px - uRect.xy) / size;
                float r = min(size.x, size.y) * 0.14;
                float d = rbox(px - center, size * 0.5, r);
                vec4 col = vec4(flag(uv, size) * uColor.rgb, uColor.a);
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
            if (uIcon == SHIELD) {
                float inner = shieldShape(p * 1.06 * 1.22 + vec2(0.0, 0.06)) / 1.3;
                if (inner < -0.02) fill = (p.x < 0.0) ? mix(fill, vec3(1.0), 0.22) : fill * 0.92;
            }
            vec4 body = vec4(fill, uColor.a * clamp(0.5 - d, 0.0, 1.0));
            vec4 line = vec4(uOutlineColor.rgb, uOutlineColor.a * clamp(0.5 - (d - uOutline), 0.0, 1.0) * step(0.001, uOutline));
            float ds = shape(p + vec2(0.0, 0.1)) * hs;
            vec4 shadow = vec4(uShadow.rgb, uShadow.a * (1.0 - smoothstep(-1.5, 2.5, ds - uOutline)));
            finalColor = over(body, over(line, shadow));
        }
        """;
}
