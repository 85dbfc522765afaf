using Raylib_cs;

namespace CookieCarver.Desktop.Rendering;

/// <summary>
/// The sources of a shader that only passes each vertex's colour on, with no texture and no light: the
/// interface's shapes and the bench's floor program draw with it, and the cookie's fragments leave it
/// as the lit vertices give it. (The floor program compiles this file in, so it keeps no copy.)
/// </summary>
internal static class PlainColourShader
{
    private static Shader? _program;

    /// <summary>
    /// The compiled program, one for the window's backdrop and its interface alike, made the first time it is
    /// asked for (a window must be open); its id is 0 when it did not compile, and callers then keep Raylib's.
    /// </summary>
    public static Shader Program
    {
        get
        {
            if (_program is null)
            {
                var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
                _program = Raylib.IsShaderValid(shader) ? shader : default;
            }

            return _program.Value;
        }
    }

    /// <summary>Lets the program go; the window does this just before it closes, so a window opened later compiles its own.</summary>
    public static void Unload()
    {
        if (_program is { Id: > 0 } program)
        {
            Raylib.UnloadShader(program);
        }

        _program = null;
    }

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
