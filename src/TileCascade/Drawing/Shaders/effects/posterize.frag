#version 330

// Posterizes by lightness and tint rather than channel by channel: rounding red, green and blue
// each on its own splits a near-grey surface into patches of teal and lilac wherever its channels
// straddle different steps. Here the lightness takes one of a few shades, and the colour's tint
// (each channel against the lightness, which shading leaves alone) one of a few steps, no tint
// being one of them: greys stay grey, and a surface keeps one hue however it is lit.

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
// Shades of lightness kept.
uniform float _Levels;
// The step between the tints kept, in each channel against the lightness; a tint less than this
// far from grey all told comes out grey, so that a surface meant as grey, a little warm or cool,
// does not go over to a colour.
uniform float _TintStep;

out vec4 finalColor;

const vec3 LUMA = vec3(0.299, 0.587, 0.114);

void main()
{
    float levels = max(_Levels, 2.0);
    float step = max(_TintStep, 0.01);
    vec3 c = texture(texture0, fragTexCoord).rgb;
    float y = dot(c, LUMA);
    // Rounded rather than floored, so that the darkest and brightest shades survive.
    float shade = floor(y * (levels - 1.0) + 0.5) / (levels - 1.0);
    vec3 tint = (y > 0.002 ? c / y : vec3(1.0)) - 1.0;
    tint = length(tint) < step ? vec3(0.0) : floor(tint / step + 0.5) * step;
    tint = max(tint + 1.0, 0.0);
    finalColor = vec4(clamp(tint * (shade / max(dot(tint, LUMA), 0.001)), 0.0, 1.0), 1.0);
}
