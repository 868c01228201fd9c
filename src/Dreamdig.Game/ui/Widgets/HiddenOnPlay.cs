using Dreamdig.Engine;

namespace HXUserInterface;

/// <summary>Marks an object that only helps while laying a screen out: in the running game it is switched off at once.</summary>
public sealed class HiddenOnPlay : Component
{
    protected override void Awake() => GameObject.SetActive(false);
}
