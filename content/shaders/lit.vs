#version 330
// Lit surfaces, drawn instanced: one model matrix per instance.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
// A fixed place past raylib's vertex attributes, so no shader's instance matrix can land on a mesh's colours.
layout(location = 8) in mat4 instanceTransform;

uniform mat4 matViewProjection;

#if defined(UNTEXTURED) || defined(FLAT_TEXTURED)
// Untextured models are lit per vertex: software GL pays for every pixel's shading, and on these soft, round
// shapes the light varies slowly across a triangle. A flat textured surface (the ground) is lit per vertex too,
// its light being the same all over; only its texture is read per pixel.
uniform vec4 colDiffuse;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambientSky;
uniform vec3 ambientGround;
uniform vec4 rimColor;
uniform vec3 viewPos;
uniform vec4 fogColor;
uniform vec4 fogParams;   // centre x, centre z, start, end
uniform float gloss;
#endif

#ifdef UNTEXTURED
out vec4 fragColor;
#elif defined(FLAT_TEXTURED)
out vec2 fragTexCoord;
out vec4 fragLight;   // rgb: what the texel is multiplied by; a: the surface's opacity
out vec4 fragAdd;     // rgb: gloss and rim, added; a: how far into the fog
#else
out vec3 fragPosition;
out vec2 fragTexCoord;
out vec3 fragNormal;
out vec4 fragColor;
#endif

void main()
{
    vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
    // Objects scale uniformly (their shapes carry any stretch in the mesh), so the model matrix turns normals
    // right; an inverse per vertex costs too much under software GL.
    mat3 normalMatrix = mat3(instanceTransform);
    vec3 n = normalize(normalMatrix * vertexNormal);
    gl_Position = matViewProjection * world;
#if defined(UNTEXTURED) || defined(FLAT_TEXTURED)
    vec4 base = colDiffuse * vertexColor;
    vec3 toLight = -lightDir;
    float wrapped = clamp(dot(n, toLight) * 0.6 + 0.4, 0.0, 1.0);
    vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
    vec3 v = normalize(viewPos - world.xyz);
    vec3 h = normalize(toLight + v);
    float s1 = max(dot(n, h), 0.0);
    float s4 = s1 * s1; s4 *= s4;
    float s8 = s4 * s4;
    float s16 = s8 * s8;
    float specular = s16 * s8 * s4 * gloss;          // a power of 28
    float r1 = 1.0 - clamp(dot(n, v), 0.0, 1.0);
    float rim = r1 * r1 * r1 * rimColor.a * clamp(n.y + 0.6, 0.0, 1.0);
    float fog = fogParams.w > fogParams.z ? smoothstep(fogParams.z, fogParams.w, length(world.xz - fogParams.xy)) : 0.0;
#ifdef UNTEXTURED
    vec3 color = base.rgb * (ambient + lightColor * wrapped) + lightColor * specular + rimColor.rgb * rim;
    fragColor = vec4(mix(color, fogColor.rgb, fog), base.a);
#else
    fragTexCoord = vertexTexCoord;
    fragLight = vec4(base.rgb * (ambient + lightColor * wrapped), base.a);
    fragAdd = vec4(lightColor * specular + rimColor.rgb * rim, fog);
#endif
#else
    fragNormal = n;
    fragPosition = world.xyz;
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
#endif
}
