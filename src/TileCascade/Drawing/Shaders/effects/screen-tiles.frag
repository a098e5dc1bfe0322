#version 330

// The captured screen toppling away in big square tiles, row after row from the bottom (nearest the
// player) to the top, the wave leaning a little from left to right: each tile falls back about its
// lower edge like a domino, its top drawing in and darkening as it goes, and the new view shows
// where it stood. No disorder: a wave in order reads as meant, scattered specks as a fault.

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
// The picture's size in pixels, so that tiles stay square whatever the screen.
uniform float _Width;
uniform float _Height;
// How far the picture has gone: 0 all of it, 1 none.
uniform float _A;

out vec4 finalColor;

// Tiles across the screen, whatever its width.
const float COLUMNS = 6.0;
// How much of the run a tile's own fall takes; the rest staggers the tiles' starts. Short, so
// that only a few rows are falling at once and the wave has a clear front.
const float SPAN = 0.22;
// The share of the stagger that runs across a row rather than up the screen.
const float LEAN = 0.2;
// How much narrower a tile's top edge looks once it lies flat, away from the viewer.
const float NARROW = 0.25;
// How dark a falling tile's shadow is at its foot.
const float SHADOW = 0.35;
const float HALF_PI = 1.5707963;

void main()
{
    vec2 size = vec2(max(_Width, 1.0), max(_Height, 1.0));
    float side = size.x / COLUMNS;
    vec2 px = fragTexCoord * size;
    vec2 id = floor(px / side);
    // Across the tile from −0.5 to 0.5, and up it from its lower edge, 0, to its top, 1.
    vec2 local = fract(px / side);
    float x = local.x - 0.5, up = 1.0 - local.y;
    float rows = ceil(size.y / side);
    float order = clamp((1.0 - (id.y + 0.5) / rows) * (1.0 - LEAN) + (id.x + 0.5) / COLUMNS * LEAN, 0.0, 1.0);
    float p = clamp((_A - order * (1.0 - SPAN)) / SPAN, 0.0, 1.0);
    // Eased in, so a tile lets go gently and then drops.
    float fall = p * p * HALF_PI;
    float height = cos(fall);
    // The fade takes the last of the fall, so that no sliver of a tile is left lying.
    float fade = 1.0 - smoothstep(0.88, 1.0, p);
    float along = up / max(height, 0.001);
    float width = 1.0 - NARROW * sin(fall) * min(along, 1.0);
    if (up >= height || abs(x) >= 0.5 * width)
    {
        // Where a falling tile stood, its shadow lies on the new view, deepest at its foot.
        float shadow = SHADOW * sin(fall) * fade * (1.0 - smoothstep(height, 1.001, up)) * step(abs(x), 0.5);
        if (shadow < 0.004)
            discard;
        finalColor = vec4(0.0, 0.0, 0.0, fragColor.a * shadow);
        return;
    }
    vec2 from = vec2(x / width + 0.5, 1.0 - along);
    vec3 picture = texture(texture0, (id + from) * side / size).rgb;
    // Its top, tipped furthest from the light, darkens most; a fine dark edge sets a falling tile
    // off from the ones still standing.
    float edge = min(0.5 * width - abs(x), height - up) * side;
    float shade = (1.0 - 0.35 * sin(fall) * along) * (1.0 - 0.25 * (1.0 - smoothstep(0.0, 1.5, edge)) * step(0.001, p));
    finalColor = vec4(picture * shade, fragColor.a * fade);
}
