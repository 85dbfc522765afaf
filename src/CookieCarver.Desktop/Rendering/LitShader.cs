using System.Numerics;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Rendering;
using Raylib_cs;

namespace CookieCarver.Desktop.Rendering;

/// <summary>
/// The one shader of the world: vertex colours times the tint, lit by the scene's directional light,
/// a wrapped diffuse term so shadowed sides stay warm rather than black, a sky-to-ground ambient, and
/// a specular highlight whose sharpness follows the renderer's gloss (biscuit dull, needle polished).
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // Lighting is worked out per vertex: the cookie's pieces and the plate are flat faces, so the
    // picture is the same, and a software renderer spends its time on pixels, which now only pass
    // their colour on. Batches come lit already (BatchLighting, the same formula on the CPU) and
    // baked in world space, so their vertices only pass their colour on too.
    private const string Lighting =
        """
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform float gloss;
        vec4 shade(vec3 position, vec3 normal, vec4 color)
        {
            vec3 n = normalize(normal);
            vec3 toLight = normalize(-lightDirection);
            float wrapped = clamp((dot(n, toLight) + 0.3) / 1.3, 0.0, 1.0);
            vec3 sky = ambientColor * 1.15;
            vec3 ground = ambientColor * vec3(0.75, 0.62, 0.55);
            vec3 ambient = mix(ground, sky, n.y * 0.5 + 0.5);
            vec3 toEye = normalize(viewPosition - position);
            vec3 halfway = normalize(toLight + toEye);
            float shininess = mix(12.0, 110.0, gloss);
            float strength = mix(0.05, 1.1, gloss);
            float specular = pow(max(dot(n, halfway), 0.0), shininess) * strength;
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * gloss * 0.35;
            vec3 albedo = color.rgb * colDiffuse.rgb;
            vec3 lit = albedo * (ambient + lightColor * wrapped * 0.9) + lightColor * (specular + rim);
            return vec4(lit, color.a * colDiffuse.a);
        }
        """;

    private const string PrelitVertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor * colDiffuse;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string VertexSource =
        "#version 330\n" + Lighting +
        """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec4 fragColor;
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 normal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = shade(position, normal, vertexColor);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambientColor;
    private readonly int _viewPosition;
    private readonly int _gloss;
    private float _lastGloss = -1;

    /// <param name="prelit">For meshes already lit and in world space (drawn with an identity model matrix).</param>
    public LitShader(bool prelit)
    {
        Shader = Raylib.LoadShaderFromMemory(prelit ? PrelitVertexSource : VertexSource, PlainColourShader.FragmentSource);
        IsValid = Raylib.IsShaderValid(Shader);
        if (!IsValid)
        {
            Log.Error("The world shader did not compile; the world is drawn unlit.");
        }

        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _gloss = Raylib.GetShaderLocation(Shader, "gloss");
        Material = Raylib.LoadMaterialDefault();
        if (IsValid)
        {
            Material.Shader = Shader;
        }
    }

    public Shader Shader { get; }

    public bool IsValid { get; }

    /// <summary>The material every world draw uses; its diffuse colour carries the tint.</summary>
    public Material Material;

    public void SetFrame(LightSettings light, Vector3 viewPosition)
    {
        if (!IsValid)
        {
            return;
        }

        var direction = light.Direction;
        var lightColor = light.LightColor.ToVector4();
        var ambient = light.Ambient.ToVector4();
        Raylib.SetShaderValue(Shader, _lightDirection, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, new Vector3(lightColor.X, lightColor.Y, lightColor.Z), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientColor, new Vector3(ambient.X, ambient.Y, ambient.Z), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPosition, viewPosition, ShaderUniformDataType.Vec3);
        _lastGloss = -1;
    }

    /// <summary>Sets gloss and tint for the next draw.</summary>
    public void SetSurface(float gloss, CookieCarver.Engine.Rendering.Color tint)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(tint.R, tint.G, tint.B, tint.A);
        if (IsValid && gloss != _lastGloss)
        {
            _lastGloss = gloss;
            Raylib.SetShaderValue(Shader, _gloss, gloss, ShaderUniformDataType.Float);
        }
    }

    public void Dispose()
    {
        if (IsValid)
        {
            Raylib.UnloadShader(Shader);
        }

        if (Material.Maps != null)
        {
            Raylib.MemFree(Material.Maps);
            Material.Maps = null;
        }
    }
}
