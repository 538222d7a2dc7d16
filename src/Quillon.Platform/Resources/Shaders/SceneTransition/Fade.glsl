// Full-screen fade: the old picture turns into the colour by half way, then the colour clears off the new scene.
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
uniform float _k = 0.0;
uniform vec4 _Color = vec4(0.0, 0.0, 0.0, 1.0);
out vec4 finalColor;

void main()
{
    float k = clamp(_k, 0.0, 1.0);
    vec3 old = texture(texture0, fragTexCoord).rgb;
    if (k < 0.5)
        finalColor = vec4(mix(old, _Color.rgb, k * 2.0), 1.0);
    else
        finalColor = vec4(_Color.rgb, (1.0 - k) * 2.0);
}
#endif
