#version 330
// A rectangle over the whole target at the far plane (its corners come in clip space), so that it shows only where
// nothing nearer was drawn; the fragment shader works out each pixel's view direction.

in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

void main()
{
    gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
}
