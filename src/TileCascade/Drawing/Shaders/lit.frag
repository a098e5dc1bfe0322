#version 330

in vec3 worldPosition;
in vec3 worldNormal;
in vec2 texCoord;
in vec4 vertexColor;

uniform sampler2D mainTexture;
uniform vec4 color;
uniform vec4 emission;
// The way the light shines, normalised.
uniform vec3 lightDirection;
// The light's colour times its intensity.
uniform vec3 lightColor;
uniform vec3 ambient;
uniform vec3 cameraPosition;

out vec4 fragColor;

// Emission is a glow for struck dominoes, not a light source: a third of it is plenty.
const float EMISSION = 0.35;
// A faint highlight lets the dominoes' faces read apart as they tip.
const float SPECULAR = 0.15;
const float SHININESS = 40.0;

void main()
{
    vec4 albedo = color * vertexColor * texture(mainTexture, texCoord);
    vec3 n = normalize(worldNormal);
    vec3 toLight = -lightDirection;
    float diffuse = max(dot(n, toLight), 0.0);
    vec3 toEye = normalize(cameraPosition - worldPosition);
    float highlight = diffuse > 0.0 ? SPECULAR * pow(max(dot(n, normalize(toLight + toEye)), 0.0), SHININESS) : 0.0;
    vec3 lit = albedo.rgb * (ambient + lightColor * diffuse) + lightColor * highlight + emission.rgb * EMISSION;
    fragColor = vec4(lit, albedo.a);
}
