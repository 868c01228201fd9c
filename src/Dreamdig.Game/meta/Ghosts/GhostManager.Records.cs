using System.Numerics;

namespace HXGameplay;

public sealed partial class GhostManager
{
    /// <summary>A recorded run as it is stored: its name, length, sample rate and samples.</summary>
    public sealed class GhostData
    {
        public string m_fileName = "";
        public float m_recordingTime;
        public float m_frameRate;
        public List<Frame> m_frames = [];
    }

    /// <summary>One sample: the pose, the events of the interval it ends (bit b = event b) and its metadata.</summary>
    public struct Frame
    {
        public Vector3 position;
        public Quaternion rotation;
        public int events;
        public List<Metadata> metadata;
    }

    /// <summary>One keyed value attached to a sample; the fields it does not carry are zero.</summary>
    public struct Metadata
    {
        public int key;
        public Vector3 vector3Value;
        public int integerValue;
        public float floatValue;
    }

    public enum CompareType
    {
        TIME = 0,
        FRAMES = 1,
        RANDOM = 2,
    }
}
