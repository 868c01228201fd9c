using System.Numerics;
using Dreamdig.Engine.Content;
using Dreamdig.Engine.Tests.UI;
using Dreamdig.Engine.UI;

namespace Dreamdig.Engine.Tests.Regression;

/// <summary>
/// A UI element that was switched off, moved by code and then switched on went back to where its layout had it
/// on its first wake, losing the move (seen as edge markers crawling in from the middle of the screen). Moved
/// while off, it must wake where it was put; left alone, it must wake where its layout puts it.
/// </summary>
public sealed class ElementPlacedWhileInactiveJumpsBackTests : UiTestBase
{
    private const string MARKER = """
    { "name": "Marker", "active": false, "components": [
        { "type": "RectTransform", "fields": { "m_sizeDelta": [60, 60], "m_anchoredPosition": [0, -300] } } ] }
    """;

    public static TheoryData<string> Ways => new() { "copy of a template built in code", "copy of a template from a file", "component added while off" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void An_element_moved_while_switched_off_wakes_where_it_was_put(string way)
    {
        Canvas canvas = NewCanvas();
        Host.RunFrame();
        RectTransform element = SwitchedOffElement(way, canvas);

        element.Transform.LocalPosition = new Vector3(120f, 80f, 0f);
        element.GameObject.SetActive(true);
        Host.RunFrame();

        Assert.Equal(new Vector3(120f, 80f, 0f), element.Transform.LocalPosition);
        Assert.Equal(new Vector2(120f, 80f), element.AnchoredPosition);
        element.SizeDelta = new Vector2(90f, 90f);
        Assert.Equal(new Vector3(120f, 80f, 0f), element.Transform.LocalPosition);
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void An_element_left_alone_while_switched_off_wakes_where_its_layout_puts_it(string way)
    {
        Canvas canvas = NewCanvas();
        Host.RunFrame();
        RectTransform element = SwitchedOffElement(way, canvas);
        Vector2 laidOut = way == "component added while off" ? Vector2.Zero : new Vector2(0f, -300f);

        element.GameObject.SetActive(true);
        Host.RunFrame();

        Assert.Equal(new Vector3(laidOut, 0f), element.Transform.LocalPosition);
        Assert.Equal(laidOut, element.AnchoredPosition);
    }

    private RectTransform SwitchedOffElement(string way, Canvas canvas)
    {
        switch (way)
        {
            case "copy of a template built in code":
            {
                RectTransform template = NewElement("Marker", canvas, new Vector2(0f, -300f), new Vector2(60f, 60f));
                template.GameObject.SetActive(false);
                return EngineObject.Instantiate(template.GameObject, canvas.Transform).GetComponent<RectTransform>()!;
            }
            case "copy of a template from a file":
                WriteResource("Prefabs/Marker", MARKER);
                return EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/Marker")!, canvas.Transform).GetComponent<RectTransform>()!;
            default:
            {
                var go = new GameObject("Marker");
                go.Transform.SetParent(canvas.Transform, worldPositionStays: false);
                go.SetActive(false);
                return go.AddComponent<RectTransform>();
            }
        }
    }
}
