using System.Numerics;
using Dreamdig.Engine.InputSystem;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Dreamdig.Engine.Raylib;

/// <summary>
/// F3 shows frame and physics timings, body and draw counts, and the colliders as wireframes drawn over
/// the scene (they ignore depth so buried colliders show too).
/// </summary>
internal sealed class DebugOverlay
{
    private const int FONT_SIZE = 16;
    private readonly List<DebugLine> m_lines = new();
    private readonly List<string> m_text = new();

    public bool Visible { get; set; }

    public void HandleInput()
    {
        if (Input.GetKeyDown(KeyCode.F3))
        {
            Visible = !Visible;
            // The game's own debug drawing (colliders, contacts, walkable ground) follows the overlay.
            Graphics.DebugOverlayVisible = Visible;
        }
    }

    /// <summary>Inside the 3D pass of the main camera.</summary>
    public void DrawWorld()
    {
        PhysicsScene? physics = PhysicsScene.Current;
        if (!Visible || physics == null)
        {
            return;
        }
        m_lines.Clear();
        physics.CollectColliderWireframes(m_lines);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        float skew = Dreamdig.Engine.Rendering.Shader.GetGlobalFloat(Dreamdig.Engine.Rendering.Shader.DEPTH_SKEW);
        foreach ((Vector3 a, Vector3 b, Color c) in m_lines)
        {
            // Outlines follow the drawn (skewed) geometry so they sit on what they outline.
            RL.DrawLine3D(new Vector3(a.X, a.Y + a.Z * skew, a.Z), new Vector3(b.X, b.Y + b.Z * skew, b.Z), SceneDrawer.ToRl(c));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    public void DrawText(EngineRuntime runtime, Font font, DrawCounters counters, int meshCount)
    {
        if (!Visible)
        {
            return;
        }
        m_text.Clear();
        FrameProfiler? profiler = FrameProfiler.For(runtime);
        m_text.Add($"frame {(profiler?.FrameMilliseconds ?? runtime.Time.UnscaledDeltaTime * 1000f):F1} ms  ({RL.GetFPS()} fps)");
        if (profiler != null)
        {
            m_text.Add($"physics {profiler.PhysicsMilliseconds:F2} ms in {profiler.PhysicsSteps} steps");
        }
        PhysicsScene? physics = PhysicsScene.Current;
        if (physics != null)
        {
            m_text.Add($"bodies {physics.BodyCount}, shapes {physics.ShapeCount}");
        }
        m_text.Add($"draws {counters.DrawCalls}, meshes on GPU {meshCount}");
        m_text.Add($"uploads {counters.MeshUploads}, in-place rewrites {counters.BufferUpdates}");
        float y = 8f;
        float width = 0f;
        foreach (string line in m_text)
        {
            width = MathF.Max(width, RL.MeasureTextEx(font, line, FONT_SIZE, 0f).X);
        }
        RL.DrawRectangle(4, 4, (int)width + 12, m_text.Count * (FONT_SIZE + 2) + 8, new RlColor(0, 0, 0, 170));
        foreach (string line in m_text)
        {
            RL.DrawTextEx(font, line, new Vector2(10f, y), FONT_SIZE, 0f, new RlColor(255, 255, 255, 255));
            y += FONT_SIZE + 2;
        }
    }
}
