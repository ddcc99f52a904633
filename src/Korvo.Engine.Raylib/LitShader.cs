using System;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Korvo.Engine.Raylib;

/// <summary>
/// The one shader every mesh is drawn with: vertex colour × material colour × texture, lit by one sun (Lambert)
/// plus a sky-weighted ambient, then mixed into the fog by distance (both per vertex).
/// </summary>
internal sealed class LitShader : IDisposable
{
    // Light and fog are worked out per vertex: faces are flat-shaded, so per-pixel lighting would give the same
    // picture, and a software renderer pays for every instruction of the fragment stage once per pixel.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        // x: mode (0 none, 1 linear, 2 exponential, 3 exponential squared), y: density, z: start, w: end
        uniform vec4 fogParams;
        uniform int lit;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        out float fragFog;
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 toEye = viewPosition - position;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragLight = vec3(1.0);
            if (lit == 1)
            {
                vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
                // Back faces of double-sided surfaces are lit from their own side.
                if (dot(n, toEye) < 0.0) n = -n;
                float diffuse = max(dot(n, -sunDirection), 0.0);
                // Faces turned to the sky get a little more ambient than those turned to the ground.
                float skyward = 0.8 + 0.2 * n.y;
                fragLight = ambientColor * skyward + sunColor * diffuse;
            }
            float dist = length(toEye);
            float f = 0.0;
            if (fogParams.x > 0.5 && fogParams.x < 1.5) f = (dist - fogParams.z) / max(fogParams.w - fogParams.z, 0.0001);
            else if (fogParams.x > 1.5 && fogParams.x < 2.5) f = 1.0 - exp(-fogParams.y * dist);
            else if (fogParams.x > 2.5) f = 1.0 - exp(-(fogParams.y * dist) * (fogParams.y * dist));
            fragFog = clamp(f, 0.0, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(mix(base.rgb * fragLight, fogColor, fragFog), base.a);
        }
        """;

    private readonly int _sunDirection;
    private readonly int _sunColor;
    private readonly int _ambientColor;
    private readonly int _viewPosition;
    private readonly int _fogColor;
    private readonly int _fogParams;
    private readonly int _lit;
    private int _litValue = -1;
    private Vector4 _fogValue = new(float.NaN);

    public LitShader()
    {
        shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!RL.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The lit shader did not compile (GLSL 330 needed).");
        }

        _sunDirection = RL.GetShaderLocation(shader, "sunDirection");
        _sunColor = RL.GetShaderLocation(shader, "sunColor");
        _ambientColor = RL.GetShaderLocation(shader, "ambientColor");
        _viewPosition = RL.GetShaderLocation(shader, "viewPosition");
        _fogColor = RL.GetShaderLocation(shader, "fogColor");
        _fogParams = RL.GetShaderLocation(shader, "fogParams");
        _lit = RL.GetShaderLocation(shader, "lit");
    }

    public Shader shader { get; }

    public void SetLighting(Vector3 sunDirection, Vector3 sunColor, Vector3 ambient)
    {
        RL.SetShaderValue(shader, _sunDirection, sunDirection, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, _sunColor, sunColor, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, _ambientColor, ambient, ShaderUniformDataType.Vec3);
    }

    public void SetView(Vector3 position) => RL.SetShaderValue(shader, _viewPosition, position, ShaderUniformDataType.Vec3);

    public void SetFogColor(Vector3 color) => RL.SetShaderValue(shader, _fogColor, color, ShaderUniformDataType.Vec3);

    /// <summary>Fog parameters; only sent when they change (per-material fog switches them often).</summary>
    public void SetFog(Vector4 parameters)
    {
        if (parameters != _fogValue)
        {
            _fogValue = parameters;
            RL.SetShaderValue(shader, _fogParams, parameters, ShaderUniformDataType.Vec4);
        }
    }

    public void SetLit(bool lit)
    {
        var v = lit ? 1 : 0;
        if (v != _litValue)
        {
            _litValue = v;
            RL.SetShaderValue(shader, _lit, v, ShaderUniformDataType.Int);
        }
    }

    public void Dispose() => RL.UnloadShader(shader);
}
