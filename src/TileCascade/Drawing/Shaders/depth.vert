#version 330

layout(location = 0) in vec3 position;
// Per instance: the object's local-to-world transform, in the same slots as the scene's shader.
layout(location = 4) in mat4 model;

uniform mat4 viewProjection;

void main()
{
    gl_Position = viewProjection * model * vec4(position, 1.0);
}
