// Object wipe: the snapshot shows up to a soft edge that sweeps along _direction as the progress grows
// ((1, 0) from the left, (-1, 0) from the right, (0, 1) from the bottom).
#pragma blend 1 10 0

#include "Common/SpriteVertex"

#ifdef FRAGMENT
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float _k = 1.0;
uniform vec4 _direction = vec4(1.0, 0.0, 0.0, 0.0);
out vec4 finalColor;

void main()
{
    const float edge = 0.05;
    float k = clamp(_k, 0.0, 1.0);
    float s = dot(fragTexCoord - vec2(0.5), _direction.xy) + 0.5;
    float shown = clamp((k * (1.0 + edge) - s) / edge, 0.0, 1.0);
    finalColor = texture(texture0, fragTexCoord) * shown;
}
#endif
