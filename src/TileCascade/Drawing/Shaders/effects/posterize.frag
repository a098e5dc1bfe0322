#version 330

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
// Shades kept in each colour channel.
uniform float _Levels;

out vec4 finalColor;

void main()
{
    float levels = max(_Levels, 2.0);
    vec4 c = texture(texture0, fragTexCoord);
    // Rounded rather than floored, so that the darkest and brightest shades survive.
    finalColor = vec4(floor(c.rgb * (levels - 1.0) + 0.5) / (levels - 1.0), 1.0);
}
