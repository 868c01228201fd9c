/*
 * Checks the draw commands built from a canvas tree: where quads land, their order and their
 * opacity, and also how a vertical layout places rows. The constructor makes the shared canvas and
 * NewImage adds coloured elements to it. Distinct colours serve as labels, so QuadColors shows the
 * drawing order as a list.
 */
using System.Numerics;
using Dreamdig.Engine.UI;

namespace Dreamdig.Engine.Tests.UI;

public sealed class DrawListTests : UiTestBase
{
    private readonly Canvas m_canvas;

    public DrawListTests()
    {
        m_canvas = NewCanvas();
    }

    private Image NewImage(string name, Component parent, Color color, Vector2 position = default, Vector2? size = null)
    {
        RectTransform rt = NewElement(name, parent, position, size ?? new Vector2(100, 100));
        Image image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Builds a fresh list on each call, so a change to the tree shows up without running a frame.
    /// </summary>
    private List<Color> QuadColors() => Ui.BuildDrawList().Commands.Where(c => c.Kind == UiDrawCommandKind.QUAD).Select(c => c.Color).ToList();

    [Fact]
    public void An_image_quad_lands_on_its_screen_rectangle()
    {
        NewImage("Box", m_canvas, Color.Red, new Vector2(0, 100), new Vector2(200, 100));
        // Single also requires that the canvas itself adds no command.
        UiDrawCommand quad = Ui.BuildDrawList().Commands.Single();
        // 200 × 100 units at half scale, centred 50 pixels above the screen centre (y measured down from the top).
        Assert.Equal(new Vector2(220, 455), quad.P0);
        Assert.Equal(new Vector2(320, 455), quad.P1);
        Assert.Equal(new Vector2(320, 405), quad.P2);
        Assert.Equal(new Vector2(220, 405), quad.P3);
        Assert.Null(quad.Texture);
    }

    [Fact]
    public void Children_draw_in_sibling_order_after_their_parent_and_higher_canvases_last()
    {
        Image parent = NewImage("Parent", m_canvas, Color.White);
        NewImage("A", parent, Color.Red);
        Image b = NewImage("B", parent, Color.Green);
        // Created in the order main, top, under, so the expected result cannot come from creation
        // order.
        Canvas top = NewCanvas("Top", sortingOrder: 5);
        NewImage("Popup", top, Color.Blue);
        Canvas under = NewCanvas("Under", sortingOrder: -1);
        NewImage("Backdrop", under, Color.Black);
        Assert.Equal(new[] { Color.Black, Color.White, Color.Red, Color.Green, Color.Blue }, QuadColors());

        b.Transform.SetSiblingIndex(0);
        Assert.Equal(new[] { Color.Black, Color.White, Color.Green, Color.Red, Color.Blue }, QuadColors());
        b.GameObject.SetActive(false);
        Assert.Equal(new[] { Color.Black, Color.White, Color.Red, Color.Blue }, QuadColors());
    }

    [Fact]
    public void Canvas_group_opacity_multiplies_down_the_branch_unless_a_group_ignores_its_parents()
    {
        RectTransform panel = NewElement("Panel", m_canvas, Vector2.Zero, new Vector2(500, 500));
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        NewImage("Faded", panel, new Color(1, 1, 1, 0.8f));
        Image own = NewImage("Own", panel, Color.White);
        CanvasGroup ownGroup = own.GameObject.AddComponent<CanvasGroup>();
        ownGroup.Alpha = 0.25f;
        // 0.8 × 0.5 = 0.4 for the plain image, and 0.25 × 0.5 = 0.125 for the one with its own
        // group. Rounding hides float error.
        Assert.Equal(new[] { 0.4f, 0.125f }, QuadColors().Select(c => MathF.Round(c.A, 4)));
        ownGroup.IgnoreParentGroups = true;
        Assert.Equal(new[] { 0.4f, 0.25f }, QuadColors().Select(c => MathF.Round(c.A, 4)));
        panel.GetComponent<CanvasGroup>()!.Alpha = 0f;
        // The faded image now has zero opacity and yields no quad; the one that ignores its
        // parents remains.
        Assert.Single(QuadColors());
    }

    [Fact]
    public void A_vertical_layout_stacks_the_children_from_the_top()
    {
        RectTransform list = NewElement("Rows", m_canvas, Vector2.Zero, new Vector2(400, 600));
        VerticalLayoutGroup layout = list.GameObject.AddComponent<VerticalLayoutGroup>();
        // Left, right, top, bottom: the first row starts 20 below the list's top edge.
        layout.Padding = new LayoutPadding(10, 10, 20, 0);
        layout.Spacing = 5;
        RectTransform[] rows = Enumerable.Range(0, 3).Select(i => NewElement($"Row{i}", list, Vector2.Zero, new Vector2(50, 40 + 10 * i))).ToArray();
        // An inactive row takes neither height nor spacing.
        rows[1].GameObject.SetActive(false);
        Host.RunFrame();
        Vector3[] first = rows[0].GetWorldCorners();
        Vector3[] third = rows[2].GetWorldCorners();
        // The list's top edge is 300 units above the centre; rows are 380 wide (padding 10 each side).
        Assert.Equal(new Vector2(380, 40), rows[0].Size);
        Assert.Equal(m_canvas.CanvasToScreenPoint(new Vector2(-190, 280)), new Vector2(first[1].X, first[1].Y));
        // 280 - 40 - 5 = 235. Had the hidden 50-unit row counted, the third would start at 180.
        Assert.Equal(m_canvas.CanvasToScreenPoint(new Vector2(-190, 235)), new Vector2(third[1].X, third[1].Y));
        // The layout sets the width but keeps the row's own height, 40 + 10 × 2.
        Assert.Equal(60f, rows[2].Size.Y);
    }
}
