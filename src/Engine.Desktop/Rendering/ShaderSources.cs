namespace Engine.Desktop;

/// <summary>
/// GLSL of the renderer's programs. Positions arrive in engine (left-handed) world space through
/// the model matrix; <c>u_viewProj</c> already holds the flip to the GPU's right-handed view.
/// Matrices come untransposed from System.Numerics, which reads as column-major here.
/// </summary>
internal static class ShaderSources
{
    public const string Header = "#version 330 core\n";

    /// <summary>A content program's vertex body behind the renderer's own inputs.</summary>
    public static string ProgramVertex(string body) => Header + VertexInputs + body;

    /// <summary>A content program's fragment body behind the version line.</summary>
    public static string ProgramFragment(string body) => Header + body;

    /// <summary>The source with a preprocessor symbol defined after the version line.</summary>
    public static string WithDefine(string source, string symbol) => source.Replace(Header, Header + "#define " + symbol + "\n");

    internal const string VertexInputs = @"
layout(location = 0) in vec3 a_pos;
layout(location = 1) in vec3 a_normal;
layout(location = 2) in vec2 a_uv;
layout(location = 3) in vec4 a_color;
layout(location = 4) in mat4 a_instance;
uniform mat4 u_viewProj;
uniform mat4 u_model;
uniform int u_instanced;
mat4 modelMatrix() { return u_instanced != 0 ? a_instance : u_model; }
";

    public const string LitVertex = Header + VertexInputs + @"
out vec3 v_world;
out vec3 v_normal;
out vec2 v_uv;
out vec4 v_color;
void main() {
    mat4 m = modelMatrix();
    vec4 w = m * vec4(a_pos, 1.0);
    v_world = w.xyz;
    // The normal matrix up to a positive scale, which the fragment's normalising removes: the
    // cofactors of the model's 3x3 part are its inverse transpose times its determinant, so they
    // turn with that determinant's sign and need no inverse per vertex.
    mat3 a = mat3(m);
    vec3 c0 = cross(a[1], a[2]), c1 = cross(a[2], a[0]), c2 = cross(a[0], a[1]);
    v_normal = mat3(c0, c1, c2) * a_normal * sign(dot(a[0], c0));
    v_uv = a_uv;
    v_color = a_color;
    gl_Position = u_viewProj * w;
}";

