#version 330
// Inverted hull: the mesh pushed out along its normals and drawn with front faces culled.
in vec3 vertexPosition;
in vec3 vertexNormal;
// A fixed place past raylib's vertex attributes, so no shader's instance matrix can land on a mesh's colours.
layout(location = 8) in mat4 instanceTransform;

uniform mat4 matViewProjection;
uniform float outlineWidth;

void main()
{
    vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
    mat3 normalMatrix = mat3(instanceTransform);
    world.xyz += normalize(normalMatrix * vertexNormal) * outlineWidth;
    gl_Position = matViewProjection * world;
}
