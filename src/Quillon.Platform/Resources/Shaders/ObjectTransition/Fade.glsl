// Object fade: the snapshot (premultiplied by its capture over transparent black) scaled by the progress.
#pragma blend 1 10 0

#ifdef VERTEX
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 fragTexCoord;
out vec4 fragColor;

void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#endif

#ifdef FRAGMENT
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float _k = 1.0;
out vec4 finalColor;

void main()
{
    finalColor = texture(texture0, fragTexCoord) * clamp(_k, 0.0, 1.0);
}
#endif
