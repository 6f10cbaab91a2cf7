#version 330
// Full-screen curtain: a soft diagonal wipe. _Threshold 0 shows the picture, 1 covers it completely.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float _Threshold;
out vec4 finalColor;

void main()
{
    vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    // 0..1 along the diagonal, with a little noise-free wave so the edge reads as a curtain
    float along = (fragTexCoord.x + (1.0 - fragTexCoord.y)) * 0.5;
    along += 0.03 * sin(fragTexCoord.x * 25.0);
    float edge = 0.06;
    // stretch the range so 0 leaves nothing and 1 leaves nothing uncovered, edge included
    float t = _Threshold * (1.0 + 2.0 * edge + 0.06) - edge - 0.03;
    float cover = 1.0 - smoothstep(t - edge, t + edge, along);
    if (_Threshold <= 0.0) cover = 0.0;
    if (_Threshold >= 1.0) cover = 1.0;
    finalColor = vec4(texel.rgb, texel.a * cover);
}
