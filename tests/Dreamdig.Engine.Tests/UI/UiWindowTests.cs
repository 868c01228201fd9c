using System.Numerics;
using Dreamdig.Engine.Audio;
using Dreamdig.Engine.Raylib;
using Dreamdig.Engine.Tests.Rendering;
using Dreamdig.Engine.UI;

namespace Dreamdig.Engine.Tests.UI;

/// <summary>The canvases painted in a real window, and audio running silently where there is no sound device.</summary>
[Collection(Dreamdig.Engine.Tests.Rendering.WindowCollection.NAME)]
public sealed class UiWindowTests : UiTestBase
{
    private string Shot => Path.Combine(DataDir, "shots", "ui.png");

    private (int Width, int Height, byte[] Rgba) Run(int frames, Action<RaylibWindowHost>? setUp = null)
    {
        using var window = new RaylibWindowHost(Runtime, new WindowOptions { Width = 540, Height = 960, MaxFrames = frames, ScreenshotPath = Shot, VSync = false });
        UiPainter.Attach(window, Runtime);
        setUp?.Invoke(window);
        window.Run();
        return ScreenCapture.ReadPng(Shot);
    }

    /// <summary>Pixels matching inside a rectangle of the picture (rows from the top).</summary>
    private static int Count((int Width, int Height, byte[] Rgba) image, int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> match)
    {
        int count = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(image.Height, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(image.Width, x1); x++)
            {
                int i = (y * image.Width + x) * 4;
                if (match(image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2]))
                {
                    count++;
                }
            }
        }
        return count;
    }

    private static bool Red(byte r, byte g, byte b) => r > 200 && g < 60 && b < 60;

    private static bool Bright(byte r, byte g, byte b) => r > 200 && g > 200 && b > 200;

    [WindowFact]
    public void Images_and_text_are_painted_where_the_layout_puts_them()
    {
        Canvas canvas = NewCanvas();
        // A red box in the upper-left quarter and white text across the lower half.
        RectTransform box = NewElement("Box", canvas, Vector2.Zero, new Vector2(400, 400));
        box.AnchorMin = box.AnchorMax = box.Pivot = new Vector2(0, 1);
        box.AnchoredPosition = new Vector2(40, -40);
        box.GameObject.AddComponent<Image>().Color = Color.Red;
        RectTransform label = NewElement("Label", canvas, new Vector2(0, -400), new Vector2(1000, 300));
        Text text = label.GameObject.AddComponent<Text>();
        text.text = "Dreamdig";
        text.FontSize = 160;
        text.Alignment = TextAnchor.MIDDLE_CENTER;
        text.Color = Color.White;

        var image = Run(frames: 3);

        // The box spans pixels 20..220 from the left and top (half scale).
        Assert.True(Count(image, 22, 22, 218, 218, Red) > 190 * 190, "the box is filled");
        Assert.Equal(0, Count(image, 230, 0, 540, 960, Red));
        Assert.Equal(0, Count(image, 0, 230, 540, 960, Red));
        // Text lies where the layout measured it and nowhere else.
        TextLayout layout = text.CurrentLayout();
        float halfWidth = layout.Width * 0.25f;
        int textPixels = Count(image, (int)(270 - halfWidth) - 2, 620, (int)(270 + halfWidth) + 3, 720, Bright);
        Assert.True(textPixels > 1500, $"text drawn ({textPixels} pixels)");
        Assert.Equal(0, Count(image, 0, 0, 540, 600, Bright));
        Assert.Equal(0, Count(image, 0, 620, (int)(270 - halfWidth) - 4, 720, Bright));
        Assert.Equal(0, Count(image, (int)(270 + halfWidth) + 5, 620, 540, 720, Bright));
    }

    /// <summary>
    /// A picture with an opaque top edge stretched over the screen: drawn with wrapping, its bottom edge
    /// would blend in the top row and show a line across the screen.
    /// </summary>
    [WindowFact]
    public void A_stretched_picture_does_not_bleed_its_top_edge_into_its_bottom_edge()
    {
        var texture = new Engine.Rendering.Texture2D(4, 4);
        texture.Fill(new Color(0f, 0f, 0f, 0f));
        for (int x = 0; x < 4; x++)
        {
            texture.SetPixel(x, 3, Color.Red);
        }
        texture.Apply();
        Canvas canvas = NewCanvas();
        RectTransform box = NewElement("Shade", canvas, Vector2.Zero, new Vector2(800, 800));
        box.GameObject.AddComponent<Image>().Sprite = Sprite.Create(texture);

        var image = Run(frames: 3);

        // The box spans pixels 70..470 across and 280..680 down (half scale): its top row of texels is red
        // right up to the box's top, and nothing red reaches its lower half.
        Assert.True(Count(image, 80, 282, 460, 330, Red) > 300 * 40, "the top edge is drawn");
        Assert.Equal(0, Count(image, 0, 500, 540, 960, (r, g, b) => r > 24));
    }

    [WindowFact]
    public void Audio_runs_silently_without_a_device_and_still_tracks_what_plays()
    {
        RaylibAudioOutput? output = null;
        AudioSource? source = null;
        bool playingMidway = false;
        Run(frames: 20, setUp: window =>
        {
            output = RaylibAudioOutput.Attach(window, Runtime);
            window.WindowOpened.Add(() =>
            {
                source = new GameObject("Speaker").AddComponent<AudioSource>();
                source.Clip = SynthClips.Get("Synth/Splash");
                source.Play();
                source.PlayOneShot(SynthClips.Get("Synth/Click"));
            });
            window.FrameStarted.Add(() => playingMidway |= source != null && source.IsPlaying);
        });
        // With or without a device the engine knew what played; on closing it went back to the null output.
        Assert.True(playingMidway);
        Assert.NotNull(output);
        Assert.IsType<NullAudioOutput>(Runtime.GetSystem<AudioSystem>()!.Output);
    }
}
