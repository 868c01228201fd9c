using Dreamdig.Engine;
using HXGameplay;

namespace Dreamdig.Game.Characters;

/// <summary>A star to collect on the way, counted for the stage's record; its effect is optional.</summary>
public sealed class Star : Collectable
{
    protected override void Start() => SceneRegistry<Star>.Of(this).Add(this);

    protected override void OnTriggered(Item item)
    {
        base.OnTriggered(item);
        if (GameManager.Exist)
        {
            GameManager.Instance.StarTaken();
        }
    }
}
