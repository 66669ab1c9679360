// The grabbed opaque picture (_MainTex) read at the mirrored point, fading out towards the vertex
// whose alpha is 0, tinted by the material's colour.
in vec2 v_mirrored;
in float v_strength;
uniform sampler2D u_mainTex;
uniform vec4 u_color;
uniform vec4 u_tint;
out vec4 o_color;
void main() {
    vec4 reflected = texture(u_mainTex, clamp(v_mirrored, 0.0, 1.0));
    o_color = vec4(reflected.rgb * u_color.rgb * u_tint.rgb, u_color.a * u_tint.a * clamp(v_strength, 0.0, 1.0));
}
