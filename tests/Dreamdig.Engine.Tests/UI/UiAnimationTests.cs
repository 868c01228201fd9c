/*
 * Plays a pop-up's intro clip through the whole engine and checks the values it animates. The clip
 * and its controller are written as content first, then loaded by an Animator on the pop-up, whose
 * curves reach its own group and its child "Panel". The test steps frames by hand and looks at the
 * start, the middle and the time after the end.
 */
using System.Numerics;
using Dreamdig.Engine.Animation;
using Dreamdig.Engine.Content;
using Dreamdig.Engine.UI;

namespace Dreamdig.Engine.Tests.UI;

/// <summary>The UI's own animations: a pop-up that fades its group, slides its panel and tints its image, from content.</summary>
public sealed class UiAnimationTests : UiTestBase
{
    [Fact]
    public void An_intro_clip_fades_the_group_slides_the_panel_and_tints_the_image_then_holds()
    {
        // An empty path means the Animator's own object. The slopes make straight lines: alpha
        // rises 1 in 0.5 s, a slope of 2, and y rises 400 in 0.5 s, a slope of 800.
        WriteResource("Animations/Popup-Intro", """
        { "type": "AnimationClip", "fields": { "m_length": 0.5, "m_curves": [
            { "m_path": "", "m_property": "CanvasGroup.Alpha", "m_curve": [[0, 0, 2, 2], [0.5, 1, 2, 2]] },
            { "m_path": "Panel", "m_property": "RectTransform.AnchoredPosition.y", "m_curve": [[0, -400, 800, 800], [0.5, 0, 800, 800]] },
            { "m_path": "Panel", "m_property": "color.g", "m_curve": [[0, 1], [0.5, 0]] } ],
          "m_events": [ { "m_time": 0.5, "m_function": "Choose", "m_argument": "intro done" } ] } }
        """);
        // Idle uses the same clip at speed 0, so it holds the first key and the pop-up stays
        // hidden until Intro is played.
        WriteResource("Animations/Popup", """
        { "type": "AnimatorController", "fields": { "m_layers": [ { "m_defaultState": "Idle", "m_states": [
            { "m_name": "Idle", "m_clip": "Animations/Popup-Intro", "m_speed": 0 },
            { "m_name": "Intro", "m_clip": "Animations/Popup-Intro" } ] } ] } }
        """);
        Canvas canvas = NewCanvas();
        RectTransform popup = NewElement("Popup", canvas, Vector2.Zero, new Vector2(1080, 1920));
        CanvasGroup group = popup.GameObject.AddComponent<CanvasGroup>();
        ClickTarget target = popup.GameObject.AddComponent<ClickTarget>();
        RectTransform panel = NewElement("Panel", popup, Vector2.Zero, new Vector2(600, 400));
        Image image = panel.GameObject.AddComponent<Image>();
        Animator animator = popup.GameObject.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.UNSCALED_TIME;
        animator.Controller = Resources.Load<AnimatorController>("Animations/Popup");
        Runtime.Time.TimeScale = 0f; // pop-ups animate while the game is paused

        Host.RunFrame();
        Assert.Equal(0f, group.Alpha, 3);
        Assert.Equal(-400f, panel.AnchoredPosition.Y, 2);

        animator.Play("Intro", 0, 0f);
        // Fifteen frames are 0.25 s, half the clip, so alpha is 0.5 and y is -200.
        Host.RunFrames(15);
        Assert.Equal(0.5f, group.Alpha, 2);
        Assert.Equal(-200f, panel.AnchoredPosition.Y, 1);
        // Corner 0 is at the panel's bottom; half its height of 400 units is 100 pixels at half
        // scale, which leads back to its centre.
        Assert.Equal(canvas.CanvasToScreenPoint(new Vector2(0, -200)).Y, panel.GetWorldCorners()[0].Y + 100f, 1);
        // Now 35 frames in, past the clip's 0.5 s: the last values must hold and the event must
        // have fired just once.
        Host.RunFrames(20);
        Assert.Equal(1f, group.Alpha, 3);
        Assert.Equal(0f, image.Color.G, 3);
        Assert.True(animator.IsStateFinished("Intro"));
        Assert.Equal(new[] { "Choose:intro done" }, target.Calls);
        Assert.Equal(1f, Ui.BuildDrawList().Commands.Single().Color.A, 3);
    }
}