    /// <summary>
    /// Shared lighting code. What a draw does not use is left out of its program at compile time
    /// (SHADOWS: the shadow map look-up; EXTRAS: extra lights, reflections and fog, or FOG alone;
    /// FOG_MODE: the fog's kind, 0 for none) rather than skipped by a uniform: a software rasteriser
    /// runs both sides of every branch for all pixels.
    /// </summary>
    const string Lighting = @"
#ifdef EXTRAS
#define EXTRA_LIGHTS
#define REFLECTIONS
#define FOG
#endif
uniform vec3 u_camPos;
uniform float u_hasLight;
uniform vec3 u_lightDir;
uniform vec3 u_lightColor;
uniform vec3 u_ambSky;
uniform vec3 u_ambEq;
uniform vec3 u_ambGround;
uniform float u_shadowOn;
uniform sampler2DShadow u_shadowMap;
uniform mat4 u_shadowMatrix;
uniform vec3 u_shadowParams; // strength, texel in world units, depth bias
uniform float u_shadowTexelUv;
uniform float u_receive;
uniform int u_lightCount;
uniform vec4 u_lightPos[4];
uniform vec4 u_lightCol[4];
uniform vec4 u_lightSpot[4];
uniform vec4 u_fog; // mode, density, start, end
uniform vec3 u_fogColor;

// Lighting runs in a gamma-2 space: close to the display's curve and cheap for a software rasteriser.
vec3 toLinear(vec3 c) { return c * c; }
vec3 toGamma(vec3 c) { return sqrt(max(c, vec3(0.0))); }

// Soft shoulder above 0.8 so bright highlights roll off instead of clipping.
vec3 shoulder(vec3 c) {
    vec3 over = max(c - 0.8, vec3(0.0));
    return min(c, vec3(0.8)) + over / (1.0 + over / 0.2);
}

float shadowAt(vec3 world, vec3 n) {
#ifndef SHADOWS
    return 1.0;
#else
    // Only draws that receive a shadow map being drawn get this variant: no test for either here.
    vec3 p = world + n * u_shadowParams.y * 1.5;
    // The light's projection is orthographic (its w stays 1): no division per pixel.
    vec3 s = (u_shadowMatrix * vec4(p, 1.0)).xyz * 0.5 + 0.5;
    if (s.x <= 0.0 || s.x >= 1.0 || s.y <= 0.0 || s.y >= 1.0 || s.z >= 1.0) return 1.0;
    float z = s.z - u_shadowParams.z;
    vec2 t = vec2(u_shadowTexelUv * 0.75);
    // Four bilinear comparisons (2x2 each) in a square: a soft, tent-shaped edge for a toy-like look.
    float lit = texture(u_shadowMap, vec3(s.xy + vec2(-t.x, -t.y), z));
    lit += texture(u_shadowMap, vec3(s.xy + vec2(t.x, -t.y), z));
    lit += texture(u_shadowMap, vec3(s.xy + vec2(-t.x, t.y), z));
    lit += texture(u_shadowMap, vec3(s.xy + vec2(t.x, t.y), z));
    lit *= 0.25;
    return mix(1.0, lit, u_shadowParams.x);
#endif
}

// Ambient, light and fog colours arrive already squared into the lighting space.
vec3 ambientFor(vec3 n) {
    float up = n.y;
    return up >= 0.0 ? mix(u_ambEq, u_ambSky, up) : mix(u_ambEq, u_ambGround, -up);
}

vec3 applyFog(vec3 c, vec3 world) {
#ifndef FOG
    return c;
#else
    if (u_fog.x < 0.5) return c;
#if defined(FOG_MODE) && FOG_MODE == 0
    return c;
#else
    float d = distance(world, u_camPos);
    float f;
#if !defined(FOG_MODE)
    if (u_fog.x < 1.5) f = clamp((u_fog.w - d) / max(u_fog.w - u_fog.z, 0.0001), 0.0, 1.0);
    else if (u_fog.x < 2.5) f = exp(-u_fog.y * d);
    else f = exp(-(u_fog.y * d) * (u_fog.y * d));
#elif FOG_MODE == 1
    f = clamp((u_fog.w - d) / max(u_fog.w - u_fog.z, 0.0001), 0.0, 1.0);
#elif FOG_MODE == 2
    f = exp(-u_fog.y * d);
#else
    f = exp(-(u_fog.y * d) * (u_fog.y * d));
#endif
    return mix(u_fogColor, c, f);
#endif
#endif
}
";

