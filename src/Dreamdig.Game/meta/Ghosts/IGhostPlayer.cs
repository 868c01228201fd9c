using System.Numerics;

namespace HXGameplay;

/// <summary>What moves a ghost: it takes the replayed poses and events and says how the replay should run.</summary>
public interface IGhostPlayer
{
    void SetRecordData(Vector3 position, Quaternion rotation, List<GhostManager.Metadata>? metadata);

    void TriggerEvent(int recordedEvent, List<GhostManager.Metadata>? metadata);

    /// <summary>The replay has passed its last sample.</summary>
    void Finish();

    /// <summary>While false the replay holds still.</summary>
    bool IsMoving();

    /// <summary>The replay's speed factor while rubber banding.</summary>
    float RubberBandingValue();
}
