/*
 * Lays out canvases, routes touches to their controls and builds the draw list, all through one
 * tree walk. Walk sorts the root canvases, places each and visits its objects parent first,
 * refilling m_targets from back to front; hit tests read that list backwards, so they need a Walk
 * before them. AfterInput walks once, then turns began and ended touches into down, up and click
 * calls, with m_presses linking a finger's release to its press. The lists are reused between
 * calls, so their contents last only until the next walk.
 */
using System.Numerics;
using Dreamdig.Engine.InputSystem;

namespace Dreamdig.Engine.UI;

/// <summary>
/// The UI of one running engine: it lays the canvases out, takes presses right after input is read
/// (before any per-frame hook, so a press on a control is the UI's first), keeps the selected object,
/// answers whether a pointer is over the UI, and lists what to paint.
/// </summary>
public sealed class UiSystem : IEngineSystem
{
    /// <summary>
    /// A graphic with its matrix and rectangle as they were during the walk; hit tests use these,
    /// not the element's present position.
    /// </summary>
    private readonly struct Target
    {
        public Target(Graphic graphic, Matrix4x4 world, Rect rect)
        {
            Graphic = graphic;
            World = world;
            Rect = rect;
        }

        public Graphic Graphic { get; }

        public Matrix4x4 World { get; }

        public Rect Rect { get; }
    }

    /// <summary>
    /// What a finger's press landed on, kept until release. The down and click objects are looked
    /// up separately and may be different ancestors of the graphic that was hit.
    /// </summary>
    private sealed class Press
    {
        public required PointerEventData Data;
        public GameObject? DownObject;
        public GameObject? ClickObject;
    }

    private readonly EngineRuntime m_runtime;
    private readonly List<Canvas> m_canvases = new();
    private readonly List<Canvas> m_order = new();
    private readonly List<Target> m_targets = new();
    private readonly List<EventSystem> m_eventSystems = new();
    private readonly Dictionary<int, Press> m_presses = new();
    private readonly UiDrawList m_drawList = new();
    /// <summary>
    /// List.Sort is not stable, so equal sorting orders are settled by registration. Orders 0, 5, 0
    /// registered as 0, 1, 2 come out as 0, 2, 1.
    /// </summary>
    private readonly Comparison<Canvas> m_byOrder = (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.m_registration.CompareTo(b.m_registration);
    private GameObject? m_selected;
    /// <summary>
    /// Only counts up: a canvas that is unregistered and registered again gets a new number and
    /// moves in front of its equals.
    /// </summary>
    private int m_registrations;

    public UiSystem(EngineRuntime runtime)
    {
        m_runtime = runtime;
    }

    public static UiSystem Current
        => EngineRuntime.Current.GetSystem<UiSystem>() ?? throw new InvalidOperationException("this runtime has no UI system");

    /// <summary>Live root canvases, back to front.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        // Refills and returns the shared list, so a walk or another read during enumeration would
        // change it underneath the caller.
        get
        {
            SortCanvases();
            return m_order;
        }
    }

    /// <summary>
    /// The earliest one registered counts; when it is unregistered, the next takes its place.
    /// </summary>
    public EventSystem? EventSystem => m_eventSystems.Count > 0 ? m_eventSystems[0] : null;

    /// <summary>The control pressed last (set when the press lands, before the late hooks), or null.</summary>
    public GameObject? SelectedObject
    {
        // GameObject's own truth test decides here, so a reference that is still held can read as
        // null.
        get => m_selected ? m_selected : null;
        set => m_selected = value;
    }

    /// <summary>Whether the primary pointer is over a UI graphic that takes presses.</summary>
    public bool IsPointerOverUI() => Raycast(m_runtime.InputState.PointerPosition) != null;

