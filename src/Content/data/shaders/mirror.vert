// The mirror experiment's quad: a reflection of the picture above its top edge, as in still water.
// Its component writes, before the camera draws, each vertex's own viewport point as the texture
// coordinate and a colour whose alpha is 1, but 0 at the vertex it follows down to the ground.
uniform float _MirrorTop; // the mesh's top edge, as a local height
out vec2 v_mirrored;
out float v_strength;
void main() {
    mat4 m = modelMatrix();
    vec4 top = u_viewProj * (m * vec4(a_pos.x, _MirrorTop, a_pos.z, 1.0));
    float t = top.y / top.w * 0.5 + 0.5;
    // The vertex's own point mirrored about the top edge's height on the screen.
    v_mirrored = vec2(a_uv.x, 2.0 * t - a_uv.y);
    v_strength = a_color.a;
    gl_Position = u_viewProj * (m * vec4(a_pos, 1.0));
}
