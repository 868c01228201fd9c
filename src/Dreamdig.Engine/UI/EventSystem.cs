namespace Dreamdig.Engine.UI;

/// <summary>
/// The scene's handle on UI input: the currently selected object and whether the pointer is over the
/// UI. Presses are taken by the engine's UI system right after input is read each frame, so the
/// selection made by a press is in place for the per-frame and late hooks of that same frame.
/// </summary>
public sealed class EventSystem : Component
{
    /// <summary>The live event system of the running engine, or null when the scene has none.</summary>
    public static EventSystem? Current => UiSystem.Current.EventSystem;

    public GameObject? CurrentSelectedGameObject => UiSystem.Current.SelectedObject;

    public void SetSelectedGameObject(GameObject? selected) => UiSystem.Current.SelectedObject = selected;

    /// <summary>Whether the primary pointer is over a UI element that takes presses: the game leaves such presses alone.</summary>
    public static bool IsPointerOverUI() => UiSystem.Current.IsPointerOverUI();

    /// <summary>Whether that finger is over a UI element that takes presses.</summary>
    public static bool IsPointerOverUI(int pointerId) => UiSystem.Current.IsPointerOverUI(pointerId);

    protected internal override void OnEnable() => UiSystem.Current.Register(this);

    protected internal override void OnDisable() => UiSystem.Current.Unregister(this);
}
