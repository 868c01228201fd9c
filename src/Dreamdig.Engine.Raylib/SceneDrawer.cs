/*
 * Turns a camera and a draw list into Raylib draw calls. Draw sets the matrices and the light,
 * then Collect sorts the renderers, merged batches and immediate draws into an opaque and a
 * transparent list of DrawItems, which are ordered and drawn. Meshes go through the lit shader's
 * material, while lines and particles are built on the CPU as vertices in Raylib's own batch. That
 * batch is flushed around state changes, because pending vertices are drawn with whatever state
 * holds at the flush. The lists are reused from call to call, so views must be drawn one after
 * another.
 */
using System.Numerics;
using Dreamdig.Engine.Rendering;
using Raylib_cs;
using EngineMaterial = Dreamdig.Engine.Rendering.Material;
using EngineMesh = Dreamdig.Engine.Rendering.Mesh;
using EngineShader = Dreamdig.Engine.Rendering.Shader;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Dreamdig.Engine.Raylib;

/// <summary>
/// Draws one camera's view of the scene: opaque meshes from front to back, then transparent meshes and lines from
/// back to front, then particles. Opaque surfaces go nearest first so that the depth test turns away the pixels of
/// whatever lies behind them (the sky and hills behind the ground and the sand) before they are shaded, which a
/// software renderer would otherwise pay for in full, layer over layer. The left-handed world reaches OpenGL
/// through the camera's own matrices, whose mirror turns clockwise front faces into the ones OpenGL sees as front
/// after culling is flipped.
/// </summary>
internal sealed class SceneDrawer : IDisposable
{
    /// <summary>
    /// The numbers rlgl's SetCullFace takes for front and back faces.
    /// </summary>
    private const int CULL_FRONT = 0;
    private const int CULL_BACK = 1;
    /// <summary>
    /// Stands in when the scene has no main light. Like a light's Forward, it is the way the light
    /// travels: mostly ahead and downwards.
    /// </summary>
    private static readonly Vector3 DEFAULT_LIGHT_DIRECTION = Vector3.Normalize(new Vector3(0.35f, -0.6f, 0.7f));
    private static readonly Vector3 DEFAULT_LIGHT_COLOR = new(0.7f, 0.7f, 0.7f);

    private readonly LitShader m_shader;
    private readonly GpuMeshCache m_meshes;
    private readonly TextureCache m_textures;
    private readonly List<DrawItem> m_opaque = new();
    private readonly List<DrawItem> m_transparent = new();
    private readonly List<Vector3> m_ribbon = new();
    private readonly List<Color> m_ribbonColors = new();
    private readonly Comparison<DrawItem> m_backToFront = (a, b) => b.Distance.CompareTo(a.Distance);
    /// <summary>
    /// The queue outranks distance: an item of queue 0 at depth 50 is drawn before one of queue 1
    /// at depth 5.
    /// </summary>
    private readonly Comparison<DrawItem> m_frontToBack = (a, b) => a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : a.Distance.CompareTo(b.Distance);
    private readonly EngineMesh m_quad = PrimitiveMeshes.Quad();
    /// <summary>
    /// One reused slot, so a sprite's material can be passed as an array without allocating. Add
    /// reads it at once, so the next sprite may overwrite it.
    /// </summary>
    private readonly EngineMaterial[] m_single = new EngineMaterial[1];
    private readonly MeshBatches m_batches;
    private readonly List<MeshBatches.Batch> m_batched = new();
    private readonly DrawCounters m_counters;
    private readonly FlatShading m_flat = new();
    /// <summary>
    /// The view direction of the camera being drawn. Collect sets it before anything is added, and
    /// Depth measures along it.
    /// </summary>
    private Vector3 m_forward = Vector3.UnitZ;

    public SceneDrawer(LitShader shader, GpuMeshCache meshes, TextureCache textures, DrawCounters counters)
    {
        m_shader = shader;
        m_meshes = meshes;
        m_textures = textures;
        m_counters = counters;
        m_batches = new MeshBatches(counters);
    }

    /// <summary>
    /// Called once per frame before the first camera, so the count adds up over all the views of
    /// that frame.
    /// </summary>
    public void ResetCounters() => m_counters.DrawCalls = 0;

