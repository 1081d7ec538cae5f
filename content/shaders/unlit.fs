#version 330
// Colour without light: the hole's pit, glows.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec4 texScaleOffset;

out vec4 finalColor;

void main()
{
    finalColor = texture(texture0, fragTexCoord * texScaleOffset.xy + texScaleOffset.zw) * colDiffuse * fragColor;
}
