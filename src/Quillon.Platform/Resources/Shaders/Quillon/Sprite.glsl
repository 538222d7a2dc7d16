// The sprite shader: texture x vertex colour x _Color. The blend keywords shape the colour for the
// fixed-function factors each blend mode sets, so that transparent texels leave the destination alone.
#pragma blend 5 10 0

#include "Common/SpriteVertex"

#ifdef FRAGMENT
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _Color = vec4(1.0);
uniform float _Saturation = 1.0;
out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * fragColor * _Color;
#ifdef SATURATION
    float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));
    c.rgb = mix(vec3(grey), c.rgb, _Saturation);
#endif
#if defined(BLEND_DARKEN) || defined(BLEND_COLOR_DODGE) || defined(BLEND_OVERLAY2) || defined(BLEND_SOFT_LIGHT2) || defined(BLEND_HARD_LIGHT2) || defined(BLEND_VIVID_LIGHT)
    // Destination-multiplying and minimum modes: a transparent texel must come out white.
    c.rgb = mix(vec3(1.0), c.rgb, c.a);
#elif defined(BLEND_COLOR_BURN) || defined(BLEND_VIVID_LIGHT2)
    // One / one minus source colour: inverted and weighted by coverage.
    c.rgb = (vec3(1.0) - c.rgb) * c.a;
#elif defined(BLEND_MULTIPLY) || defined(BLEND_LIGHTEN) || defined(BLEND_LINEAR_BURN) || defined(BLEND_OVERLAY) || defined(BLEND_SOFT_LIGHT) || defined(BLEND_HARD_LIGHT) || defined(BLEND_LINEAR_LIGHT) || defined(BLEND_LINEAR_LIGHT2)
    // Additive-style and destination-colour modes: premultiplied, so transparent texels add nothing.
    c.rgb *= c.a;
#endif
    finalColor = c;
}
#endif