    /// <summary>
    /// Only the batches were created here; the shader and the two caches came in through the
    /// constructor and are disposed by the renderer that made them.
    /// </summary>
    public void Dispose() => m_batches.Dispose();

    /// <summary>
    /// The extra action runs last but still inside the 3D matrices, with depth writes back on and
    /// blending ended, so it can draw in world space.
    /// </summary>
    public void Draw(Camera camera, SceneDrawList scene, int frame, Action? extra)
    {
        Begin3D(camera);
        SetLight(scene);
        Collect(camera, scene, frame);
        m_opaque.Sort(m_frontToBack);
        foreach (DrawItem item in m_opaque)
        {
            DrawMeshItem(item);
        }
        RL.BeginBlendMode(BlendMode.Alpha);
        // The depth test stays on, so opaque surfaces still hide what lies behind them, but
        // transparent ones leave no depth that would cut away something blended later.
        Rlgl.DisableDepthMask();
        m_transparent.Sort(m_backToFront);
        foreach (DrawItem item in m_transparent)
        {
            // Lines carry no meshes and have their ribbon built when drawn; sending one to
            // DrawMeshItem would fail on its null mesh list.
            if (item.Renderer is LineRenderer line)
            {
                DrawLine(line, camera, item.Material);
            }
            else
            {
                DrawMeshItem(item);
            }
        }
        for (int i = 0; i < scene.ParticleSystems.Count; i++)
        {
            DrawParticles(scene.ParticleSystems[i], camera);
        }
        // Flushed before the state is restored, so leftover vertices are still blended and write
        // no depth.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        RL.EndBlendMode();
        extra?.Invoke();
        End3D();
    }

    private static void Begin3D(Camera camera)
    {
        // Vertices queued earlier belong to the previous matrices, so they must be drawn before
        // these are replaced.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Pairs with the pop inside EndMode3D, which End3D calls although BeginMode3D was not
        // used. Without the push, the earlier projection would be lost.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // System.Numerics keeps translation in the last row and Raylib expects it in the last
        // column, hence the transpose here, for the view and for each model matrix.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(camera.ProjectionMatrix));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(camera.WorldToCameraMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CULL_FRONT);
    }

    private static void End3D()
    {
        // Culling is global state, so the usual back-face setting has to return before anything is
        // drawn outside this view.
        Rlgl.SetCullFace(CULL_BACK);
        Rlgl.EnableBackfaceCulling();
        RL.EndMode3D();
    }

    private void SetLight(SceneDrawList scene)
    {
        Light? light = scene.MainLight;
        Color ambient = RenderSettings.AmbientLight;
        var ambientRgb = new Vector3(ambient.R, ambient.G, ambient.B);
        if (light == null)
        {
            m_shader.SetLight(DEFAULT_LIGHT_DIRECTION, DEFAULT_LIGHT_COLOR, ambientRgb);
            return;
        }
        // Intensity is folded into the colour, so the shader receives one product; the ambient
        // part is passed separately and is not scaled by it.
        Color c = light.Color * light.Intensity;
        m_shader.SetLight(light.Transform.Forward, new Vector3(c.R, c.G, c.B), ambientRgb);
    }

