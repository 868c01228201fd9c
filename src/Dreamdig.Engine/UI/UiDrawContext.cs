using System.Numerics;

namespace Dreamdig.Engine.UI;

/// <summary>What a graphic needs to draw itself: its world matrix, its rectangle, its groups' opacity, the screen height.</summary>
internal readonly record struct UiDrawContext(Matrix4x4 World, Rect Rect, float Alpha, int ScreenHeight);
