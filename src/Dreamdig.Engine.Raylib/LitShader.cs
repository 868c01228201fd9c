using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dreamdig.Engine.Raylib;

/// <summary>
/// The GPU programs every engine shader maps onto: a directional light over a soft ambient, texture times colour,
/// the global depth skew (a vertex's drawn y rises by its world z times the skew) and a material's depth bias.
/// A program is built for each mix of lit or unlit and textured or not, so a pixel pays only for what its material
/// uses: under a software renderer every instruction of the fragment program runs for every pixel drawn, and the
/// scenery's large flat layers need neither a texture nor the light. A surface whose triangles are each flat (the same
/// normal at their three corners: the sand's face, the back plane) is lit per vertex, which there is exactly the
/// per-pixel result; one whose normals bend across its triangles (a character's spheres, a stone, a tunnel's rounded
/// walls) is lit per pixel as it always was.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VERTEX = """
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
        uniform vec3 u_lightDir;
        uniform vec3 u_lightColor;
        uniform vec3 u_ambient;
        out vec2 fragTexCoord;
        out vec3 fragLight;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            world.y += world.z * u_depthSkew;
            fragNormal = mat3(matNormal) * vertexNormal;
        #if LIT && !PER_PIXEL
            float len = length(fragNormal);
            vec3 n = len > 1e-5 ? fragNormal / len : vec3(0.0, 0.0, -1.0);
            fragLight = u_ambient + u_lightColor * max(dot(n, -u_lightDir), 0.0);
        #else
            fragLight = vec3(1.0);
        #endif
            fragTexCoord = vertexTexCoord * u_uvTransform.xy + u_uvTransform.zw;
            gl_Position = matProjection * matView * world;
            // Shifting z in clip space scaled by w moves the depth only: x / w and y / w stay where they were.
            gl_Position.z += u_depthBias * gl_Position.w;
        }
        """;

    private const string FRAGMENT = """
        in vec2 fragTexCoord;
        in vec3 fragLight;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 u_lightDir;
        uniform vec3 u_lightColor;
        uniform vec3 u_ambient;
        out vec4 finalColor;
        void main()
        {
        #if TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
        #else
            vec4 base = colDiffuse;
        #endif
        #if LIT && PER_PIXEL
            float len = length(fragNormal);
            vec3 n = len > 1e-5 ? fragNormal / len : vec3(0.0, 0.0, -1.0);
            vec3 light = u_ambient + u_lightColor * max(dot(n, -u_lightDir), 0.0);
            finalColor = vec4(base.rgb * light, base.a);
        #elif LIT
            finalColor = vec4(base.rgb * fragLight, base.a);
        #else
            finalColor = base;
        #endif
        }
        """;

    /// <summary>
    /// The normalised depth one step of a material's depth bias moves a surface by: a few steps of a 16-bit
    /// depth buffer, and a few hundredths of a unit at the game's camera distances.
    /// </summary>
    public const float DEPTH_BIAS_STEP = 1e-4f;

    private const int LIT = 1;
    private const int TEXTURED = 2;
    private const int PER_PIXEL = 4;

    private readonly Variant[] m_variants = new Variant[8];

    public LitShader()
    {
        for (int i = 0; i < m_variants.Length; i++)
        {
            m_variants[i] = new Variant((i & LIT) != 0, (i & TEXTURED) != 0, (i & PER_PIXEL) != 0);
        }
    }

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        Vector3 d = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : new Vector3(0f, -1f, 0f);
        foreach (Variant variant in m_variants)
        {
            variant.SetLight(d, color, ambient);
        }
    }

    /// <summary>
    /// The material to draw a surface with: the program for its kind, its per-draw values set. A surface without a
    /// texture of its own is drawn by a program that reads none (the white stand-in would multiply by one); a lit one
    /// whose triangles are not all flat is lit per pixel.
    /// </summary>
    public ref Material Use(bool lit, bool textured, bool flat, float depthSkew, Vector4 uvTransform, float depthBias)
    {
        Variant variant = m_variants[(lit ? LIT | (flat ? 0 : PER_PIXEL) : 0) | (textured ? TEXTURED : 0)];
        variant.SetSurface(depthSkew, textured ? uvTransform : default, depthBias * DEPTH_BIAS_STEP);
        return ref variant.Material;
    }

    public void Dispose()
    {
        foreach (Variant variant in m_variants)
        {
            variant.Dispose();
        }
    }

    private sealed class Variant : IDisposable
    {
        private readonly Shader m_program;
        private readonly int m_skewLoc;
        private readonly int m_biasLoc;
        private readonly int m_uvLoc;
        private readonly int m_lightDirLoc;
        private readonly int m_lightColorLoc;
        private readonly int m_ambientLoc;

        public Variant(bool lit, bool textured, bool perPixel)
        {
            string defines = $"#version 330\n#define LIT {(lit ? 1 : 0)}\n#define TEXTURED {(textured ? 1 : 0)}\n#define PER_PIXEL {(perPixel ? 1 : 0)}\n";
            m_program = RL.LoadShaderFromMemory(defines + VERTEX, defines + FRAGMENT);
            if (!RL.IsShaderValid(m_program))
            {
                throw new InvalidOperationException($"the {(lit ? "lit" : "unlit")} {(textured ? "textured" : "plain")} shader{(perPixel ? " lit per pixel" : "")} did not compile (see the log above)");
            }
            unsafe
            {
                m_program.Locs[(int)ShaderLocationIndex.MatrixView] = RL.GetShaderLocation(m_program, "matView");
                m_program.Locs[(int)ShaderLocationIndex.MatrixProjection] = RL.GetShaderLocation(m_program, "matProjection");
            }
            // A uniform the program does not use is compiled away; its location is then -1 and setting it does nothing.
            m_skewLoc = RL.GetShaderLocation(m_program, "u_depthSkew");
            m_biasLoc = RL.GetShaderLocation(m_program, "u_depthBias");
            m_uvLoc = RL.GetShaderLocation(m_program, "u_uvTransform");
            m_lightDirLoc = RL.GetShaderLocation(m_program, "u_lightDir");
            m_lightColorLoc = RL.GetShaderLocation(m_program, "u_lightColor");
            m_ambientLoc = RL.GetShaderLocation(m_program, "u_ambient");
            Material = RL.LoadMaterialDefault();
            Material.Shader = m_program;
        }

        /// <summary>The material handed to DrawMesh: its colour and texture are set per draw.</summary>
        public Material Material;

        public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
        {
            Set(m_lightDirLoc, direction);
            Set(m_lightColorLoc, color);
            Set(m_ambientLoc, ambient);
        }

        public void SetSurface(float depthSkew, Vector4 uvTransform, float depthBias)
        {
            if (m_biasLoc >= 0)
            {
                RL.SetShaderValue(m_program, m_biasLoc, depthBias, ShaderUniformDataType.Float);
            }
            if (m_skewLoc >= 0)
            {
                RL.SetShaderValue(m_program, m_skewLoc, depthSkew, ShaderUniformDataType.Float);
            }
            if (m_uvLoc >= 0)
            {
                RL.SetShaderValue(m_program, m_uvLoc, uvTransform, ShaderUniformDataType.Vec4);
            }
        }

        private void Set(int location, Vector3 value)
        {
            if (location >= 0)
            {
                RL.SetShaderValue(m_program, location, value, ShaderUniformDataType.Vec3);
            }
        }

        public void Dispose()
        {
            // The material's shader is ours; unload it once, through the shader.
            RL.UnloadShader(m_program);
        }
    }
}