    /// <summary>
    /// Rebuilds both lists for this camera. Opaque sub-meshes that can be merged reach the opaque
    /// list only after the batches are ended; everything else is added directly.
    /// </summary>
    private void Collect(Camera camera, SceneDrawList scene, int frame)
    {
        m_opaque.Clear();
        m_transparent.Clear();
        m_batches.Begin();
        Vector3 eye = camera.Transform.Position;
        m_forward = camera.Transform.Forward;
        for (int i = 0; i < scene.Renderers.Count; i++)
        {
            Renderer renderer = scene.Renderers[i];
            switch (renderer)
            {
                case MeshRenderer meshRenderer:
                    if (meshRenderer.Mesh is EngineMesh mesh && mesh.VertexCount > 0)
                    {
                        AddMeshRenderer(mesh, renderer, frame, eye);
                    }
                    break;
                case LineRenderer line:
                    // A ribbon needs at least one segment, and so two points.
                    if (line.PositionCount >= 2)
                    {
                        EngineMaterial? m = renderer.DrawMaterials.Length > 0 ? renderer.DrawMaterials[0] : null;
                        // Lines count as transparent whatever their material says, and sort by the
                        // distance to the centre of their bounds. The identity matrix is a filler,
                        // as DrawLine does not read it.
                        m_transparent.Add(new DrawItem(renderer, null, m, Matrix4x4.Identity, Vector3.Distance(eye, line.Bounds.Center), 0, true));
                    }
                    break;
                case SpriteRenderer sprite:
                    m_single[0] = sprite.DrawMaterial();
                    Add(m_meshes.Get(m_quad, frame), m_single, 0, sprite.QuadMatrix, eye, renderer);
                    break;
            }
        }
        // Has to follow the whole renderer loop: only then does each batch have all its members.
        m_batches.End(m_batched);
        foreach (MeshBatches.Batch batch in m_batched)
        {
            if (batch.MemberCount == 1)
            {
                // A lone member is drawn from its own GPU copy at its own pose: there is nothing to merge.
                MeshBatches.Member only = batch.Only;
                m_opaque.Add(new DrawItem(null, m_meshes.Get(only.Mesh, frame).SubMesh(only.SubMesh), batch.Material, only.Pose, batch.Depth, batch.Queue, batch.Flat));
            }
            else
            {
                // The merged meshes share one pose and one material, so a single item covers all
                // the members. It has no renderer, and its depth comes from the batch.
                m_opaque.Add(new DrawItem(null, batch.Gpu.Meshes, batch.Material, batch.Model, batch.Depth, batch.Queue, batch.Flat));
            }
        }
        for (int i = 0; i < scene.ImmediateDraws.Count; i++)
        {
            ImmediateDraw draw = scene.ImmediateDraws[i];
            m_single[0] = draw.Material;
            GpuMesh gpu = m_meshes.Get(draw.Mesh, frame);
            // A negative index asks for the whole mesh, every sub-mesh with the same material.
            // With no renderer to give bounds, the sort uses the matrix's translation.
            if (draw.SubMeshIndex >= 0)
            {
                AddOne(gpu, draw.SubMeshIndex, draw.Material, draw.Matrix, eye, null, Flat(draw.Mesh, draw.SubMeshIndex, draw.Material));
            }
            else
            {
                for (int s = 0; s < gpu.SubMeshCount; s++)
                {
                    AddOne(gpu, s, draw.Material, draw.Matrix, eye, null, Flat(draw.Mesh, s, draw.Material));
                }
            }
        }
    }

    /// <summary>Opaque sub-meshes go to the batches (merged with others of the same material and pose); transparent ones are sorted as they are.</summary>
    private void AddMeshRenderer(EngineMesh mesh, Renderer renderer, int frame, Vector3 eye)
    {
        EngineMaterial[] materials = renderer.DrawMaterials;
        // The shorter count wins: a mesh of three sub-meshes with two materials draws only the
        // first two.
        int count = Math.Min(mesh.SubMeshCount, materials.Length);
        Matrix4x4 model = renderer.Transform.LocalToWorldMatrix;
        for (int s = 0; s < count; s++)
        {
            EngineMaterial material = materials[s];
            if (material.IsTransparent)
            {
                // Kept out of the batches because back-to-front order needs a distance for each
                // renderer, which a merged mesh could not give.
                AddOne(m_meshes.Get(mesh, frame), s, material, model, eye, renderer, Flat(mesh, s, material));
            }
            else if (!MeshBatches.Fits(mesh))
            {
                // A mesh the batches do not accept is drawn from its own cached GPU copy.
                AddOne(m_meshes.Get(mesh, frame), s, material, model, eye, renderer, Flat(mesh, s, material));
            }
            else if (mesh.GetIndexCount(s) > 0)
            {
                m_batches.Add(mesh, s, material, model, material.RenderQueueOffset, renderer, Depth(eye, renderer.Bounds.Center), Flat(mesh, s, material));
            }
        }
    }

    /// <summary>Sub-mesh i of a flat quad drawn with material i (or only <paramref name="onlySubMesh"/> with material 0).</summary>
    private void Add(GpuMesh gpu, EngineMaterial[] materials, int onlySubMesh, in Matrix4x4 model, Vector3 eye, Renderer? renderer)
    {
        if (onlySubMesh >= 0)
        {
            AddOne(gpu, onlySubMesh, materials[0], model, eye, renderer, true);
            return;
        }
        int count = Math.Min(gpu.SubMeshCount, materials.Length);
        for (int s = 0; s < count; s++)
        {
            AddOne(gpu, s, materials[s], model, eye, renderer, true);
        }
    }

