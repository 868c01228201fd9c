using Dreamdig.Engine;
using Dreamdig.Engine.Animation;
using Dreamdig.Engine.InputSystem;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Characters;
using Dreamdig.Game.Devices;
using Dreamdig.Game.DevTools;

namespace Dreamdig.Game.Tests.Characters;

/// <summary>The developer keys every stage's character carries, pressed in the shipped game.</summary>
public sealed class DeveloperKeyTests
{
    /// <summary>A scripted dig, and keys tapped by the test when it chooses.</summary>
    private sealed class DigAndKeys(StageSolution dig) : IInputSource
    {
        private readonly List<KeyCode> m_taps = new();

        public SolutionPlayer Dig { get; } = new(dig);

        public void Tap(KeyCode key) => m_taps.Add(key);

        public void Poll(int frameNumber, int screenWidth, int screenHeight, InputFrame frame)
        {
            Dig.Poll(frameNumber, screenWidth, screenHeight, frame);
            frame.KeysTapped.UnionWith(m_taps);
            m_taps.Clear();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_the_debug_drawing_on_1_stands_the_fallen_character_up_to_wave_and_otherwise_it_does_nothing(bool debugDrawing)
    {
        // A hole opened under the character from below: it drops in and falls over.
        StageSolution dig = StageSolution.Parse("stage L01-S1\n120 stroke 3 9.5 3 13.8\n", "developer key", ShippedStages.SceneNames);
        var input = new DigAndKeys(dig);
        using var run = new SolutionRun("L01-S1", input);
        Assert.True(run.Host.RunUntil(() => input.Dig.FrameOfPlay > 0, 60));
        run.Host.Runtime.MakeCurrent();
        Graphics.DebugOverlayVisible = debugDrawing;
        Pawn character = run.Host.Runtime.Services.Get<CharacterManager>().Characters.Single();
        Animator animator = character.GetComponent<Animator>()!;
        // The template's key table points at the character it was copied into, not at the template's.
        Assert.Same(character, character.GameObject.GetComponent<KeyPressAnimations>()!.m_pawn);

        Assert.True(run.Host.RunUntil(() => character.CurrentState == Pawn.State.RAGDOLLED, 300), "the character never fell over");
        run.Host.RunFrames(20);
        Assert.Equal(Pawn.State.RAGDOLLED, character.CurrentState);
        float lyingHips = character.HipsPosition().Y;
        input.Tap(KeyCode.Alpha1);
        run.Host.RunFrames(20);

        if (!debugDrawing)
        {
            Assert.NotEqual(Pawn.State.ANIMATING, character.CurrentState);
            Assert.NotEqual("Wave", animator.GetCurrentAnimatorStateInfo(0).Name);
            return;
        }
        Assert.Equal(Pawn.State.ANIMATING, character.CurrentState);
        Assert.Equal("Wave", animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.True(character.HipsPosition().Y > lyingHips + 0.2f, $"the character did not stand up (hips {character.HipsPosition().Y}, lying at {lyingHips})");
        // The wave lasts two seconds; then the character stands on its own again, back in its idles.
        Assert.True(run.Host.RunUntil(() => character.CurrentState != Pawn.State.ANIMATING, 180), "the wave never ended");
        Assert.True(run.Host.RunUntil(() => animator.GetCurrentAnimatorStateInfo(0).Name == "Idle", 30), "the animator did not go back to its idles");
        Assert.Empty(run.Host.Runtime.HookErrors);
    }
}
