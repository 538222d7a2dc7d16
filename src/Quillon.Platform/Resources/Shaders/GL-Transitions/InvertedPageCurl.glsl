// The old picture is lifted from the bottom-right corner and folded back over itself towards the top-left,
// showing its pale back and the new scene underneath.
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
    vec2 dir = vec2(-0.70710678, 0.70710678);
    // Distance from the lifted corner along the diagonal, and where the fold lies.
    float s = dot(fragTexCoord - vec2(1.0, 0.0), dir);
    float fold = k * 1.6142136;
    vec3 to = texture(_ToTexture, fragTexCoord).rgb;
    if (s < fold)
    {
        // Under the lifted page: the new scene, shaded near the fold.
        float shade = 1.0 - 0.35 * (1.0 - smoothstep(0.0, 0.08, fold - s)) * (1.0 - k);
        finalColor = vec4(to * shade, 1.0);
        return;
    }
    vec2 back = fragTexCoord + 2.0 * (fold - s) * dir;
    if (s < 2.0 * fold && back.x >= 0.0 && back.x <= 1.0 && back.y >= 0.0 && back.y <= 1.0)
    {
        vec3 page = texture(texture0, back).rgb;
        float light = 0.75 + 0.25 * smoothstep(fold, 2.0 * fold, s);
        finalColor = vec4(mix(page, vec3(1.0), 0.6) * light, 1.0);
        return;
    }
    finalColor = vec4(texture(texture0, fragTexCoord).rgb, 1.0);
}
#endif
