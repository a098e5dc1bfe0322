#version 330

in vec3 worldPosition;
in vec2 texCoord;
in vec4 vertexColor;

uniform sampler2D mainTexture;
uniform vec4 color;
uniform vec3 cameraPosition;
// What things fade into with distance: the sky behind them, from its horizon colour at the bottom
// of the picture to its top colour at the top; and the distances where the fade begins and is
// whole, and the picture's height in pixels.
uniform vec3 fogColor;
uniform vec3 skyColor;
uniform vec3 fog;

out vec4 fragColor;

void main()
{
#ifdef TEXTURED
    vec4 c = color * vertexColor * texture(mainTexture, texCoord);
#else
    vec4 c = color * vertexColor;
#endif
    float haze = fog.y > fog.x ? smoothstep(fog.x, fog.y, length(cameraPosition - worldPosition)) : 0.0;
    vec3 sky = mix(fogColor, skyColor, clamp(gl_FragCoord.y / fog.z, 0.0, 1.0));
    fragColor = vec4(mix(c.rgb, sky, haze), c.a);
}
