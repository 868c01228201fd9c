using Dreamdig.Engine;

namespace HXUserInterface;

/// <summary>Marks the object that pop-ups are created under: a canvas drawn above every screen.</summary>
public sealed class PopUpLayer : Component
{
}
