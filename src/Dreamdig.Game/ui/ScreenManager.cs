/*
 * Keeps an ordered list of live screens, the last entry being the current one, and makes each new
 * screen by cloning a template under the root canvas. SetRootCanvas must come first, because
 * creating a screen without a canvas throws. Push, replace and pop edit the list, queue outgoing
 * screens in m_screensToDestory and finish in DoScreenSwap, which switches visibility and empties
 * that queue. The overloads taking a path load the template and hand it to the ones taking a
 * Screen.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Content;
using Dreamdig.Engine.UI;

namespace HXUserInterface;

/// <summary>
/// The stack of full-screen screens under the root canvas. Screens are made from templates, the top one
/// is shown, and a screen that is replaced or popped is destroyed at the end of the frame.
/// </summary>
public sealed class ScreenManager : MonoSingleton<ScreenManager>
{
    private Canvas? m_canvas;
    private CanvasScaler? m_canvasScaler;
    private readonly List<Screen> m_screenStack = new();
    /// <summary>
    /// Screens already off the stack, held only until the DoScreenSwap that ends the same
    /// operation.
    /// </summary>
    private readonly List<Screen> m_screensToDestory = new();

    public void SetRootCanvas(Canvas canvas)
    {
        m_canvas = canvas;
        m_canvasScaler = canvas.GetComponent<CanvasScaler>();
    }

    public Canvas? GetCanvas() => m_canvas;

    /// <summary>The resolution the screens are laid out for; the screen's own size when the canvas has no scaler.</summary>
    public Vector2 GetCanvasRefResolution() =>
        m_canvasScaler != null ? m_canvasScaler.ReferenceResolution : new Vector2(Dreamdig.Engine.Screen.Width, Dreamdig.Engine.Screen.Height);

    public Vector2 GetCanvasResolution() => m_canvas != null ? m_canvas.Size : Vector2.Zero;

    public Screen? GetCurrentScreen() => m_screenStack.Count > 0 ? m_screenStack[^1] : null;

    /// <summary>The live screens, bottom first.</summary>
    public IReadOnlyList<Screen> GetScreenStack() => m_screenStack;

    public int GetScreenStackCount() => m_screenStack.Count;

    public Screen PushScreen(string screenDir, bool pushBehind, bool disablePreviousScreen) =>
        PushScreen(GetScreenModel(screenDir), pushBehind, disablePreviousScreen);

    public Screen PushScreen(Screen screen, bool pushBehind, bool disablePreviousScreen)
    {
        // Created before the stack is touched, so a missing canvas throws with the stack
        // unchanged.
        Screen created = Create(screen);
        Screen? prev = GetCurrentScreen();
        m_screenStack.Add(created);
        if (pushBehind && prev != null)
        {
            // Taking the previous screen's sibling index places the new one behind it on the
            // canvas, although the new one is still the top of the stack.
            created.Transform.SetSiblingIndex(prev.Transform.GetSiblingIndex());
        }
        DoScreenSwap(prev, created, disablePreviousScreen);
        return created;
    }

    public Screen ReplaceScreen(string screenDir, bool pushBehind) => ReplaceScreen(GetScreenModel(screenDir), pushBehind);

    public Screen ReplaceScreen(Screen screen, bool pushBehind)
    {
        Screen created = Create(screen);
        Screen? top = GetCurrentScreen();
        if (top != null)
        {
            m_screenStack.RemoveAt(m_screenStack.Count - 1);
            m_screensToDestory.Add(top);
            if (pushBehind)
            {
                created.Transform.SetSiblingIndex(top.Transform.GetSiblingIndex());
            }
        }
        m_screenStack.Add(created);
        // On an empty stack top is null, nothing is queued, and the replacement amounts to a plain
        // push.
        DoScreenSwap(top, created, true);
        return created;
    }

    public Screen ReplaceScreenAtStackLevel(string screenDir, int stackLevel) =>
        ReplaceScreenAtStackLevel(GetScreenModel(screenDir), stackLevel);

    /// <summary>
    /// The level is the number of screens kept at the bottom. With A, B, C and level 1, C and B are
    /// queued and the stack becomes A, new; level 0 clears everything, and a level at or above the
    /// count removes nothing, so the new screen just goes on top.
    /// </summary>
    public Screen ReplaceScreenAtStackLevel(Screen screen, int stackLevel)
    {
        Screen created = Create(screen);
        Screen? prev = GetCurrentScreen();
        while (m_screenStack.Count > stackLevel)
        {
            m_screensToDestory.Add(m_screenStack[^1]);
            m_screenStack.RemoveAt(m_screenStack.Count - 1);
        }
        m_screenStack.Add(created);
        DoScreenSwap(prev, created, true);
        return created;
    }

    public Screen ReplaceAllScreens(string screenDir) => ReplaceScreenAtStackLevel(screenDir, 0);

    public Screen ReplaceAllScreens(Screen screen) => ReplaceScreenAtStackLevel(screen, 0);

    /// <summary>Pops the top screen and shows the one below it; returns the new top, or none.</summary>
    public Screen? PopScreen()
    {
        if (m_screenStack.Count == 0)
        {
            throw new InvalidOperationException("PopScreen on an empty screen stack");
        }
        Screen popped = m_screenStack[^1];
        m_screenStack.RemoveAt(m_screenStack.Count - 1);
        m_screensToDestory.Add(popped);
        Screen? top = GetCurrentScreen();
        // The screen below may have been deactivated when the popped one was pushed, so the swap
        // activates it again; after the last pop there is none and the method returns null.
        DoScreenSwap(popped, top, true);
        return top;
    }

    /// <summary>The template's screen component at a resource path.</summary>
    public static Screen GetScreenModel(string screenDir)
    {
        GameObject? template = Resources.Load<GameObject>(screenDir);
        if (template == null)
        {
            throw new ArgumentException($"no screen template at resource path '{screenDir}'", nameof(screenDir));
        }
        // This is the shared template, not a live screen; Create clones it before anything goes on
        // the stack.
        return template.GetComponent<Screen>()
            ?? throw new ArgumentException($"the template at '{screenDir}' has no Screen component", nameof(screenDir));
    }

    private Screen Create(Screen template)
    {
        if (m_canvas == null)
        {
            throw new InvalidOperationException("ScreenManager has no root canvas: call SetRootCanvas first");
        }
        return Instantiate(template, m_canvas.Transform);
    }

    private void DoScreenSwap(Screen? prevScreen, Screen? newScreen, bool disablePreviousScreen)
    {
        if (prevScreen != null)
        {
            // Passing false actively switches the previous screen on rather than leaving its state
            // alone.
            prevScreen.GameObject.SetActive(!disablePreviousScreen);
        }
        if (newScreen != null)
        {
            newScreen.GameObject.SetActive(true);
        }
        // Destruction waits for the end of the frame, so the outgoing top screen is deactivated
        // above to vanish at once.
        foreach (Screen screen in m_screensToDestory)
        {
            Destroy(screen.GameObject);
        }
        m_screensToDestory.Clear();
    }
}
