// The scrolling image: texture coordinates narrowed by a perspective, repeated by a scale and moved by an
// offset, wrapped in the shader (the picture itself clamps). Its colour is the sprite's own, since the scroll
// takes no layer tint. Blend keywords as the image shader.
#pragma blend 5 10 0

#include "Common/SpriteVertex"

#ifdef FRAGMENT
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _Color = vec4(1.0);
uniform float _Saturation = 1.0;
// Widths of the bottom, left, top and right edges (1 = no narrowing).
uniform vec4 _Perspective = vec4(1.0);
uniform vec4 _Scale = vec4(1.0, 1.0, 0.0, 0.0);
uniform vec4 _Offset = vec4(0.0);
out vec4 finalColor;

void main()
{
    vec2 uv = fragTexCoord;
    float across = max(mix(_Perspective.x, _Perspective.z, uv.y), 0.001);
    float down = max(mix(_Perspective.y, _Perspective.w, uv.x), 0.001);
    uv = vec2((uv.x - 0.5) / across + 0.5, (uv.y - 0.5) / down + 0.5);
    uv = fract(uv * _Scale.xy + _Offset.xy);
    vec4 c = texture(texture0, uv) * fragColor * _Color;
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
