#version 330

layout(location = 0) in vec3 position;
layout(location = 1) in vec2 uv;
layout(location = 2) in vec3 normal;
layout(location = 3) in vec4 color;
// Per instance: the object's local-to-world transform (four attribute slots, 4 to 7).
layout(location = 4) in mat4 model;

uniform mat4 viewProjection;
// Into the shadow map's picture: the light's view and projection.
uniform mat4 lightViewProjection;
// The main texture's scale (xy) and offset (zw).
uniform vec4 uvTransform;

out vec3 worldPosition;
out vec3 worldNormal;
out vec2 texCoord;
out vec4 vertexColor;
out vec4 lightPosition;
#ifdef MATTE
// The light's way, for the diffuse light at the vertices.
uniform vec3 lightDirection;
out float vertexDiffuse;
#endif

void main()
{
    vec4 world = model * vec4(position, 1.0);
    // The cofactor matrix is the inverse transpose up to a factor, so normals stay
    // perpendicular to stretched surfaces; the fragment shader normalises.
    mat3 m = mat3(model);
    worldNormal = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1])) * normal;
#ifdef MATTE
    vertexDiffuse = max(dot(normalize(worldNormal), -lightDirection), 0.0);
#endif
    worldPosition = world.xyz;
    // The game's v runs up from the bottom of a picture; textures are uploaded top row first.
    vec2 st = uv * uvTransform.xy + uvTransform.zw;
    texCoord = vec2(st.x, 1.0 - st.y);
    vertexColor = color;
    lightPosition = lightViewProjection * world;
    gl_Position = viewProjection * world;
}
