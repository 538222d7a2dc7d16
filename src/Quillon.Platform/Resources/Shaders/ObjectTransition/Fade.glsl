// Object fade: the snapshot (premultiplied by its capture over transparent black) scaled by the progress.
#pragma blend 1 10 0

#include "Common/SpriteVertex"

#ifdef FRAGMENT
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float _k = 1.0;
out vec4 finalColor;

void main()
{
    finalColor = texture(texture0, fragTexCoord) * clamp(_k, 0.0, 1.0);
}
#endif
