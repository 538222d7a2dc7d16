// Full-screen blend: the old picture fades off the new scene.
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
out vec4 finalColor;

void main()
{
    finalColor = vec4(texture(texture0, fragTexCoord).rgb, 1.0 - clamp(_k, 0.0, 1.0));
}
#endif