    public const string LitFragment = Header + Lighting + @"
in vec3 v_world;
in vec3 v_normal;
in vec2 v_uv;
in vec4 v_color;
uniform sampler2D u_mainTex;
uniform vec4 u_mainST;
uniform vec4 u_color;
uniform vec4 u_tint;
uniform vec3 u_emission;
uniform float u_emissionAdd;
uniform float u_gloss;
uniform float u_cutoff;
uniform float u_reflOn;
uniform samplerCube u_refl;
uniform float u_reflIntensity;
out vec4 o_color;
void main() {
#ifdef NOTEX
    vec4 base = u_color * v_color * u_tint;
#else
    vec4 base = u_color * texture(u_mainTex, v_uv * u_mainST.xy + u_mainST.zw) * v_color * u_tint;
#endif
#ifdef CUTOUT
    // Only the cut-out variant discards: discarding at all costs early depth rejection.
    if (base.a < u_cutoff) discard;
#endif
    vec3 albedo = toLinear(base.rgb);
    vec3 n = normalize(v_normal);
    if (!gl_FrontFacing) n = -n;
    vec3 v = normalize(u_camPos - v_world);
    vec3 light = ambientFor(n);
    vec3 spec = vec3(0.0);
    if (u_hasLight > 0.5) {
        vec3 l = -normalize(u_lightDir);
        float ndl = dot(n, l);
        // Wrapped diffuse: the terminator is soft, shadowed sides keep some shape.
        float wrap = clamp((ndl + 0.25) / 1.25, 0.0, 1.0);
        if (ndl > 0.0) {
            // Only faces turned to the light look the shadow up; the others are dark by their turning.
            float sh = shadowAt(v_world, n);
            vec3 lc = u_lightColor;
            light += lc * (wrap * sh);
            vec3 h = normalize(l + v);
            float shininess = mix(8.0, 128.0, u_gloss);
            spec = lc * (pow(max(dot(n, h), 0.0), shininess) * u_gloss * 0.6 * sh);
        } else {
            light += u_lightColor * wrap;
        }
    }
#ifdef EXTRA_LIGHTS
    for (int i = 0; i < 4; i++) {
        if (i >= u_lightCount) break;
        vec3 l;
        float att = 1.0;
        if (u_lightPos[i].w < 0.5) l = -normalize(u_lightPos[i].xyz);
        else {
            vec3 d = u_lightPos[i].xyz - v_world;
            float dist = length(d);
            l = d / max(dist, 0.0001);
            float r = max(u_lightCol[i].w, 0.0001);
            float x = clamp(1.0 - dist / r, 0.0, 1.0);
            att = x * x;
            if (u_lightSpot[i].w > -1.5) {
                float c = dot(-l, normalize(u_lightSpot[i].xyz));
                att *= smoothstep(u_lightSpot[i].w, mix(u_lightSpot[i].w, 1.0, 0.2), c);
            }
        }
        float ndl = max(dot(n, l), 0.0);
        light += u_lightCol[i].rgb * ndl * att;
    }
#endif
    // A faint sky-coloured rim keeps silhouettes readable against dark backgrounds.
    float f = 1.0 - max(dot(n, v), 0.0);
    float rim = f * f * f;
    vec3 color = albedo * light + spec + u_ambSky * rim * 0.12 * (0.3 + 0.7 * albedo);
#ifdef REFLECTIONS
    if (u_reflOn > 0.5) {
        vec3 r = reflect(-v, n);
        float fres = mix(0.04, 1.0, pow(1.0 - max(dot(n, v), 0.0), 5.0)) * u_gloss;
        color += toLinear(texture(u_refl, r).rgb) * fres * u_reflIntensity;
    }
#endif
    color += toLinear(u_emission) + albedo * u_emissionAdd;
    color = applyFog(color, v_world);
    o_color = vec4(toGamma(shoulder(color)), base.a);
}";

    public const string UnlitVertex = Header + VertexInputs + @"
out vec2 v_uv;
out vec4 v_color;
out vec3 v_world;
void main() {
    vec4 w = modelMatrix() * vec4(a_pos, 1.0);
    v_world = w.xyz;
    v_uv = a_uv;
    v_color = a_color;
    gl_Position = u_viewProj * w;
}";

