// A panel with rounded corners: coverage from the distance to the rounded rectangle, in pixels.
#pragma blend 5 10 0

#include "Common/SpriteVertex"

#ifdef FRAGMENT
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _Color = vec4(1.0);
uniform float _Width = 100.0;
uniform float _Height = 100.0;
uniform float _Radius = 0.0;
out vec4 finalColor;

void main()
{
    vec2 size = vec2(_Width, _Height);
    vec2 hs = size * 0.5;
    vec2 q = abs(fragTexCoord * size - hs) - (hs - vec2(_Radius));
    float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - _Radius;
    float coverage = clamp(0.5 - d, 0.0, 1.0);
    vec4 c = texture(texture0, fragTexCoord) * fragColor * _Color;
    finalColor = vec4(c.rgb, c.a * coverage);
}
#endif
