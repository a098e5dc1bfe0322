#version 330

// Only the depth is kept: the shadow map has no colour.
void main()
{
}
