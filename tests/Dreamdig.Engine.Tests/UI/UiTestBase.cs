using System.Numerics;
using Dreamdig.Engine.InputSystem;
using Dreamdig.Engine.UI;

namespace Dreamdig.Engine.Tests.UI;

/// <summary>A 540 × 960 screen, the bundled font in the content folder, and helpers to build canvases and press them.</summary>
public abstract class UiTestBase : ContentTestBase
{
    protected UiTestBase()
    {
        string font = Path.Combine(RepositoryRoot(), "src", "Dreamdig", "content", "Fonts", "DejaVuSans.ttf");
        Directory.CreateDirectory(Path.Combine(ContentRoot, "Fonts"));
        File.Copy(font, Path.Combine(ContentRoot, "Fonts", "DejaVuSans.ttf"));
        Runtime.Screen.Width = 540;
        Runtime.Screen.Height = 960;
    }

    protected UiSystem Ui => Runtime.GetSystem<UiSystem>()!;

    protected static string RepositoryRoot()
    {
        for (string? dir = AppContext.BaseDirectory; dir != null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(Path.Combine(dir, "Dreamdig.slnx")))
            {
                return dir;
            }
        }
        throw new InvalidOperationException("the tests run outside the repository");
    }

    /// <summary>A root canvas laid out for 1080 × 1920, matched on width: half scale on this screen.</summary>
    protected static Canvas NewCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        CanvasScaler scaler = go.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.SCALE_WITH_SCREEN_SIZE;
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A child element of <paramref name="parent"/> at an anchored position (canvas units) with a size.</summary>
    protected static RectTransform NewElement(string name, Component parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    protected static Button NewButton(string name, Component parent, Vector2 position, Vector2 size)
    {
        RectTransform rt = NewElement(name, parent, position, size);
        rt.GameObject.AddComponent<Image>();
        return rt.GameObject.AddComponent<Button>();
    }

    /// <summary>Replays input lines with positions given in screen pixels from the top left.</summary>
    protected void Script(string lines)
    {
        Runtime.InputSource = ScriptedInputSource.Parse(lines);
    }

    /// <summary>"x y" as screen fractions for a pixel position with (0, 0) at the bottom left, as the script wants it.</summary>
    protected string At(Vector2 pixelsBottomLeft)
        => FormattableString.Invariant($"{pixelsBottomLeft.X / Runtime.Screen.Width} {1f - pixelsBottomLeft.Y / Runtime.Screen.Height}");
}
