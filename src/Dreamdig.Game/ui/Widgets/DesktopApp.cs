using Dreamdig.Engine;

namespace HXUserInterface;

/// <summary>A marker for desktop builds that removes itself on its first frame.</summary>
public sealed class DesktopApp : Component
{
    protected override void Start() => Destroy(this);
}
