#version 330
// Full-screen curtain: a diagonal wipe from the bottom-left corner with a soft edge.
// _Threshold 0 shows the picture, 1 covers it completely.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform float _Threshold;
out vec4 finalColor;

void main()
{
    vec4 texel = texture(texture0, fragTexCoord) * fragColor;
    // 0 at the bottom-left corner, 1 at the top-right (texture rows run top to bottom)
    float along = (fragTexCoord.x + (1.0 - fragTexCoord.y)) * 0.5;
    float edge = 0.02;
    // stretched so the soft edge is fully off the picture at both ends
    float t = clamp(_Threshold, 0.0, 1.0) * (1.0 + 2.0 * edge) - edge;
    float cover = 1.0 - smoothstep(t - edge, t + edge, along);
    finalColor = vec4(texel.rgb, texel.a * cover);
}
