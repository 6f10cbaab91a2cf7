#version 330
// One pass of a 9-tap box-and-cross blur; _BlurSize is the reach in source pixels.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform float _BlurSize;
uniform vec2 _TexelSize;
out vec4 finalColor;

void main()
{
    vec2 d = _TexelSize * max(_BlurSize, 0.0) * 0.25;
    vec4 sum = texture(texture0, fragTexCoord) * 4.0;
    sum += texture(texture0, fragTexCoord + vec2( d.x, 0.0)) * 2.0;
    sum += texture(texture0, fragTexCoord + vec2(-d.x, 0.0)) * 2.0;
    sum += texture(texture0, fragTexCoord + vec2(0.0,  d.y)) * 2.0;
    sum += texture(texture0, fragTexCoord + vec2(0.0, -d.y)) * 2.0;
    sum += texture(texture0, fragTexCoord + d);
    sum += texture(texture0, fragTexCoord - d);
    sum += texture(texture0, fragTexCoord + vec2(d.x, -d.y));
    sum += texture(texture0, fragTexCoord + vec2(-d.x, d.y));
    finalColor = (sum / 16.0) * fragColor;
}
