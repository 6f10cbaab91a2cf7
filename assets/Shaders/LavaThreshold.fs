#version 330
// A hot liquid: blobs merged into one body like water, with a bright skin inside the surface and a glow that
// fades out just beyond it, where the blobs' density falls below the cut-off.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _Color;
uniform float _Cutoff;
uniform vec4 _EdgeColor;
uniform vec4 _GlowColor;
uniform float _GlowReach;
out vec4 finalColor;

void main()
{
    float density = texture(texture0, fragTexCoord).a;
    float body = smoothstep(_Cutoff - 0.04, _Cutoff + 0.04, density);
    float rim = body * (1.0 - smoothstep(_Cutoff + 0.02, _Cutoff + 0.35, density));
    vec3 rgb = mix(_Color.rgb, _EdgeColor.rgb, rim * _EdgeColor.a);
    float glow = (1.0 - body) * smoothstep(_Cutoff - _GlowReach, _Cutoff, density) * _GlowColor.a;
    float a = body * _Color.a + glow;
    // the glow's colour where only the glow shows, the body's inside it
    vec3 outRgb = a > 0.0 ? (rgb * body * _Color.a + _GlowColor.rgb * glow) / a : rgb;
    finalColor = vec4(outRgb, a);
}
