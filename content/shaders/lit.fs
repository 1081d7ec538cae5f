#version 330
// Soft toy look: wrapped diffuse, sky/ground ambient, a faint gloss, a rim light, fog toward the stage edge.
#ifdef UNTEXTURED
// Lit in the vertex shader.
in vec4 fragColor;
out vec4 finalColor;
void main() { finalColor = fragColor; }
#elif defined(FLAT_TEXTURED)
// Lit in the vertex shader; the texture is read here.
in vec2 fragTexCoord;
in vec4 fragLight;
in vec4 fragAdd;
uniform sampler2D texture0;
uniform vec4 texScaleOffset;
uniform vec4 fogColor;
out vec4 finalColor;
void main()
{
    vec4 texel = texture(texture0, fragTexCoord * texScaleOffset.xy + texScaleOffset.zw);
    vec3 color = texel.rgb * fragLight.rgb + fragAdd.rgb;
    finalColor = vec4(mix(color, fogColor.rgb, fragAdd.a), texel.a * fragLight.a);
}
#else
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec4 texScaleOffset;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambientSky;
uniform vec3 ambientGround;
uniform vec4 rimColor;
uniform vec3 viewPos;
uniform vec4 fogColor;
uniform vec4 fogParams;   // centre x, centre z, start, end
uniform float gloss;

out vec4 finalColor;

void main()
{
    vec4 base = texture(texture0, fragTexCoord * texScaleOffset.xy + texScaleOffset.zw) * colDiffuse * fragColor;
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    vec3 toLight = -lightDir;
    float wrapped = clamp(dot(n, toLight) * 0.6 + 0.4, 0.0, 1.0);
    vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
    vec3 v = normalize(viewPos - fragPosition);
    vec3 h = normalize(toLight + v);
    // Powers by multiplication: pow costs two transcendental calls per pixel under software GL.
    float s1 = max(dot(n, h), 0.0);
    float s4 = s1 * s1; s4 *= s4;
    float s8 = s4 * s4;
    float s16 = s8 * s8;
    float specular = s16 * s8 * s4 * gloss;          // a power of 28
    float r1 = 1.0 - clamp(dot(n, v), 0.0, 1.0);
    float rim = r1 * r1 * r1 * rimColor.a * clamp(n.y + 0.6, 0.0, 1.0);
    vec3 color = base.rgb * (ambient + lightColor * wrapped) + lightColor * specular + rimColor.rgb * rim;
    if (fogParams.w > fogParams.z)
    {
        float d = length(fragPosition.xz - fogParams.xy);
        float f = smoothstep(fogParams.z, fogParams.w, d);
        color = mix(color, fogColor.rgb, f);
    }
    finalColor = vec4(color, base.a);
}
#endif
