#version 330

in vec3 worldPosition;
#ifdef MATTE
in float vertexDiffuse;
#else
in vec3 worldNormal;
#endif
in vec2 texCoord;
in vec4 vertexColor;
in vec4 lightPosition;

uniform sampler2D mainTexture;
uniform vec4 color;
uniform vec4 emission;
// The way the light shines, normalised.
uniform vec3 lightDirection;
// The light's colour times its intensity.
uniform vec3 lightColor;
uniform vec3 ambient;
uniform vec3 cameraPosition;
uniform sampler2DShadow shadowMap;
// The shadow's strength (0: no shadows).
uniform float shadow;
// What things fade into with distance: the sky behind them, from its horizon colour at the bottom
// of the picture to its top colour at the top; and the distances where the fade begins and is
// whole, and the picture's height in pixels.
uniform vec3 fogColor;
uniform vec3 skyColor;
uniform vec3 fog;

out vec4 fragColor;

// Emission is a glow for struck dominoes, not a light source: a third of it is plenty.
const float EMISSION = 0.35;
// A faint highlight lets the dominoes' faces read apart as they tip.
const float SPECULAR = 0.15;
const float SHININESS = 40.0;

// How much of the light reaches this point, 0 … 1: the four nearest texels of the shadow map
// compared with the point's depth and blended by where the point falls between them (the comparing
// sampler does both in one read), so that an edge shades smoothly from one texel to the next
// instead of in steps.
float light()
{
    if (shadow <= 0.0)
        return 1.0;
    vec3 p = lightPosition.xyz / lightPosition.w * 0.5 + 0.5;
    vec2 edge = abs(p.xy - 0.5) * 2.0;
    float reach = max(edge.x, edge.y);
    if (reach >= 1.0 || p.z >= 1.0)
        return 1.0;
    // A texel's depth stands for its whole square; a little slack keeps lit surfaces from shadowing themselves.
    float lit = texture(shadowMap, vec3(p.xy, p.z - 0.0005));
    // Shadows fade out towards the edge of the map rather than stop at a line.
    float fade = 1.0 - smoothstep(0.8, 1.0, reach);
    return 1.0 - shadow * fade * (1.0 - lit);
}

void main()
{
#ifdef TEXTURED
    vec4 albedo = color * vertexColor * texture(mainTexture, texCoord);
#else
    vec4 albedo = color * vertexColor;
#endif
#ifdef MATTE
    float diffuse = vertexDiffuse;
    if (diffuse > 0.0)
        diffuse *= light();
    float away = length(cameraPosition - worldPosition);
    vec3 lit = albedo.rgb * (ambient + lightColor * diffuse) + emission.rgb * EMISSION;
#else
    vec3 n = normalize(worldNormal);
    vec3 toLight = -lightDirection;
    float diffuse = max(dot(n, toLight), 0.0);
    if (diffuse > 0.0)
        diffuse *= light();
    vec3 eye = cameraPosition - worldPosition;
    float away = length(eye);
    vec3 toEye = eye / max(away, 0.0001);
    float highlight = diffuse > 0.0 ? SPECULAR * pow(max(dot(n, normalize(toLight + toEye)), 0.0), SHININESS) : 0.0;
    vec3 lit = albedo.rgb * (ambient + lightColor * diffuse) + lightColor * highlight + emission.rgb * EMISSION;
#endif
    // Where the light would take a colour past white, it is scaled back whole rather than clipped
    // channel by channel, which would turn a lit orange or coral yellow.
    lit /= max(1.0, max(lit.r, max(lit.g, lit.b)));
    float haze = fog.y > fog.x ? smoothstep(fog.x, fog.y, away) : 0.0;
    vec3 sky = mix(fogColor, skyColor, clamp(gl_FragCoord.y / fog.z, 0.0, 1.0));
    fragColor = vec4(mix(lit, sky, haze), albedo.a);
}
