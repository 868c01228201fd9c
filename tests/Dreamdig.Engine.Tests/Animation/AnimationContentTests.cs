/*
 * Checks that broken animation content is reported with its file and exact field path, and that a
 * prefab can name its controller by resource path. Each theory row supplies just the broken
 * fragment; the test splices it into an otherwise valid file, writes that with WriteResource and
 * loads it with Resources.Load, which must throw a ContentException.
 */
using Dreamdig.Engine.Animation;
using Dreamdig.Engine.Content;

namespace Dreamdig.Engine.Tests.Animation;

public sealed class AnimationContentTests : ContentTestBase
{
    /// <summary>
    /// A valid one-second clip that moves x from 0 to 1, so half a second of playback at double
    /// speed ends it.
    /// </summary>
    private const string CLIP = """{ "type": "AnimationClip", "fields": { "m_curves": [ { "m_path": "", "m_property": "localPosition.x", "m_curve": [[0, 0], [1, 1]] } ] } }""";

    /// <summary>
    /// One fault per row: a vector without its channel, an unknown colour channel, a curve without
    /// keys, an event without a function, an event before time zero.
    /// </summary>
    [Theory]
    [InlineData("""{ "m_curves": [ { "m_path": "", "m_property": "localPosition", "m_curve": [[0, 0]] } ] }""", "m_curves[0].m_property")]
    [InlineData("""{ "m_curves": [ { "m_path": "", "m_property": "color.q", "m_curve": [[0, 0]] } ] }""", "m_curves[0].m_property")]
    [InlineData("""{ "m_curves": [ { "m_path": "", "m_property": "active", "m_curve": [] } ] }""", "m_curves[0].m_curve")]
    [InlineData("""{ "m_events": [ { "m_time": 0.5 } ] }""", "m_events[0].m_function")]
    [InlineData("""{ "m_events": [ { "m_time": -1, "m_function": "Go" } ] }""", "m_events[0].m_time")]
    public void A_broken_clip_names_its_file_and_field(string fields, string field)
    {
        string file = WriteResource("Animations/Broken", $$"""{ "type": "AnimationClip", "fields": {{fields}} }""");
        var e = Assert.Throws<ContentException>(() => Resources.Load<AnimationClip>("Animations/Broken"));
        Assert.Equal(file, e.File);
        Assert.Equal(field, e.Field);
    }

    /// <summary>
    /// A transition needs a trigger or an exit time, and a state needs a clip or a blend; when
    /// neither is there, the path stops at the element itself. Of two states with the same name the
    /// second is reported, hence index 1.
    /// </summary>
    [Theory]
    [InlineData("""{ "m_name": "Base", "m_defaultState": "Missing", "m_states": [ { "m_name": "A", "m_clip": "Animations/Move" } ] }""", "m_layers[0].m_defaultState")]
    [InlineData("""{ "m_name": "Base", "m_states": [ { "m_name": "A", "m_clip": "Animations/Move" } ], "m_transitions": [ { "m_from": "A", "m_to": "B", "m_trigger": "Go" } ] }""", "m_layers[0].m_transitions[0].m_to")]
    [InlineData("""{ "m_name": "Base", "m_states": [ { "m_name": "A", "m_clip": "Animations/Move" } ], "m_transitions": [ { "m_from": "A", "m_to": "A", "m_trigger": "Blend" } ] }""", "m_layers[0].m_transitions[0].m_trigger")]
    [InlineData("""{ "m_name": "Base", "m_states": [ { "m_name": "A", "m_clip": "Animations/Move" } ], "m_transitions": [ { "m_from": "A", "m_to": "A" } ] }""", "m_layers[0].m_transitions[0]")]
    [InlineData("""{ "m_name": "Base", "m_states": [ { "m_name": "A", "m_clip": "Animations/Move" }, { "m_name": "A", "m_clip": "Animations/Move" } ] }""", "m_layers[0].m_states[1].m_name")]
    [InlineData("""{ "m_name": "Base", "m_states": [ { "m_name": "A" } ] }""", "m_layers[0].m_states[0]")]
    [InlineData("""{ "m_name": "Base", "m_states": [ { "m_name": "A", "m_blend": { "m_parameter": "Go", "m_motions": [ { "m_clip": "Animations/Move" } ] } } ] }""", "m_layers[0].m_states[0].m_blend.m_parameter")]
    public void A_broken_controller_names_its_file_and_field(string layer, string field)
    {
        // The clip really exists, so the reported fault is the row's own and not a missing clip.
        WriteResource("Animations/Move", CLIP);
        // One parameter of each type lets the rows use a FLOAT as a trigger and a TRIGGER as a
        // blend value.
        string file = WriteResource("Animations/Broken", $$"""
        { "type": "AnimatorController", "fields": {
            "m_parameters": [ { "m_name": "Go", "m_type": "TRIGGER" }, { "m_name": "Blend", "m_type": "FLOAT" } ],
            "m_layers": [ {{layer}} ] } }
        """);
        var e = Assert.Throws<ContentException>(() => Resources.Load<AnimatorController>("Animations/Broken"));
        Assert.Equal(file, e.File);
        Assert.Equal(field, e.Field);
    }

    [Fact]
    public void A_scene_object_names_its_controller_by_resource_path()
    {
        WriteResource("Animations/Move", CLIP);
        WriteResource("Animations/Mover", """
        { "type": "AnimatorController", "fields": { "m_layers": [ { "m_states": [ { "m_name": "Move", "m_clip": "Animations/Move" } ] } ] } }
        """);
        WriteResource("Prefabs/Mover", """{ "name": "Mover", "components": [ { "type": "Animator", "fields": { "m_controller": "Animations/Mover", "m_speed": 2 } } ] }""");
        GameObject mover = EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/Mover")!);
        // 30 frames are 0.5 s at 60 frames per second; at speed 2 that plays the whole one-second
        // clip.
        Host.RunFrames(30);
        Assert.Equal(1f, mover.Transform.LocalPosition.X, 4);
        Assert.True(mover.GetComponent<Animator>()!.IsStateFinished("Move"));
    }
}