    /// <summary>Whether a lit sub-mesh may be lit per vertex (see <see cref="FlatShading"/>); an unlit one is never asked.</summary>
    private bool Flat(EngineMesh mesh, int subMesh, EngineMaterial material) => !material.Shader.IsLit || m_flat.IsFlat(mesh, subMesh);

    /// <summary>
    /// The single place where a sub-mesh is sent to one list or the other, for everything that is
    /// not batched.
    /// </summary>
    private void AddOne(GpuMesh gpu, int subMesh, EngineMaterial material, in Matrix4x4 model, Vector3 eye, Renderer? renderer, bool flat)
    {
        int queue = material.RenderQueueOffset;
        if (material.IsTransparent)
        {
            float distance = Vector3.Distance(eye, renderer?.Bounds.Center ?? model.Translation);
            // The queue only nudges the distance, by 0.001 a step: at distance 10, queue 100 sorts
            // as 9.9 and is drawn after queue 0. A surface clearly nearer still comes later,
            // whatever the queue.
            m_transparent.Add(new DrawItem(renderer, gpu.SubMesh(subMesh), material, model, distance - queue * 1e-3f, queue, flat));
        }
        else
        {
            // Opaque items use depth along the view rather than straight-line distance, the same
            // measure the batches are given, so the two kinds sort together.
            m_opaque.Add(new DrawItem(renderer, gpu.SubMesh(subMesh), material, model, Depth(eye, renderer?.Bounds.Center ?? model.Translation), queue, flat));
        }
    }

    /// <summary>How far in front of the camera a point lies, along its view.</summary>
    private float Depth(Vector3 eye, Vector3 point) => Vector3.Dot(point - eye, m_forward);

