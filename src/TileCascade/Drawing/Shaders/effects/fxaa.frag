#version 330

// Fast approximate anti-aliasing on the way to the screen: where the brightness changes sharply the
// pixel is blended along the edge instead of across it. One pass, nine reads a pixel, five of them unfiltered.

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec2 sourceSize;

out vec4 finalColor;

const float REDUCE_MIN = 1.0 / 128.0;
const float REDUCE_MUL = 1.0 / 8.0;
const float SPAN_MAX = 8.0;

float luma(vec3 c)
{
    return dot(c, vec3(0.299, 0.587, 0.114));
}

void main()
{
    vec2 texel = 1.0 / sourceSize;
    vec2 uv = fragTexCoord;
    // The neighbours lie on whole texels: fetched unfiltered, each costs the software renderer a
    // quarter of a filtered read. At the picture's border the nearest texel stands in for the missing one.
    ivec2 at = ivec2(uv * sourceSize);
    ivec2 last = ivec2(sourceSize) - 1;
    vec3 nw = texelFetch(texture0, clamp(at + ivec2(-1, -1), ivec2(0), last), 0).rgb;
    vec3 ne = texelFetch(texture0, clamp(at + ivec2(1, -1), ivec2(0), last), 0).rgb;
    vec3 sw = texelFetch(texture0, clamp(at + ivec2(-1, 1), ivec2(0), last), 0).rgb;
    vec3 se = texelFetch(texture0, clamp(at + ivec2(1, 1), ivec2(0), last), 0).rgb;
    vec4 centre = texelFetch(texture0, at, 0);
    float lNw = luma(nw), lNe = luma(ne), lSw = luma(sw), lSe = luma(se), lM = luma(centre.rgb);
    float lMin = min(lM, min(min(lNw, lNe), min(lSw, lSe)));
    float lMax = max(lM, max(max(lNw, lNe), max(lSw, lSe)));
    vec2 dir = vec2(-((lNw + lNe) - (lSw + lSe)), (lNw + lSw) - (lNe + lSe));
    float reduce = max((lNw + lNe + lSw + lSe) * 0.25 * REDUCE_MUL, REDUCE_MIN);
    float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
    dir = clamp(dir * scale, vec2(-SPAN_MAX), vec2(SPAN_MAX)) * texel;
    vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
    vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
    float lB = luma(b);
    vec3 smoothed = (lB < lMin || lB > lMax) ? a : b;
    finalColor = vec4(smoothed, centre.a) * fragColor;
}
