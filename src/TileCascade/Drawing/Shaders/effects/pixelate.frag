#version 330

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
// The picture's size in pixels, and the side of one big pixel.
uniform vec2 sourceSize;
uniform float _PixelSize;

out vec4 finalColor;

void main()
{
    vec2 block = vec2(max(_PixelSize, 1.0)) / sourceSize;
    // Each block takes the colour at its middle.
    vec2 uv = (floor(fragTexCoord / block) + 0.5) * block;
    finalColor = vec4(texture(texture0, uv).rgb, 1.0);
}
