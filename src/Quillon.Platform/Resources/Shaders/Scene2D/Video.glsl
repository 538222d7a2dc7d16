// The scene's video shader: the frame tinted by the material colour, alpha blended. With SEPARATE_ALPHA the
// frame holds the colour picture and a grey alpha picture side by side: _AlphaOffset.xy is the colour
// picture's share of the frame and .zw the alpha picture's offset from it, right and down in the picture.
// Textures keep the bottom row first, so "down" is towards v = 0.
#pragma blend 5 10 0

#include "Common/SpriteVertex"

#ifdef FRAGMENT
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _Color = vec4(1.0);
uniform float _Saturation = 1.0;
uniform vec4 _AlphaOffset = vec4(1.0, 1.0, 0.0, 0.0);
out vec4 finalColor;

void main()
{
#ifdef SEPARATE_ALPHA
    vec2 colourUv = fragTexCoord * _AlphaOffset.xy + vec2(0.0, 1.0 - _AlphaOffset.y);
    vec4 t = vec4(texture(texture0, colourUv).rgb, texture(texture0, colourUv + vec2(_AlphaOffset.z, -_AlphaOffset.w)).g);
#else
    vec4 t = vec4(texture(texture0, fragTexCoord).rgb, 1.0);
#endif
    vec4 c = vec4(t.rgb * _Color.rgb, t.a * _Color.a * fragColor.a);
    float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));
    c.rgb = mix(vec3(grey), c.rgb, _Saturation);
    finalColor = c;
}
#endif
