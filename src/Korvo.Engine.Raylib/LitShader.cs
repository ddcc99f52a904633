using System;
using System.Numerics;
using Korvo.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Korvo.Engine.Raylib;

/// <summary>
/// One compiled form of the mesh shader: vertex colour × material colour (× texture when textured), lit by one
/// sun (Lambert) plus a sky-weighted ambient, then mixed into the fog by distance. Each form leaves out what
/// it does not need (texture, light, fog, the fog curve), because a software renderer runs every instruction of
/// a shader and its uniform branches for every vertex or pixel.
/// </summary>
internal sealed class LitShader : IDisposable
{
    // Light and fog are worked out per vertex: faces are flat-shaded, so per-pixel lighting would give the same
    // picture. Untextured forms finish the colour per vertex too, leaving the pixel stage one interpolated
    // colour; textured ones pass a multiplier and the fog's share to add.
    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        // Linear: x scale, y offset of the distance; exponential: x the density (× log2 e for exp2).
        uniform vec2 fogCurve;
        out vec4 fragColor;
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        out vec3 fragFogAdd;
        #endif
        void main()
        {
            vec4 base = vertexColor * colDiffuse;
            vec3 light = vec3(1.0);
        #if defined(LIT) || defined(FOG_LINEAR) || defined(FOG_EXP) || defined(FOG_EXP2)
            vec3 toEye = viewPosition - vec3(matModel * vec4(vertexPosition, 1.0));
        #endif
        #ifdef LIT
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            // Back faces of double-sided surfaces are lit from their own side.
            if (dot(n, toEye) < 0.0) n = -n;
            float diffuse = max(dot(n, -sunDirection), 0.0);
            // Faces turned to the sky get a little more ambient than those turned to the ground.
            light = ambientColor * (0.8 + 0.2 * n.y) + sunColor * diffuse;
        #endif
            float fog = 0.0;
        #if defined(FOG_LINEAR)
            fog = clamp(length(toEye) * fogCurve.x + fogCurve.y, 0.0, 1.0);
        #elif defined(FOG_EXP)
            fog = 1.0 - exp2(-fogCurve.x * length(toEye));
        #elif defined(FOG_EXP2)
            float d = fogCurve.x * length(toEye);
            fog = 1.0 - exp2(-d * d);
        #endif
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
            fragColor = vec4(base.rgb * light * (1.0 - fog), base.a);
            fragFogAdd = fogColor * fog;
        #else
            fragColor = vec4(mix(base.rgb * light, fogColor, fog), base.a);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        in vec4 fragColor;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        in vec3 fragFogAdd;
        uniform sampler2D texture0;
        #endif
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 t = texture(texture0, fragTexCoord);
            finalColor = vec4(t.rgb * fragColor.rgb + fragFogAdd, t.a * fragColor.a);
        #else
            finalColor = fragColor;
        #endif
        }
        """;

    private readonly int _sunDirection;
    private readonly int _sunColor;
    private readonly int _ambientColor;
    private readonly int _viewPosition;
    private readonly int _fogColor;
    private readonly int _fogCurve;

    public LitShader(LitShaderKey key)
    {
        this.key = key;
        var defines = "#version 330\n"
            + (key.textured ? "#define TEXTURED\n" : "")
            + (key.lit ? "#define LIT\n" : "")
            + key.fog switch
            {
                FogMode.Linear => "#define FOG_LINEAR\n",
                FogMode.Exponential => "#define FOG_EXP\n",
                FogMode.ExponentialSquared => "#define FOG_EXP2\n",
                _ => "",
            };
        shader = RL.LoadShaderFromMemory(defines + VertexSource, defines + FragmentSource);
        if (!RL.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException($"The lit shader ({key}) did not compile (GLSL 330 needed).");
        }

        _sunDirection = RL.GetShaderLocation(shader, "sunDirection");
        _sunColor = RL.GetShaderLocation(shader, "sunColor");
        _ambientColor = RL.GetShaderLocation(shader, "ambientColor");
        _viewPosition = RL.GetShaderLocation(shader, "viewPosition");
        _fogColor = RL.GetShaderLocation(shader, "fogColor");
        _fogCurve = RL.GetShaderLocation(shader, "fogCurve");
    }

    public LitShaderKey key { get; }

    public Shader shader { get; }

    /// <summary>The view these uniforms were last set for (see <see cref="LitShaders"/>).</summary>
    public int viewStamp { get; set; } = -1;

    /// <summary>Sets the per-view uniforms; ones the form left out have no location and are skipped.</summary>
    public void SetView(in LitViewState state)
    {
        Set(_sunDirection, state.sunDirection);
        Set(_sunColor, state.sunColor);
        Set(_ambientColor, state.ambient);
        Set(_viewPosition, state.position);
        Set(_fogColor, state.fogColor);
        if (_fogCurve >= 0)
        {
            RL.SetShaderValue(shader, _fogCurve, state.fogCurve, ShaderUniformDataType.Vec2);
        }
    }

    public void Dispose() => RL.UnloadShader(shader);

    private void Set(int location, Vector3 value)
    {
        if (location >= 0)
        {
            RL.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);
        }
    }
}
