using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dreamdig.Engine.Raylib;

/// <summary>
/// The one GPU program every engine shader maps onto: a directional light over a soft ambient, texture
/// times colour, the global depth skew (a vertex's drawn y rises by its world z times the skew) and a
/// material's depth bias. Lighting, skew and bias are switched per draw by uniforms.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform mat4 matNormal;
        uniform float u_depthSkew;
        uniform float u_depthBias;
        uniform vec4 u_uvTransform;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            world.y += world.z * u_depthSkew;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragTexCoord = vertexTexCoord * u_uvTransform.xy + u_uvTransform.zw;
            gl_Position = matProjection * matView * world;
            // Shifting z in clip space scaled by w moves the depth only: x / w and y / w stay where they were.
            gl_Position.z += u_depthBias * gl_Position.w;
        }
        """;

    private const string FRAGMENT = """
        #version 330
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float u_lit;
        uniform vec3 u_lightDir;
        uniform vec3 u_lightColor;
        uniform vec3 u_ambient;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            float len = length(fragNormal);
            vec3 n = len > 1e-5 ? fragNormal / len : vec3(0.0, 0.0, -1.0);
            float diffuse = max(dot(n, -u_lightDir), 0.0);
            vec3 light = mix(vec3(1.0), u_ambient + u_lightColor * diffuse, u_lit);
            finalColor = vec4(base.rgb * light, base.a);
        }
        """;

    /// <summary>
    /// The normalised depth one step of a material's depth bias moves a surface by: a few steps of a 16-bit
    /// depth buffer, and a few hundredths of a unit at the game's camera distances.
    /// </summary>
    public const float DEPTH_BIAS_STEP = 1e-4f;

    private readonly int m_skewLoc;
    private readonly int m_biasLoc;
    private readonly int m_uvLoc;
    private readonly int m_litLoc;
    private readonly int m_lightDirLoc;
    private readonly int m_lightColorLoc;
    private readonly int m_ambientLoc;

    public LitShader()
    {
        Program = RL.LoadShaderFromMemory(VERTEX, FRAGMENT);
        if (!RL.IsShaderValid(Program))
        {
            throw new InvalidOperationException("the lit shader did not compile (see the log above)");
        }
        unsafe
        {
            Program.Locs[(int)ShaderLocationIndex.MatrixView] = RL.GetShaderLocation(Program, "matView");
            Program.Locs[(int)ShaderLocationIndex.MatrixProjection] = RL.GetShaderLocation(Program, "matProjection");
        }
        m_skewLoc = RL.GetShaderLocation(Program, "u_depthSkew");
        m_biasLoc = RL.GetShaderLocation(Program, "u_depthBias");
        m_uvLoc = RL.GetShaderLocation(Program, "u_uvTransform");
        m_litLoc = RL.GetShaderLocation(Program, "u_lit");
        m_lightDirLoc = RL.GetShaderLocation(Program, "u_lightDir");
        m_lightColorLoc = RL.GetShaderLocation(Program, "u_lightColor");
        m_ambientLoc = RL.GetShaderLocation(Program, "u_ambient");
        Material = RL.LoadMaterialDefault();
        Material.Shader = Program;
    }

    public Shader Program { get; }

    /// <summary>The material handed to DrawMesh: its colour and texture are set per draw.</summary>
    public Material Material;

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        Vector3 d = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : new Vector3(0f, -1f, 0f);
        RL.SetShaderValue(Program, m_lightDirLoc, d, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Program, m_lightColorLoc, color, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Program, m_ambientLoc, ambient, ShaderUniformDataType.Vec3);
    }

    public void SetSurface(bool lit, float depthSkew, Vector4 uvTransform, float depthBias)
    {
        RL.SetShaderValue(Program, m_biasLoc, depthBias * DEPTH_BIAS_STEP, ShaderUniformDataType.Float);
        RL.SetShaderValue(Program, m_litLoc, lit ? 1f : 0f, ShaderUniformDataType.Float);
        RL.SetShaderValue(Program, m_skewLoc, depthSkew, ShaderUniformDataType.Float);
        RL.SetShaderValue(Program, m_uvLoc, uvTransform, ShaderUniformDataType.Vec4);
    }

    public void Dispose()
    {
        // The material's shader is ours; unload it once, through the shader.
        RL.UnloadShader(Program);
    }
}
