#version 330

in vec2 texCoord;
in vec4 vertexColor;

uniform sampler2D mainTexture;
uniform vec4 color;

out vec4 fragColor;

void main()
{
    fragColor = color * vertexColor * texture(mainTexture, texCoord);
}
