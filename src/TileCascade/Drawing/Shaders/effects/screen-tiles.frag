#version 330

// The captured screen breaking away in square tiles: each tile shrinks towards its centre and fades,
// the bottom rows (nearest the player) first, with a little disorder so the rows do not go as lines.

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
// The picture's size in pixels, so that tiles stay square whatever the screen.
uniform float _Width;
uniform float _Height;
// How far the picture has gone: 0 all of it, 1 none.
uniform float _A;

out vec4 finalColor;

// A tile's side in pixels at 540 × 960.
const float TILE = 54.0;
// How much of the run a tile's own shrinking takes; the rest staggers the tiles' starts.
const float SPAN = 0.45;

float hash(vec2 p)
{
    return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453);
}

void main()
{
    vec2 size = vec2(max(_Width, 1.0), max(_Height, 1.0));
    float side = TILE * max(size.x / 540.0, 0.5);
    vec2 px = fragTexCoord * size;
    vec2 id = floor(px / side);
    vec2 local = fract(px / side) - 0.5;
    float rows = ceil(size.y / side);
    float order = clamp((1.0 - (id.y + 0.5) / rows) * 0.75 + hash(id) * 0.25, 0.0, 1.0);
    float p = clamp((_A - order * (1.0 - SPAN)) / SPAN, 0.0, 1.0);
    float keep = 1.0 - p;
    // Eased, so a tile lets go gently and then drops away.
    float scale = keep * keep * (3.0 - 2.0 * keep);
    if (max(abs(local.x), abs(local.y)) >= 0.5 * scale - 0.001)
        discard;
    vec2 from = (id + 0.5 + local / max(scale, 0.001)) * side / size;
    vec3 picture = texture(texture0, from).rgb;
    // A shrinking tile catches a little light at its rim, which reads it apart from its neighbours.
    float rim = smoothstep(0.5 * scale - 2.0 / side, 0.5 * scale, max(abs(local.x), abs(local.y))) * p;
    picture = mix(picture, vec3(1.0), 0.35 * rim);
    finalColor = vec4(picture, fragColor.a * (1.0 - p * p));
}
