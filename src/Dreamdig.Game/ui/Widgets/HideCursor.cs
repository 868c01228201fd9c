using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;

namespace HXUserInterface;

/// <summary>Keeps the pointer hidden every frame it lives (for recording play without an arrow on the picture).</summary>
public sealed class HideCursor : Component
{
    protected override void Update() => Cursor.Visible = false;

    protected override void OnDestroy()
    {
        if (EngineRuntime.HasCurrent)
        {
            Cursor.Visible = true;
        }
    }
}
