// Particles drawn from one prebuilt mesh of quads: each quad's z is its slot in the three uniform arrays.
// A: half size and centre; B: texture rectangle in atlas pixels (w, h, x, y, from the top-left);
// C: rotation, blend (1 normal, 0 additive), colour packed as R + 256 G + 65536 B, alpha.
// Output is premultiplied, so blend 0 (alpha written as 0) adds the colour instead of covering.
#pragma blend 1 10 0

#ifdef VERTEX
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 mvp;
uniform sampler2D texture0;
uniform vec4 _BufferA[170];
uniform vec4 _BufferB[170];
uniform vec4 _BufferC[170];
out vec2 fragTexCoord;
out vec4 fragColor;
out float fragBlend;

void main()
{
    int i = int(vertexPosition.z + 0.5);
    vec4 a = _BufferA[i];
    vec4 b = _BufferB[i];
    vec4 c = _BufferC[i];
    vec2 corner = vertexPosition.xy * a.xy;
    float s = sin(c.x);
    float k = cos(c.x);
    vec2 p = vec2(corner.x * k - corner.y * s, corner.x * s + corner.y * k) + a.zw;
    vec2 size = vec2(textureSize(texture0, 0));
    vec2 px = vec2(b.z + vertexTexCoord.x * b.x, b.w + (1.0 - vertexTexCoord.y) * b.y);
    // Textures are stored bottom row first; atlas rows count from the top.
    fragTexCoord = vec2(px.x / size.x, 1.0 - px.y / size.y);
    float code = c.z;
    vec3 rgb = vec3(mod(code, 256.0), mod(floor(code / 256.0), 256.0), floor(code / 65536.0)) / 255.0;
    fragColor = vec4(rgb, c.w);
    fragBlend = c.y;
    gl_Position = mvp * vec4(p, 0.0, 1.0);
}
#endif

#ifdef FRAGMENT
in vec2 fragTexCoord;
in vec4 fragColor;
in float fragBlend;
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
    finalColor = vec4(c.rgb * c.a, c.a * fragBlend);
}
#endif
