#version 330
// A soft shadow quad on the ground. The instance matrix carries the shadow's darkness in its unused
// last-row x, which is cleared before use.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
// A fixed place past raylib's vertex attributes, so no shader's instance matrix can land on a mesh's colours.
layout(location = 8) in mat4 instanceTransform;

uniform mat4 matViewProjection;

out vec2 fragTexCoord;   // from the blob's centre, -1 to 1 across it
out float fragStrength;

void main()
{
    mat4 m = instanceTransform;
    fragStrength = m[0][3];
    m[0][3] = 0.0;
    fragTexCoord = vertexTexCoord * 2.0 - 1.0;
    gl_Position = matViewProjection * m * vec4(vertexPosition, 1.0);
}
