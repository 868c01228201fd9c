using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.InputSystem;
using Dreamdig.Engine.Rendering;
using HXUserInterface;

namespace Dreamdig.Game.DevTools;

/// <summary>
/// Plays a solution as the pointer and keyboard: nothing until the game screen first shows, then each
/// event on its frame of play, with world points put through the live camera onto the screen, so the
/// finger lands where the solution says however the camera has moved. A point that falls off the
/// screen stops the run with the solution's file and line.
/// </summary>
public sealed class SolutionPlayer : IInputSource
{
    private readonly StageSolution m_solution;
    private readonly HashSet<KeyCode> m_keysHeld = new();
    private int m_next;
    private int m_startFrame = -1;
    private bool m_held;
    private Vector2 m_point;
    private int m_pointLine;
    private bool m_onStick;

    public SolutionPlayer(StageSolution solution)
    {
        m_solution = solution;
    }

    /// <summary>The frame of play now, 0 before play starts.</summary>
    public int FrameOfPlay { get; private set; }

    /// <summary>Whether every event has been played.</summary>
    public bool Finished => m_next >= m_solution.Events.Count;

    public void Poll(int frameNumber, int screenWidth, int screenHeight, InputFrame frame)
    {
        frame.KeysHeld.Clear();
        if (m_startFrame < 0)
        {
            if (!PlayHasStarted())
            {
                frame.PointerHeld = false;
                return;
            }
            m_startFrame = frameNumber - 1;
        }
        FrameOfPlay = frameNumber - m_startFrame;
        IReadOnlyList<SolutionEvent> events = m_solution.Events;
        while (m_next < events.Count && events[m_next].Frame <= FrameOfPlay)
        {
            SolutionEvent e = events[m_next++];
            switch (e.Kind)
            {
                case SolutionEventKind.DOWN:
                case SolutionEventKind.STICK_DOWN:
                    // A stick press always starts from the stick's centre; its pushes follow as moves.
                    m_held = true;
                    m_onStick = e.Kind == SolutionEventKind.STICK_DOWN;
                    m_point = m_onStick ? Vector2.Zero : e.Point;
                    m_pointLine = e.Line;
                    break;
                case SolutionEventKind.MOVE:
                case SolutionEventKind.STICK_MOVE:
                    m_point = e.Point;
                    m_pointLine = e.Line;
                    break;
                case SolutionEventKind.UP:
                    m_held = false;
                    break;
                case SolutionEventKind.KEY:
                    frame.KeysTapped.Add(e.Key);
                    break;
                case SolutionEventKind.KEY_DOWN:
                    m_keysHeld.Add(e.Key);
                    break;
                case SolutionEventKind.KEY_UP:
                    m_keysHeld.Remove(e.Key);
                    break;
            }
        }
        frame.KeysHeld.UnionWith(m_keysHeld);
        frame.PointerHeld = m_held;
        if (m_held)
        {
            Vector2 fraction = m_onStick ? OnStick(m_point, m_pointLine, screenWidth, screenHeight) : OnScreen(m_point, m_pointLine);
            frame.PointerPosition = fraction * new Vector2(screenWidth, screenHeight);
        }
    }

    private static bool PlayHasStarted()
        => ScreenManager.Exist && ScreenManager.Instance.GetCurrentScreen() is GameScreen;

    /// <summary>
    /// Where the finger goes to push the stage's joystick to <paramref name="push"/> (stick units, y up): that
    /// many stick radii from the press point, the radius being the joystick's own share of the screen width.
    /// </summary>
    private Vector2 OnStick(Vector2 push, int line, int screenWidth, int screenHeight)
    {
        HXVirtualJoystick joystick = EngineObject.FindObjectOfType<HXVirtualJoystick>()
            ?? throw new SolutionException(m_solution.File, line, "this stage has no joystick to push");
        float radius = screenWidth * joystick.Settings.joystickSize * 0.5f;
        return StageSolution.JOYSTICK_PRESS + new Vector2(push.X * radius / screenWidth, -push.Y * radius / screenHeight);
    }

    /// <summary>Where a point of the slab's face is on the screen, as fractions from the top left.</summary>
    private Vector2 OnScreen(Vector2 world, int line)
    {
        Camera camera = Camera.Main ?? throw new SolutionException(m_solution.File, line, "there is no main camera to aim the pointer with");
        Vector3 viewport = camera.WorldToViewportPoint(new Vector3(world, 0f));
        var fraction = new Vector2(viewport.X, 1f - viewport.Y);
        if (viewport.Z <= 0f || !(fraction.X is >= 0f and <= 1f) || !(fraction.Y is >= 0f and <= 1f))
        {
            throw new SolutionException(m_solution.File, line,
                $"the point ({world.X:0.###}, {world.Y:0.###}) is off the screen at frame {FrameOfPlay} of play");
        }
        return fraction;
    }
}
