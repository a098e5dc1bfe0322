#version 330

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
// The last picture this pass put out.
uniform sampler2D _PrevFrame;
// How much of the last picture lingers in this one, 0 … 1.
uniform float _Fade;

out vec4 finalColor;

void main()
{
    vec3 now = texture(texture0, fragTexCoord).rgb;
    // The last output is stored the right way up, like this frame's picture.
    vec3 before = texture(_PrevFrame, fragTexCoord).rgb;
    finalColor = vec4(mix(now, before, clamp(_Fade, 0.0, 0.95)), 1.0);
}
