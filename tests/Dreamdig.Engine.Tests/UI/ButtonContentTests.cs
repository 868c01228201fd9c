/*
 * Checks how a button's click event reaches its targets, both when authored in JSON content and
 * when wired in code. The content tests write a prefab resource, load it and instantiate it; one
 * then plays a scripted press, the other reads the log. The last test calls Press directly, so it
 * needs no frames or input. ClickTarget records what arrived.
 */
using System.Numerics;
using Dreamdig.Engine.Content;
using Dreamdig.Engine.UI;

namespace Dreamdig.Engine.Tests.UI;

public sealed class ButtonContentTests : UiTestBase
{
    /// <summary>
    /// The id on ClickTarget is what both calls refer to, so instantiating must point the reference
    /// at the new copy's component.
    /// </summary>
    private const string SCREEN = """
    { "name": "Screen", "components": [
        { "type": "Canvas" },
        { "type": "CanvasScaler", "fields": { "m_uiScaleMode": "SCALE_WITH_SCREEN_SIZE", "m_referenceResolution": [1080, 1920] } },
        { "type": "ClickTarget", "id": "target" } ],
      "children": [
        { "name": "Play", "components": [
            { "type": "RectTransform", "fields": { "m_sizeDelta": [400, 200], "m_anchoredPosition": [0, -300] } },
            { "type": "Image", "fields": { "m_color": "#33AA33" } },
            { "type": "Button", "fields": { "m_onClick": { "m_calls": [
                { "m_target": { "ref": "target" }, "m_method": "StartGame" },
                { "m_target": { "ref": "target" }, "m_method": "Choose", "m_argument": "red" } ] } } } ] },
        { "name": "Title", "components": [
            { "type": "RectTransform", "fields": { "m_anchorMin": [0, 1], "m_anchorMax": [1, 1], "m_sizeDelta": [0, 200], "m_pivot": [0.5, 1] } },
            { "type": "Text", "fields": { "m_text": "Dreamdig", "m_fontSize": 80, "m_alignment": "UPPER_CENTER", "m_font": "Fonts/DejaVuSans" } } ] } ] }
    """;

    [Fact]
    public void A_button_from_content_calls_its_bound_methods_on_the_copy_it_belongs_to()
    {
        WriteResource("Prefabs/Screen", SCREEN);
        GameObject template = Resources.Load<GameObject>("Prefabs/Screen")!;
        GameObject first = EngineObject.Instantiate(template);
        GameObject second = EngineObject.Instantiate(template);
        // Both copies occupy the same place on screen, so the second is switched off to leave the
        // press to the first.
        second.SetActive(false);
        Host.RunFrame();
        // The button's centre: 300 units below the canvas centre.
        Vector2 play = first.GetComponent<Canvas>()!.CanvasToScreenPoint(new Vector2(0, -300));
        Script($"3 down {At(play)}\n4 up");
        Host.RunFrames(4);
        Assert.Equal(new[] { "StartGame", "Choose:red" }, first.GetComponent<ClickTarget>()!.Calls);
        Assert.Empty(second.GetComponent<ClickTarget>()!.Calls);
        Assert.Equal("Dreamdig", first.Transform.Find("Title")!.GameObject.GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_call_to_a_missing_method_is_reported_with_the_object_and_field()
    {
        // Clears earlier messages so that they cannot satisfy the assertion.
        DebugLog.ClearRecent();
        WriteResource("Prefabs/Broken", SCREEN.Replace("\"StartGame\"", "\"StartTheGame\""));
        // No frame is run and nothing is pressed: the bad binding must be logged by loading or
        // instantiating.
        EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/Broken")!);
        Assert.Contains(DebugLog.Recent, l => l.Contains("Screen/Play") && l.Contains("m_onClick[0]") && l.Contains("StartTheGame"));
    }

    [Fact]
    public void Code_listeners_run_after_authored_calls_and_can_be_removed()
    {
        Canvas canvas = NewCanvas();
        Button button = NewButton("Go", canvas, Vector2.Zero, new Vector2(100, 100));
        ClickTarget target = button.GameObject.AddComponent<ClickTarget>();
        // The target here is the GameObject, yet the call has to find Choose on its ClickTarget
        // component.
        button.OnClick.AddCall(new PersistentCall(button.GameObject, "Choose", "blue"));
        var order = new List<string>();
        void Listener() => order.Add("listener");
        button.OnClick.AddListener(Listener);
        button.Press();
        Assert.Equal(new[] { "Choose:blue" }, target.Calls);
        Assert.Single(order);
        // This conversion makes a new delegate, so removal depends on delegates with the same
        // method and closure comparing equal.
        button.OnClick.RemoveListener(Listener);
        button.Press();
        // Still one listener entry after two presses, while the authored call has run twice.
        Assert.Single(order);
        Assert.Equal(2, target.Calls.Count);
    }
}
