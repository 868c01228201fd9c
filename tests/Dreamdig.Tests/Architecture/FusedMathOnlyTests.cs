using System.Numerics;
using System.Reflection;
using Dreamdig.Engine;

namespace Dreamdig.Tests.Architecture;

/// <summary>
/// Simulated state passes through matrices and blends only by way of the engine's <see cref="FusedMath"/>, so a
/// recording replays bit for bit on a processor with other vector instructions. The check reads the built
/// assemblies' IL, so an operator (<c>a * b</c> on two matrices) or an extension call is seen as surely as a
/// named call. Drawing-only code is excused by name below, each with its reason; the window backend is left
/// out whole, since everything it computes goes to the screen or the speakers and nothing it computes is read
/// back (the pointer reaches the engine as window pixels scaled by the window size, and scripts and
/// recordings carry screen fractions).
/// </summary>
public sealed class FusedMathOnlyTests
{
    /// <summary>The game's code: everything a headless run executes.</summary>
    private static readonly Assembly[] SIMULATION = [typeof(EngineRuntime).Assembly, typeof(Game.GameLauncher).Assembly, typeof(GameOptions).Assembly];

    /// <summary>Members whose results are only drawn, never read back into the game: source names, with why.</summary>
    internal static readonly (string Member, string Why)[] DRAWING_ONLY =
    [
        ("Dreamdig.Engine.Physics.BoxCollider.AppendWireframe", "collider wireframes for the debug view"),
        ("Dreamdig.Engine.Physics.SphereCollider.AppendWireframe", "collider wireframes for the debug view"),
        ("Dreamdig.Engine.Physics.CapsuleCollider.AppendWireframe", "collider wireframes for the debug view"),
        ("Dreamdig.Engine.Physics.MeshCollider.AppendWireframe", "collider wireframes for the debug view"),
        ("Dreamdig.Engine.Physics.ColliderGeometry.AppendBox", "collider wireframes for the debug view"),
        ("Dreamdig.Engine.Physics.ColliderGeometry.AppendCapsule", "collider wireframes for the debug view"),
        ("Dreamdig.Engine.Physics.ColliderGeometry.AppendCircle", "collider wireframes for the debug view"),
        ("Dreamdig.Engine.Rendering.ParticleSystem.EmitterMatrix", "particles are effects: drawn, never collided with or read by game logic"),
        ("Dreamdig.Engine.Rendering.ParticleSystem.GetWorldParticle", "particles are effects: drawn, never collided with or read by game logic"),
        ("Dreamdig.Engine.Rendering.ParticleSystem.Spawn", "particles are effects: drawn, never collided with or read by game logic"),
        ("Dreamdig.Engine.Rendering.SpriteRenderer.get_QuadMatrix", "the quad a sprite is drawn on"),
        ("Dreamdig.Engine.UI.Graphic.ToScreen", "where a UI quad or glyph is drawn (hit tests go through the fused corners)"),
        ("Dreamdig.Engine.UI.Text.Populate", "glyph placement for drawing"),
        ("Dreamdig.Game.Util.ColliderRenderUtility.RenderCollider", "debug drawing of colliders"),
        ("Dreamdig.Game.Util.GraphicsUtils.DrawMeshes", "draws meshes through a camera"),
        ("Dreamdig.Game.Util.TerrainWalkableGround.Build", "the walkable-ground mesh of the debug navigation view"),
    ];

    private static IEnumerable<(string Caller, string Call)> SimulationCalls() =>
        ProcessorDependentMath.Calls(SIMULATION.SelectMany(a => a.GetTypes()))
            .Where(c => !c.Caller.StartsWith(typeof(FusedMath).FullName + ".", StringComparison.Ordinal));

