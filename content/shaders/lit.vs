#version 330
// Lit surfaces, drawn instanced: one model matrix per instance.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
// A fixed place past raylib's vertex attributes, so no shader's instance matrix can land on a mesh's colours.
layout(location = 8) in mat4 instanceTransform;

uniform mat4 matViewProjection;

out vec3 fragPosition;
out vec2 fragTexCoord;
out vec3 fragNormal;
out vec4 fragColor;

void main()
{
    vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
    // Objects scale uniformly (their shapes carry any stretch in the mesh), so the model matrix turns normals
    // right; an inverse per vertex costs too much under software GL.
    mat3 normalMatrix = mat3(instanceTransform);
    fragNormal = normalize(normalMatrix * vertexNormal);
    fragPosition = world.xyz;
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = matViewProjection * world;
}
