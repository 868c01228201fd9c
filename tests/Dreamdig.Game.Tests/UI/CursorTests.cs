/*
 * Boots the whole game on the headless host and reads the engine's CursorState to see which
 * pointer image, if any, is in force. Each press, release or destruction is followed by a frame,
 * since the components react during frames and the state is read only afterwards.
 */
using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Tests.Flow;
using HXUserInterface;

namespace Dreamdig.Game.Tests.UI;

/// <summary>The shipped game's own pointer image, and the component that hides the pointer.</summary>
public sealed class CursorTests : GameFlowTestBase
{
    private CursorState State => Host.Runtime.GetSystem<CursorState>()!;

    [Fact]
    public void The_game_draws_its_arrow_and_swaps_it_for_the_pressed_one_while_the_button_is_held()
    {
        Boot();
        Assert.Equal("CursorDefault", State.Texture?.Name);

        Input.Press();
        Host.RunFrame();
        Assert.Equal("CursorPressed", State.Texture?.Name);
        Input.Release();
        Host.RunFrame();

        Assert.Equal("CursorDefault", State.Texture?.Name);
        Assert.True(State.Visible);
    }

    [Fact]
    public void Hide_cursor_keeps_the_pointer_hidden_while_it_lives_and_the_system_arrow_returns_without_the_game_s_one()
    {
        Boot();
        var hider = new GameObject("Hider");
        hider.AddComponent<HideCursor>();
        Host.RunFrame();
        // This request must not stick: while the hider lives, the next frame has to end with the
        // pointer hidden again.
        Cursor.Visible = true;
        Host.RunFrame();
        Assert.False(State.Visible);

        GameObject.Destroy(hider);
        GameObject.Destroy(GameObject.FindObjectOfType<CustomCursor>()!.GameObject);
        Host.RunFrame();

        Assert.True(State.Visible);
        // A null texture stands for the system arrow.
        Assert.Null(State.Texture);
    }
}