    public const string UnlitFragment = Header + @"
in vec2 v_uv;
in vec4 v_color;
in vec3 v_world;
uniform sampler2D u_mainTex;
uniform vec4 u_mainST;
uniform vec4 u_color;
uniform vec4 u_tint;
uniform float u_cutoff;
uniform float u_progress;
uniform vec4 u_backColor;
uniform vec3 u_emission;
uniform vec4 u_rowA;
uniform vec4 u_rowB;
uniform vec4 u_rowC;
uniform vec4 u_gradeA;
uniform vec4 u_gradeB;
uniform vec4 u_gradeC;
uniform vec3 u_gradeColor;
out vec4 o_color;
// One program per mode (MODE_TEXT, MODE_PROGRESS, MODE_ROWS; none: colour), NOTEX for plain white,
// GRADED for a camera that grades what it draws, and only the cut-out one discards: a software rasteriser runs every branch for every pixel, and a shader that may
// discard loses the early depth test.
void main() {
#ifdef NOTEX
    vec4 tex = vec4(1.0);
#else
    vec4 tex = texture(u_mainTex, v_uv * u_mainST.xy + u_mainST.zw);
#endif
    vec4 c;
#if defined(MODE_TEXT)
    c = vec4(u_color.rgb * v_color.rgb * u_tint.rgb, u_color.a * v_color.a * u_tint.a * tex.a);
#elif defined(MODE_PROGRESS)
    c = (v_uv.x <= u_progress ? u_color : u_backColor) * tex * v_color * u_tint;
#elif defined(MODE_ROWS)
    float y = dot(tex.rgb, vec3(0.299, 0.587, 0.114));
    vec4 ycc = vec4(y, 0.5 + (tex.b - y) * 0.564, 0.5 + (tex.r - y) * 0.713, 1.0);
    c = vec4(dot(u_rowA, ycc), dot(u_rowB, ycc), dot(u_rowC, ycc), tex.a) * u_color * u_tint;
#else
    c = u_color * tex * v_color * u_tint;
#endif
#ifdef CUTOUT
    if (c.a < u_cutoff) discard;
#endif
#ifdef GRADED
    // The camera's grading, as its picture laid through the camera feed material would show it.
    vec3 g = clamp(c.rgb + u_emission, 0.0, 1.0);
    float gy = dot(g, vec3(0.299, 0.587, 0.114));
    vec4 gycc = vec4(gy, 0.5 + (g.b - gy) * 0.564, 0.5 + (g.r - gy) * 0.713, 1.0);
    o_color = vec4(vec3(dot(u_gradeA, gycc), dot(u_gradeB, gycc), dot(u_gradeC, gycc)) * u_gradeColor, c.a);
#else
    o_color = vec4(c.rgb + u_emission, c.a);
#endif
}";

    public const string ShadowCatcherFragment = Header + "#define SHADOWS\n" + Lighting + @"
in vec2 v_uv;
in vec4 v_color;
in vec3 v_world;
uniform float u_catcherStrength;
out vec4 o_color;
void main() {
    float s = shadowAt(v_world, vec3(0.0, 1.0, 0.0));
    float d = mix(1.0, 1.0 - u_catcherStrength, 1.0 - s);
    o_color = vec4(d, d, d, 1.0);
}";

    public const string RibbonVertex = Header + VertexInputs + @"
uniform vec3 u_camPos;
out vec2 v_uv;
out vec4 v_color;
out vec3 v_world;
void main() {
    mat4 m = modelMatrix();
    vec3 p = (m * vec4(a_pos, 1.0)).xyz;
    vec3 t = mat3(m) * a_normal;
    vec3 toCam = normalize(u_camPos - p);
    vec3 side = cross(t, toCam);
    float len = length(side);
    side = len > 1e-5 ? side / len : vec3(0.0, 1.0, 0.0);
    p += side * a_uv.y;
    v_world = p;
    v_uv = vec2(a_uv.x, a_uv.y > 0.0 ? 1.0 : 0.0);
    v_color = a_color;
    gl_Position = u_viewProj * vec4(p, 1.0);
}";

    public const string ParticleVertex = Header + @"
layout(location = 4) in vec4 a_center; // xyz position, w size
layout(location = 5) in vec4 a_pcolor;
layout(location = 6) in float a_rotation;
uniform mat4 u_viewProj;
uniform vec3 u_camRight;
uniform vec3 u_camUp;
out vec2 v_uv;
out vec4 v_color;
const vec2 corners[6] = vec2[6](vec2(-0.5, -0.5), vec2(0.5, -0.5), vec2(0.5, 0.5), vec2(-0.5, -0.5), vec2(0.5, 0.5), vec2(-0.5, 0.5));
void main() {
    vec2 c = corners[gl_VertexID];
    float s = sin(a_rotation), co = cos(a_rotation);
    vec2 r = vec2(c.x * co - c.y * s, c.x * s + c.y * co) * a_center.w;
    vec3 p = a_center.xyz + u_camRight * r.x + u_camUp * r.y;
    v_uv = c + 0.5;
    v_color = a_pcolor;
    gl_Position = u_viewProj * vec4(p, 1.0);
}";