    /// <summary>Whether that finger is on the screen over a UI graphic that takes presses.</summary>
    public bool IsPointerOverUI(int pointerId)
    {
        // By index: a foreach over the read-only list would box its enumerator on every call, every frame a finger is down.
        IReadOnlyList<Touch> touches = m_runtime.InputState.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            Touch t = touches[i];
            if (t.FingerId == pointerId)
            {
                return Raycast(t.Position) != null;
            }
        }
        return false;
    }

    /// <summary>The topmost graphic that takes presses at a screen point (pixels, bottom-left origin), or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        // A full layout on every call, so the answer follows changes made since the last walk.
        Walk(null);
        return HitTest(screen);
    }

    /// <summary>Every graphic that takes presses at a screen point, topmost first.</summary>
    public List<Graphic> RaycastAll(Vector2 screen)
    {
        Walk(null);
        var hits = new List<Graphic>();
        for (int i = m_targets.Count - 1; i >= 0; i--)
        {
            if (Contains(m_targets[i], screen))
            {
                hits.Add(m_targets[i].Graphic);
            }
        }
        return hits;
    }

    /// <summary>Lays every canvas out for the current screen.</summary>
    public void Layout() => Walk(null);

    /// <summary>What the canvases show now, back to front, in screen pixels with (0, 0) at the top left.</summary>
    public UiDrawList BuildDrawList()
    {
        // The same list is handed out each time; a caller that keeps it sees the next build's
        // contents.
        m_drawList.Clear();
        Walk(m_drawList);
        return m_drawList;
    }

    public void AfterInput()
    {
        if (m_canvases.Count == 0)
        {
            // With no canvas left, presses are forgotten without an up or click call.
            m_presses.Clear();
            return;
        }
        Walk(null);
        IReadOnlyList<Touch> touches = m_runtime.InputState.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            Touch touch = touches[i];
            if (touch.Phase == TouchPhase.Began)
            {
                PointerDown(touch);
            }
            else if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled && m_presses.Remove(touch.FingerId, out Press? press))
            {
                // Reached only for a finger with a recorded press; Remove has already taken it
                // out, so it is released once.
                PointerUp(press, touch.Position);
            }
        }
    }

    public void PreRender(float unscaledDt) => Walk(null);

    internal void Register(Canvas canvas)
    {
        // Registering twice changes nothing, so the canvas keeps its number and its place among
        // equals.
        if (!m_canvases.Contains(canvas))
        {
            canvas.m_registration = m_registrations++;
            m_canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => m_canvases.Remove(canvas);

    internal void Register(EventSystem eventSystem)
    {
        if (!m_eventSystems.Contains(eventSystem))
        {
            m_eventSystems.Add(eventSystem);
        }
    }

    internal void Unregister(EventSystem eventSystem) => m_eventSystems.Remove(eventSystem);

    private void PointerDown(Touch touch)
    {
        Graphic? hit = HitTest(touch.Position);
        var data = new PointerEventData(touch.FingerId, touch.Position) { PointerCurrentRaycast = hit?.GameObject };
        GameObject? down = hit == null ? null : Ancestor<IPointerDownHandler>(hit.GameObject);
        GameObject? click = hit == null ? null : Ancestor<IPointerClickHandler>(hit.GameObject);
        GameObject? selectable = hit == null ? null : Ancestor<Selectable>(hit.GameObject);
        // Clears the selection when the press lands outside the selected control, including on
        // nothing. This comes before the down handlers run, so a selection made by one of them is
        // not wiped.
        if (selectable != SelectedObject)
        {
            m_selected = null;
        }
        // A control that handles clicks but not downs still becomes the pressed object, and so can
        // get the up call.
        data.PointerPress = down ?? click;
        if (down != null)
        {
            Send<IPointerDownHandler>(down, h => h.OnPointerDown(data));
        }
        // The indexer replaces any press still stored under the same finger id.
        m_presses[touch.FingerId] = new Press { Data = data, DownObject = down, ClickObject = click };
    }

    private void PointerUp(Press press, Vector2 position)
    {
        press.Data.Position = position;
        Graphic? hit = HitTest(position);
        press.Data.PointerCurrentRaycast = hit?.GameObject;
        GameObject? pressed = press.Data.PointerPress;
        // The up call goes to the object that was pressed, even if the finger has since slid off
        // it.
        if (pressed)
        {
            Send<IPointerUpHandler>(pressed!, h => h.OnPointerUp(press.Data));
        }
        GameObject? clickNow = hit == null ? null : Ancestor<IPointerClickHandler>(hit.GameObject);
        // Compares handler objects, not graphics: pressing a button's label and releasing on its
        // icon is a click, while releasing over another button is not. The first test keeps two
        // nulls from matching.
        if (press.ClickObject && clickNow == press.ClickObject)
        {
            Send<IPointerClickHandler>(clickNow!, h => h.OnPointerClick(press.Data));
        }
    }

    /// <summary>
    /// Searches from the object itself up through its parents and returns the nearest with an
    /// active, enabled T; a disabled one is passed over and the search goes on.
    /// </summary>
    private static GameObject? Ancestor<T>(GameObject from) where T : class
    {
        for (Transform? t = from.Transform; t != null; t = t.Parent)
        {
            foreach (Component c in t.GameObject.ComponentList)
            {
                if (c is T && c.IsActiveAndEnabled)
                {
                    return t.GameObject;
                }
            }
        }
        return null;
    }

    private static void Send<T>(GameObject target, Action<T> call) where T : class
    {
        // Loops over a copy, as a handler may add or remove components. The enabled check is made
        // at each turn, so a component switched off by an earlier handler is skipped.
        foreach (Component c in target.ComponentList.ToArray())
        {
            if (c is T handler && c.IsActiveAndEnabled)
            {
                try
                {
                    call(handler);
                }
                catch (Exception e)
                {
                    // An exception is reported against its component and the remaining handlers
                    // still run.
                    EngineRuntime.ReportHookException(c, e);
                }
            }
        }
    }

    private Graphic? HitTest(Vector2 screen)
    {
        for (int i = m_targets.Count - 1; i >= 0; i--)
        {
            if (Contains(m_targets[i], screen))
            {
                return m_targets[i].Graphic;
            }
        }
        return null;
    }

    private static bool Contains(in Target target, Vector2 screen)
    {
        // Taking the point into local space makes turned and scaled elements hit correctly: with
        // scale 2 and offset (100, 50), screen (120, 60) becomes (10, 5). A matrix without an
        // inverse, such as one with zero scale, is never hit.
        if (!FusedMath.Invert(target.World, out Matrix4x4 inverse))
        {
            return false;
        }
        Vector3 local = FusedMath.Transform(new Vector3(screen, 0f), inverse);
        return target.Rect.Contains(new Vector2(local.X, local.Y));
    }

    private void SortCanvases()
    {
        m_order.Clear();
        foreach (Canvas c in m_canvases)
        {
            // Other canvases are not listed; their objects are reached only through a listed
            // canvas's tree, where their own sorting order plays no part.
            if (c.IsActiveAndEnabled && c.IsRootCanvas)
            {
                m_order.Add(c);
            }
        }
        m_order.Sort(m_byOrder);
    }

    /// <summary>Lays out every canvas, collects the press targets in drawing order and, given a list, what to draw.</summary>
    private void Walk(UiDrawList? draw)
    {
        m_targets.Clear();
        SortCanvases();
        int screenHeight = m_runtime.Screen.Height;
        foreach (Canvas canvas in m_order)
        {
            // Must precede Visit, which reads matrices and rectangles from the root down.
            canvas.Place();
            Visit(canvas.Transform, 1f, true, screenHeight, draw);
        }
    }

    /// <summary>
    /// Opacity and blocking are passed by value, so a group affects its own object and descendants
    /// but not its siblings.
    /// </summary>
    private void Visit(Transform t, float alpha, bool blocks, int screenHeight, UiDrawList? draw)
    {
        GameObject go = t.GameObject;
        if (!go.ActiveInHierarchy)
        {
            // Leaves out the whole subtree, for drawing and for presses.
            return;
        }
        RectTransform? rt = null;
        List<Component> components = go.ComponentList;
        // Groups are read in a pass of their own, so they count for this object's graphics
        // wherever they stand in the component list.
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case RectTransform r:
                    rt = r;
                    break;
                case CanvasGroup group when group.Enabled:
                    // Under a parent at 0.5, a group at 0.4 gives 0.2, or 0.4 when it ignores
                    // parent groups.
                    alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                    blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
                    break;
            }
        }
        rt?.Apply();
        // Runs after Apply and before the drawing and the children below, so what Arrange and
        // RefreshTint change is picked up in this same walk.
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case VerticalLayoutGroup layout when layout.Enabled:
                    layout.Arrange();
                    break;
                case Selectable selectable when selectable.Enabled:
                    selectable.RefreshTint();
                    break;
            }
        }
        // An object without a RectTransform shows nothing itself, but its children are still
        // visited.
        if (rt != null)
        {
            Matrix4x4 world = t.LocalToWorldMatrix;
            Rect rect = rt.Rect;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic graphic && graphic.Enabled)
                {
                    if (draw != null)
                    {
                        graphic.Populate(draw, new UiDrawContext(world, rect, alpha, screenHeight));
                    }
                    // Opacity is not looked at: a fully transparent graphic still takes presses.
                    if (blocks && graphic.RaycastTarget)
                    {
                        m_targets.Add(new Target(graphic, world, rect));
                    }
                }
            }
        }
        // Children come after their parent's graphics, so they are painted over it and hit before
        // it; later siblings likewise cover earlier ones.
        for (int i = 0; i < t.ChildCount; i++)
        {
            Visit(t.GetChild(i), alpha, blocks, screenHeight, draw);
        }
    }
}
