using Dreamdig.Engine.UI;

namespace Dreamdig.Engine.Tests.UI;

/// <summary>Notes, in the late pass, what the event system has selected and whether a press went down.</summary>
public sealed class SelectionProbe : Component
{
    public readonly List<string> Seen = new();

    protected internal override void LateUpdate()
    {
        if (Input.GetMouseButtonDown(0))
        {
            GameObject? selected = EventSystem.Current?.CurrentSelectedGameObject;
            Seen.Add($"{Time.FrameCount}:{(selected ? selected!.Name : "none")}");
        }
    }
}
