namespace Dreamdig.Engine.Raylib;

/// <summary>What the window's drawing cost in calls and uploads: for the debug overlay, the frame-rate bench and tests.</summary>
public sealed class DrawCounters
{
    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls { get; internal set; }

    /// <summary>Whole meshes uploaded to the GPU since the window opened (a mesh's first upload, a changed mesh's new copy, a batch laid out anew).</summary>
    public long MeshUploads { get; internal set; }

    /// <summary>Parts of a batch rewritten in place on the GPU since the window opened (a changed member, a member leaving).</summary>
    public long BufferUpdates { get; internal set; }
}
