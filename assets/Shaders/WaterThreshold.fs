#version 330
// Merges soft particle blobs into one body of liquid: coverage above the cut-off becomes solid colour.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _Color;
uniform float _Cutoff;
uniform vec4 _EdgeColor;
out vec4 finalColor;

void main()
{
    float density = texture(texture0, fragTexCoord).a;
    float body = smoothstep(_Cutoff - 0.04, _Cutoff + 0.04, density);
    // outside the body nothing changes: skipping the blend there spares most of the box on a software GL
    if (body <= 0.0) discard;
    // a lighter band just inside the surface, fading inwards, so the body reads as liquid and not as gel; thin
    // streams, where the density never climbs far past the cut-off, stay light all through
    float rim = body * (1.0 - smoothstep(_Cutoff + 0.02, _Cutoff + 0.30, density));
    vec3 rgb = mix(_Color.rgb, _EdgeColor.rgb, rim * _EdgeColor.a);
    finalColor = vec4(rgb, body * _Color.a);
}
