#version 330
in vec2 fragTexCoord;
in float fragStrength;

uniform vec4 colDiffuse;

out vec4 finalColor;

void main()
{
    float d = length(fragTexCoord);
    float a = (1.0 - smoothstep(0.15, 1.0, d)) * fragStrength;
    finalColor = vec4(colDiffuse.rgb, a);
}
