namespace CookieCarver.Desktop.Rendering;

/// <summary>
/// The sources of a shader that only passes each vertex's colour on, with no texture and no light: the
/// interface's shapes and the bench's floor program draw with it, and the cookie's fragments leave it
/// as the lit vertices give it. (The floor program compiles this file in, so it keeps no copy.)
/// </summary>
internal static class PlainColourShader
{
    public const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string FragmentSource =
        """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;
}