    [Fact]
    public void Simulation_code_calls_no_processor_dependent_matrix_or_blend_outside_FusedMath()
    {
        HashSet<string> excused = DRAWING_ONLY.Select(d => d.Member).ToHashSet();
        string[] violations = SimulationCalls().Where(c => !excused.Contains(c.Caller)).Select(c => $"{c.Caller} calls {c.Call}").Distinct().ToArray();
        Assert.True(violations.Length == 0,
            "call FusedMath instead (same bits on every processor), or, for code that only draws, add it to DRAWING_ONLY with its reason:\n  "
            + string.Join("\n  ", violations));
    }

    [Fact]
    public void Every_drawing_only_excuse_is_still_needed()
    {
        HashSet<string> callers = SimulationCalls().Select(c => c.Caller).ToHashSet();
        string[] stale = DRAWING_ONLY.Select(d => d.Member).Where(m => !callers.Contains(m)).ToArray();
        Assert.True(stale.Length == 0, "excused members that no longer make such a call (renamed or mended); drop them:\n  " + string.Join("\n  ", stale));
    }

    [Theory]
    [InlineData(nameof(Planted.MatrixProduct), "Matrix4x4.op_Multiply(Matrix4x4, Matrix4x4)")]
    [InlineData(nameof(Planted.MatrixInverse), "Matrix4x4.Invert(Matrix4x4, Matrix4x4&)")]
    [InlineData(nameof(Planted.PointThroughMatrix), "Vector3.Transform(Vector3, Matrix4x4)")]
    [InlineData(nameof(Planted.VectorBlend), "Vector2.Lerp(Vector2, Vector2, Single)")]
    [InlineData(nameof(Planted.RotationBlend), "Quaternion.Lerp(Quaternion, Quaternion, Single)")]
    [InlineData(nameof(Planted.EstimateInALambda), "Vector4.MultiplyAddEstimate(Vector4, Vector4, Vector4)")]
    public void A_planted_call_is_reported_with_the_method_it_was_written_in(string method, string call)
    {
        string caller = typeof(Planted).FullName!.Replace('+', '.') + "." + method;
        Assert.Contains(ProcessorDependentMath.Calls(TypesOf(typeof(Planted))), c => c.Caller == caller && c.Call.StartsWith(call + ":", StringComparison.Ordinal));
    }

    [Fact]
    public void The_forms_that_give_the_same_bits_everywhere_are_not_reported()
    {
        Assert.Empty(ProcessorDependentMath.Calls(TypesOf(typeof(Harmless))));
    }

    private static IEnumerable<Type> TypesOf(Type type) => type.Assembly.GetTypes().Where(t => t == type || t.FullName!.StartsWith(type.FullName + "+", StringComparison.Ordinal));

    private static class Planted
    {
        public static Matrix4x4 MatrixProduct(Matrix4x4 a, Matrix4x4 b) => a * b;

        public static Matrix4x4 MatrixInverse(Matrix4x4 a) => Matrix4x4.Invert(a, out Matrix4x4 inverse) ? inverse : a;

        public static Vector3 PointThroughMatrix(Vector3 p, Matrix4x4 m) => Vector3.Transform(p, m);

        public static Vector2 VectorBlend(Vector2 a, Vector2 b) => Vector2.Lerp(a, b, 0.5f);

        public static Quaternion RotationBlend(Quaternion a, Quaternion b) => Quaternion.Lerp(a, b, 0.5f);

        public static Func<Vector4, Vector4> EstimateInALambda() => v => Vector4.MultiplyAddEstimate(v, v, v);
    }

    private static class Harmless
    {
        public static Vector3 Forms(Quaternion a, Quaternion b, Vector3 v, Matrix4x4 m) =>
            Vector3.Transform(v, a * b) + Vector3.Normalize(Vector3.Cross(v, v)) * Vector3.Dot(v, v)
            + Vector3.Transform(v, Quaternion.Slerp(a, b, 0.5f)) + (m * 2f).Translation + FusedMath.Transform(v, m)
            + Vector3.Transform(v, Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateFromQuaternion(a)));
    }
}
