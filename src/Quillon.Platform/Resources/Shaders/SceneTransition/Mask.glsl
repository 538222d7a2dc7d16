// Full-screen mask: the old picture goes first where the mask is dark, last where it is bright; the softness
// widens the edge.
#pragma blend 5 10 0

#ifdef VERTEX
in vec3 vertexPosition;
in vec2 vertexTexCoord;
out vec2 fragTexCoord;

void main()
{
    // The quad's corners are clip-space corners: it covers the target whatever the camera.
    fragTexCoord = vertexTexCoord;
    gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
}
#endif

#ifdef FRAGMENT
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform sampler2D _MaskTex;
uniform float _Soft = 0.0;
uniform float _k = 0.0;
out vec4 finalColor;

void main()
{
    float k = clamp(_k, 0.0, 1.0);
    float soft = max(_Soft, 0.001);
    float edge = k * (1.0 + soft);
    float m = dot(texture(_MaskTex, fragTexCoord).rgb, vec3(0.299, 0.587, 0.114));
    finalColor = vec4(texture(texture0, fragTexCoord).rgb, smoothstep(edge - soft, edge, m));
}
#endif