    public const string ParticleFragment = Header + @"
in vec2 v_uv;
in vec4 v_color;
uniform sampler2D u_mainTex;
uniform vec4 u_color;
out vec4 o_color;
void main() {
    vec4 c = u_color * v_color * texture(u_mainTex, v_uv);
    if (c.a < 0.003) discard;
    o_color = c;
}";

    public const string DepthVertex = Header + VertexInputs + @"
void main() { gl_Position = u_viewProj * (modelMatrix() * vec4(a_pos, 1.0)); }";

    public const string DepthFragment = Header + @"
out vec4 o_color;
void main() { o_color = vec4(1.0); }";

    /// <summary>A triangle that covers the viewport, with UVs 0..1 over it.</summary>
    public const string FullscreenVertex = Header + @"
out vec2 v_uv;
out vec2 v_ndc;
void main() {
    vec2 p = vec2(float((gl_VertexID << 1) & 2), float(gl_VertexID & 2));
    v_uv = p;
    v_ndc = p * 2.0 - 1.0;
    gl_Position = vec4(v_ndc, 0.0, 1.0);
}";

    public const string BlitFragment = Header + @"
in vec2 v_uv;
uniform sampler2D u_src;
uniform int u_mode; // 0 copy, 1 colour × texture, 2 luma/chroma rows
uniform vec4 u_color;
uniform vec4 u_rowA;
uniform vec4 u_rowB;
uniform vec4 u_rowC;
uniform vec4 u_st;
out vec4 o_color;
void main() {
    vec4 c = texture(u_src, v_uv * u_st.xy + u_st.zw);
    if (u_mode == 1) c *= u_color;
    else if (u_mode == 2) {
        float y = dot(c.rgb, vec3(0.299, 0.587, 0.114));
        vec4 ycc = vec4(y, 0.5 + (c.b - y) * 0.564, 0.5 + (c.r - y) * 0.713, 1.0);
        c = vec4(dot(u_rowA, ycc), dot(u_rowB, ycc), dot(u_rowC, ycc), c.a) * vec4(u_color.rgb, 1.0);
    }
    o_color = c;
}";

