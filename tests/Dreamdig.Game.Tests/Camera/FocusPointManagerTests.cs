/*
 * Checks how the focus point manager chooses the position a camera should look at, using bare
 * objects in place of real characters. Points are registered by hand, then the mode, the current
 * point or a key press decides which one counts. No stage is booted, and frames are run only where
 * key input has to be read.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Game.Cameras;
using Dreamdig.Game.Tests.Flow;
using HXGameplay;

namespace Dreamdig.Game.Tests.Cameras;

/// <summary>Which focus the camera is given: the current point, a group's combined focus, the developer keys.</summary>
public sealed class FocusPointManagerTests : HostedTest
{
    private readonly ManualInput m_input = new();
    private readonly FocusPointManager m_manager;

    public FocusPointManagerTests() : base("camera-tests")
    {
        Host = new HeadlessHost(DataDir, input: m_input);
        m_manager = new GameObject("FocusPoints").AddComponent<FocusPointManager>();
    }

    /// <summary>
    /// Builds a character whose focus node sits 0.65 above its position, so expected heights are
    /// the given y plus 0.65. The node and the key are set before the point is registered.
    /// </summary>
    private CameraFocusPoint Point(Vector3 position, KeyCode key = KeyCode.None)
    {
        var character = new GameObject("Character");
        character.Transform.Position = position;
        var hips = new GameObject("Hips");
        hips.Transform.SetParent(character.Transform, worldPositionStays: false);
        hips.Transform.LocalPosition = new Vector3(0f, 0.65f, 0f);
        CameraFocusPoint point = character.AddComponent<CameraFocusPoint>();
        point.FocusNode = hips.Transform;
        point.KeyCode = key;
        m_manager.RegisterFocusPoint(point);
        return point;
    }

    /// <summary>
    /// With 0 and 10 and a range of 4, the spread is too wide: favouring the maximum gives 10 - 4/2
    /// = 8, favouring the minimum gives 0 + 4/2 = 2. A range of 20 covers both, so the middle, 5,
    /// is used. The last row gives (2 + 9) / 2 = 5.5, the midpoint of the extremes and not the mean
    /// of the three, which is 5.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 10f }, 4f, true, 8f)]
    [InlineData(new[] { 0f, 10f }, 20f, true, 5f)]
    [InlineData(new[] { 0f, 10f }, 4f, false, 2f)]
    [InlineData(new[] { 3f }, 0f, true, 3f)]
    [InlineData(new[] { 2f, 9f, 4f }, 7f, false, 5.5f)]
    public void A_group_spread_too_far_is_framed_from_its_favoured_end_else_from_its_middle(float[] positions, float maxRange, bool favourMaximum, float expected)
    {
        Assert.Equal(expected, FocusPointManager.SingleDimCombinedFocus(positions, maxRange, favourMaximum), 4);
    }

    /// <summary>
    /// The nodes are at heights 4 and 10. Horizontally 10 - 4/2 = 8, vertically 4 + 2/2 = 5, and
    /// the depth is the mean of 1 and 3. In group mode the general position query must give the
    /// same answer as the combined one.
    /// </summary>
    [Fact]
    public void The_combined_focus_takes_the_rightmost_horizontally_the_lowest_vertically_and_the_mean_depth()
    {
        m_manager.MaxRange = new Vector2(4f, 2f);
        Point(new Vector3(0f, 3.35f, 1f));
        Point(new Vector3(10f, 9.35f, 3f));
        m_manager.Mode = FocusPointManager.FocusMode.FOLLOW_MULTIPLE_CHARACTERS;

        Assert.Equal(new Vector3(8f, 5f, 2f), m_manager.CombinedFocusPoints());
        Assert.Equal(new Vector3(8f, 5f, 2f), m_manager.CurrentFocusPointPosition());
    }

    [Fact]
    public void A_group_whose_only_member_has_not_joined_yet_is_followed_through_the_current_point()
    {
        CameraFocusPoint spawned = Point(new Vector3(4f, 6f, 0.5f));
        GameplayEvents.SendResetLevelEvent();
        m_manager.Mode = FocusPointManager.FocusMode.FOLLOW_MULTIPLE_CHARACTERS;
        m_manager.SetCurrentFocusPoint(spawned);

        // The expected height is 6 + 0.65, the focus node's and not the character's.
        Assert.Equal(new Vector3(4f, 6.65f, 0.5f), m_manager.CurrentFocusPointPosition());
    }

    /// <summary>
    /// Removing the current point takes it off the list but leaves it current. The second removal
    /// is ignored because it would empty the list, so `first` stays registered although `second` is
    /// still the one followed.
    /// </summary>
    [Fact]
    public void Following_one_character_gives_its_focus_node_and_the_last_point_is_never_removed()
    {
        CameraFocusPoint first = Point(new Vector3(2f, 5f, 0.5f));
        CameraFocusPoint second = Point(new Vector3(7f, 9f, 0.5f));
        m_manager.SetCurrentFocusPoint(second);
        Assert.Equal(new Vector3(7f, 9.65f, 0.5f), m_manager.CurrentFocusPointPosition());

        m_manager.RemoveFocusPoint(second);
        m_manager.RemoveFocusPoint(first);

        CameraFocusPoint left = Assert.Single(m_manager.FocusPoints);
        Assert.Same(first, left);
        Assert.Same(second, m_manager.CurrentFocusPoint());
    }

    [Fact]
    public void A_focus_key_makes_its_point_current_and_of_two_pressed_together_the_later_one_wins()
    {
        CameraFocusPoint one = Point(Vector3.Zero, KeyCode.Alpha1);
        Point(Vector3.Zero, KeyCode.Alpha2);
        CameraFocusPoint three = Point(Vector3.Zero, KeyCode.Alpha3);

        m_input.Tap(KeyCode.Alpha1);
        Host.RunFrame();
        Assert.Same(one, m_manager.CurrentFocusPoint());

        // Tapped in the order 3, 1 while the points were registered 1, 2, 3. Point three winning
        // shows that registration order decides, not the order of the taps.
        m_input.Tap(KeyCode.Alpha3);
        m_input.Tap(KeyCode.Alpha1);
        Host.RunFrame();
        Assert.Same(three, m_manager.CurrentFocusPoint());
    }

    /// <summary>
    /// Unloading goes further than removing: it empties the list completely and clears the current
    /// point, so neither can refer to an object of the old stage.
    /// </summary>
    [Fact]
    public void The_points_go_with_the_stage_that_unloads_and_leave_nothing_to_follow()
    {
        m_manager.SetCurrentFocusPoint(Point(Vector3.One));
        Point(Vector3.Zero);

        StageUnloading.UnloadActiveScene(Host, m_manager);

        Assert.Empty(m_manager.FocusPoints);
        Assert.Null(m_manager.CurrentFocusPoint());
    }
}
