#version 330
// Flat colour plus an emission glow (enabled by the _EMISSION keyword).
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _EmissionColor;
uniform float _EMISSION; // 1 while the keyword is enabled
out vec4 finalColor;

void main()
{
    vec4 base = texture(texture0, fragTexCoord) * fragColor;
    vec3 glow = _EmissionColor.rgb * _EMISSION;
    finalColor = vec4(min(base.rgb + glow, vec3(1.0)), base.a);
}