    /// <summary>
    /// Edge smoothing of a finished picture: where the brightness changes sharply, the pixel is
    /// blended along the edge's direction; flat areas are copied as they are. With MARK it is the
    /// first of two passes: the copy, and a depth that marks the edges.
    /// </summary>
    public const string SmoothFragment = Header + @"
in vec2 v_uv;
uniform sampler2D u_src;
uniform vec2 u_texel;
out vec4 o_color;
float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
void main() {
    ivec2 p = ivec2(gl_FragCoord.xy);
    ivec2 top = textureSize(u_src, 0) - 1;
    vec4 m = texelFetch(u_src, p, 0);
    float lm = luma(m.rgb);
    float l00 = luma(texelFetch(u_src, max(p - 1, ivec2(0)), 0).rgb);
    float l11 = luma(texelFetch(u_src, min(p + 1, top), 0).rgb);
    float l10 = luma(texelFetch(u_src, clamp(p + ivec2(1, -1), ivec2(0), top), 0).rgb);
    float l01 = luma(texelFetch(u_src, clamp(p + ivec2(-1, 1), ivec2(0), top), 0).rgb);
    float lo = min(lm, min(min(l00, l10), min(l01, l11)));
    float hi = max(lm, max(max(l00, l10), max(l01, l11)));
    bool even = hi - lo < max(0.05, hi * 0.125);
#ifdef MARK
    // The copy, edges marked nearer than a full-screen draw and flat pixels farther: the smoothing
    // drawn after it passes the depth test only at edges, and the rasteriser skips every block of
    // pixels it rejects whole (it would otherwise run the edge code for flat pixels too).
    o_color = m;
    gl_FragDepth = even ? 1.0 : 0.0;
#else
    if (even) { o_color = m; return; }
    vec2 dir = vec2(-((l01 + l11) - (l00 + l10)), (l00 + l01) - (l10 + l11));
    float reduce = max((l00 + l10 + l01 + l11) * 0.03125, 1.0 / 128.0);
    float rcp = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
    dir = clamp(dir * rcp, vec2(-8.0), vec2(8.0)) * u_texel;
    vec3 a = 0.5 * (textureLod(u_src, v_uv + dir * (1.0 / 3.0 - 0.5), 0.0).rgb + textureLod(u_src, v_uv + dir * (2.0 / 3.0 - 0.5), 0.0).rgb);
    vec3 b = a * 0.5 + 0.25 * (textureLod(u_src, v_uv - dir * 0.5, 0.0).rgb + textureLod(u_src, v_uv + dir * 0.5, 0.0).rgb);
    float lb = luma(b);
    o_color = vec4((lb < lo || lb > hi) ? a : b, m.a);
#endif
}";

    public const string SkyboxVertex = Header + @"
uniform mat4 u_invViewProj;
out vec3 v_dir;
void main() {
    vec2 p = vec2(float((gl_VertexID << 1) & 2), float(gl_VertexID & 2)) * 2.0 - 1.0;
    // The view direction at each corner; interpolated, it points through every pixel.
    vec4 a = u_invViewProj * vec4(p, -1.0, 1.0);
    vec4 b = u_invViewProj * vec4(p, 1.0, 1.0);
    v_dir = b.xyz / b.w - a.xyz / a.w;
    gl_Position = vec4(p, 1.0, 1.0);
}";

    public const string SkyboxFragment = Header + @"
in vec3 v_dir;
// CUBE: the sky from a cube map; otherwise a gradient with the sun.
uniform samplerCube u_cube;
uniform vec4 u_tint;
uniform float u_exposure;
uniform vec3 u_sky;
uniform vec3 u_horizon;
uniform vec3 u_ground;
uniform vec3 u_sunDir;
uniform vec3 u_sunColor;
out vec4 o_color;
void main() {
    vec3 d = normalize(v_dir);
    vec3 c;
#ifdef CUBE
    c = texture(u_cube, d).rgb * u_tint.rgb * 2.0 * u_exposure;
#else
    float y = d.y;
    c = y >= 0.0 ? mix(u_horizon, u_sky, sqrt(y)) : mix(u_horizon, u_ground, sqrt(-y));
    float sun = max(dot(d, -u_sunDir), 0.0);
    float s2 = sun * sun, s4 = s2 * s2, s8 = s4 * s4, s16 = s8 * s8;
    c += u_sunColor * (s16 * s8 * 0.25);
#endif
    o_color = vec4(c, 1.0);
}";

    public const string ImmediateVertex = Header + @"
layout(location = 0) in vec3 a_pos;
layout(location = 2) in vec2 a_uv;
layout(location = 3) in vec4 a_color;
uniform mat4 u_transform;
out vec2 v_uv;
out vec4 v_color;
void main() {
    v_uv = a_uv;
    v_color = a_color;
    gl_Position = u_transform * vec4(a_pos, 1.0);
}";

    public const string ImmediateFragment = Header + @"
in vec2 v_uv;
in vec4 v_color;
uniform sampler2D u_mainTex;
uniform vec4 u_color;
uniform int u_useVertexColor;
out vec4 o_color;
void main() {
    vec4 c = u_color * texture(u_mainTex, v_uv);
    if (u_useVertexColor != 0) c *= v_color;
    o_color = c;
}";
}
