#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
// A fixed place past raylib's vertex attributes, so no shader's instance matrix can land on a mesh's colours.
layout(location = 8) in mat4 instanceTransform;

uniform mat4 matViewProjection;

out vec2 fragTexCoord;
out vec4 fragColor;

void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = matViewProjection * instanceTransform * vec4(vertexPosition, 1.0);
}
