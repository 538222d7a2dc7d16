// A ring spreads from the centre: inside it the new scene, on it a ripple that bends both pictures.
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
uniform float ratio = 1.0;
out vec4 finalColor;

void main()
{
    float k = clamp(progress, 0.0, 1.0);
    vec2 d = fragTexCoord - 0.5;
    d.x *= ratio;
    float r = length(d);
    // Far enough at the end to pass the corners of any screen up to 3:1.
    float front = k * 1.8;
    float wave = exp(-pow((r - front) * 12.0, 2.0)) * (1.0 - k);
    vec2 offset = (r > 0.0 ? d / r : vec2(0.0)) * wave * 0.04;
    offset.x /= max(ratio, 0.001);
    vec3 from = texture(texture0, fragTexCoord + offset).rgb;
    vec3 to = texture(_ToTexture, fragTexCoord + offset).rgb;
    float inside = 1.0 - smoothstep(front - 0.1, front, r);
    finalColor = vec4(mix(from, to, k >= 1.0 ? 1.0 : inside), 1.0);
}
#endif