    private void DrawMeshItem(DrawItem item)
    {
        // Both the material and the meshes must be set by now; only lines may lack them, and they
        // go to DrawLine.
        ref RlMaterial material = ref ApplyMaterial(item.Material!, item.Flat);
        Matrix4x4 model = item.Model;
        // A mirrored transform turns the winding over once more.
        bool mirrored = model.GetDeterminant() < 0f;
        // A scale of (-1, 1, 1) has determinant -1, so the culled side is swapped for this item
        // and swapped back after its last chunk.
        if (mirrored)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(CULL_BACK);
        }
        Matrix4x4 rlModel = Matrix4x4.Transpose(model);
        foreach (RlMesh chunk in item.Meshes!)
        {
            // A sub-mesh may consist of several GPU meshes, and each one is a draw call of its
            // own.
            RL.DrawMesh(chunk, material, rlModel);
            m_counters.DrawCalls++;
        }
        if (mirrored)
        {
            Rlgl.SetCullFace(CULL_FRONT);
        }
    }

    private ref RlMaterial ApplyMaterial(EngineMaterial material, bool flat)
    {
        EngineShader shader = material.Shader;
        // Meshes pass their skew to the shader, taken from the material; a shader without skew
        // gets 0.
        float skew = shader.UsesDepthSkew ? material.GetFloat(EngineShader.DEPTH_SKEW) : 0f;
        // Packed for the shader as scale in X and Y, offset in Z and W.
        var uv = new Vector4(material.TextureScale.X, material.TextureScale.Y, material.TextureOffset.X, material.TextureOffset.Y);
        ref RlMaterial drawn = ref m_shader.Use(shader.IsLit, material.MainTexture != null, flat, skew, uv, material.DepthBias);
        unsafe
        {
            // Colour and texture are written on every use, so nothing from an earlier draw can
            // remain in the returned material.
            drawn.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(material.Color);
            drawn.Maps[(int)MaterialMapIndex.Albedo].Texture = m_textures.Get(material.MainTexture);
        }
        return ref drawn;
    }

    private void DrawLine(LineRenderer line, Camera camera, EngineMaterial? material)
    {
        // Each pair is the two edges of the ribbon at one point, stored side by side, so the lists
        // hold two entries per pair.
        int pairs = line.BuildRibbon(camera.Transform.Position, m_ribbon, m_ribbonColors);
        if (pairs < 2)
        {
            return;
        }
        Color tint = material?.Color ?? Color.White;
        float skew = material == null || material.Shader.UsesDepthSkew ? EngineShader.GetGlobalFloat(EngineShader.DEPTH_SKEW) : 0f;
        // The ribbon is a flat strip whose winding may go either way, so both sides must be drawn.
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(m_textures.Get(material?.MainTexture).Id);
        Rlgl.Begin(DrawMode.Triangles);
        for (int k = 0; k + 1 < pairs; k++)
        {
            // Flushes beforehand if six more vertices would not fit, so a segment's two triangles
            // are never split.
            Rlgl.CheckRenderBatchLimit(6);
            // Segment k spans vertices 2k to 2k + 3: k = 1 gives triangles 2, 3, 5 and 2, 5, 4. U
            // runs from 0 to 1 within each segment, so the texture repeats along the line.
            int a = k * 2;
            Vertex(m_ribbon[a], m_ribbonColors[a] * tint, skew, 0f, 0f);
            Vertex(m_ribbon[a + 1], m_ribbonColors[a + 1] * tint, skew, 0f, 1f);
            Vertex(m_ribbon[a + 3], m_ribbonColors[a + 3] * tint, skew, 1f, 1f);
            Vertex(m_ribbon[a], m_ribbonColors[a] * tint, skew, 0f, 0f);
            Vertex(m_ribbon[a + 3], m_ribbonColors[a + 3] * tint, skew, 1f, 1f);
            Vertex(m_ribbon[a + 2], m_ribbonColors[a + 2] * tint, skew, 1f, 0f);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Draws the ribbon while culling is still off; flushed later, half of it could vanish.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        m_counters.DrawCalls++;
    }

    private void DrawParticles(ParticleSystem system, Camera camera)
    {
        int count = system.ParticleCount;
        if (count == 0)
        {
            return;
        }
        EngineMaterial? material = system.Material;
        Color tint = material?.Color ?? Color.White;
        // Without a texture of its own, a particle is drawn with the cache's soft spot.
        RlTexture texture = material?.MainTexture != null ? m_textures.Get(material.MainTexture) : m_textures.SoftSpot;
        float skew = material == null || material.Shader.UsesDepthSkew ? EngineShader.GetGlobalFloat(EngineShader.DEPTH_SKEW) : 0f;
        // The quads are spanned by the camera's own axes, so every particle faces the view.
        Vector3 right = camera.Transform.Right;
        Vector3 up = camera.Transform.Up;
        Matrix4x4 toWorld = system.SimulationToWorld(out float scale);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < count; i++)
        {
            system.GetWorldParticle(i, toWorld, scale, out Vector3 p, out float size, out Color color);
            color *= tint;
            // Half the size each way from the centre: size 2 reaches 1 to either side, for a quad
            // 2 wide.
            Vector3 r = right * (size * 0.5f);
            Vector3 u = up * (size * 0.5f);
            Rlgl.CheckRenderBatchLimit(4);
            Vertex(p - r - u, color, skew, 0f, 0f);
            Vertex(p + r - u, color, skew, 1f, 0f);
            Vertex(p + r + u, color, skew, 1f, 1f);
            Vertex(p - r + u, color, skew, 0f, 1f);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        m_counters.DrawCalls++;
    }

    /// <summary>
    /// Colour and texture coordinate come first because Vertex3f captures the current values. The
    /// skew is applied here on the CPU, raising Y by Z times skew: at Z = 20 a skew of 0.1 lifts
    /// the point by 2.
    /// </summary>
    private static void Vertex(Vector3 p, Color c, float skew, float u, float v)
    {
        Rlgl.Color4f(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y + p.Z * skew, p.Z);
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest, so 0.5 becomes 128. Values outside 0 to 1 are
    /// clamped: 1.2 gives 306, then 255.
    /// </summary>
    internal static RlColor ToRl(Color c)
        => new((byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
               (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    /// <summary>
    /// One entry of either list. Distance means depth along the view for opaque items but
    /// straight-line distance for transparent ones, so the values are comparable only within one
    /// list.
    /// </summary>
    private readonly record struct DrawItem(Renderer? Renderer, List<RlMesh>? Meshes, EngineMaterial? Material, Matrix4x4 Model, float Distance, int Queue, bool Flat);
}
