// Zooms into the old picture while the new scene comes through.
#pragma blend 1 0 0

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
uniform sampler2D _ToTexture;
uniform float progress = 0.0;
out vec4 finalColor;

void main()
{
    float k = clamp(progress, 0.0, 1.0);
    float scale = 1.0 + 3.0 * k * k;
    vec3 from = texture(texture0, 0.5 + (fragTexCoord - 0.5) / scale).rgb;
    vec3 to = texture(_ToTexture, fragTexCoord).rgb;
    finalColor = vec4(mix(from, to, smoothstep(0.3, 1.0, k)), 1.0);
}
#endif
