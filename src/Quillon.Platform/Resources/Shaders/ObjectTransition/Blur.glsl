// Object blur: the snapshot comes into focus and view together; at 0 it is spread wide and invisible.
#pragma blend 1 10 0

#include "Common/SpriteVertex"

#ifdef FRAGMENT
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float _k = 1.0;
out vec4 finalColor;

void main()
{
    float k = clamp(_k, 0.0, 1.0);
    vec2 texel = 1.0 / vec2(textureSize(texture0, 0));
    vec2 r = texel * (1.0 - k) * 12.0;
    vec4 sum = vec4(0.0);
    float weight = 0.0;
    for (int y = -2; y <= 2; y++)
    {
        for (int x = -2; x <= 2; x++)
        {
            float w = 1.0 / (1.0 + float(x * x + y * y));
            sum += texture(texture0, fragTexCoord + vec2(float(x), float(y)) * r * 0.5) * w;
            weight += w;
        }
    }
    finalColor = sum / weight * k;
}
#endif
