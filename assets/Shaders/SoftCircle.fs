#version 330
// A round particle with a soft edge, drawn on a plain quad; used for the water density pass and for effects.
in vec2 fragTexCoord;
in vec4 fragColor;
out vec4 finalColor;

void main()
{
    vec2 p = fragTexCoord * 2.0 - 1.0;
    float r2 = dot(p, p);
    float a = clamp(1.0 - r2, 0.0, 1.0);
    finalColor = vec4(fragColor.rgb, a * a * fragColor.a);
}
