using System.Globalization;
using System.Numerics;
using System.Text;
using Dreamdig.Engine;
using Dreamdig.Engine.Content;
using Dreamdig.Engine.Storage;

namespace HXGameplay;

/// <summary>
/// Records one moving object's run as poses sampled at a fixed rate, with numbered events and keyed
/// metadata on the samples, and writes it as a ghost file under the data directory; loads and orders the
/// stored ghosts of a level. Ghost files are read as text resources, packaged or written by an earlier run.
/// </summary>
public sealed partial class GhostManager : MonoSingleton<GhostManager>
{
    public const string FILE_EXTENSION = ".bytes";
    public const string STORE_PATH = "GhostData/";
    public const string RECORDING_COUNT_NAME = "TrackNumRecordings";
    public const string RECORDING_FILE_NAME = "Track";
    public const int FRAME_SIZE = 8;

    /// <summary>Far above any real run (ten minutes of samples is about 3 MB); a larger file is refused unread.</summary>
    private const long MAX_FILE_BYTES = 32L * 1024 * 1024;

    public float m_frameRate = 30f;
    public bool m_useRubberBandingOnPlay;

    private bool m_record;
    private bool m_paused;
    private List<int> m_pendingEvents = [];
    private List<Metadata> m_pendingMetadata = [];
    private List<Frame> m_ghostDataList = [];
    private float m_nextFrameTime;
    private float m_frameDuration;
    private float m_finishingTime = -1f;
    private float m_recordingStartTime;
    private List<GhostData> m_loadedGhostFiles = [];

    /// <summary>Whether players made now bend their replay speed.</summary>
    public static bool RubberBandingOnPlay => Instance.m_useRubberBandingOnPlay;

    public bool IsRecording => m_record;

    /// <summary>The samples of the run being recorded (or last recorded).</summary>
    public IReadOnlyList<Frame> RecordedFrames => m_ghostDataList;

    /// <summary>The file the last save wrote, or null when it wrote none.</summary>
    public string? LastSavedFile { get; private set; }

    /// <summary>Time since the current level was loaded; a test may stand a clock of its own in.</summary>
    internal Func<float>? m_levelClock;

    private float LevelTime => m_levelClock?.Invoke() ?? Time.TimeSinceLevelLoad;

    /// <summary>The file name, without extension, of ghost <paramref name="number"/> of a level.</summary>
    public static string FileName(int levelID, int number) =>
        string.Create(CultureInfo.InvariantCulture, $"{RECORDING_FILE_NAME}_l{levelID}_g{number}");

    public void StartRecording(Vector3 pos, Quaternion rot)
    {
        m_ghostDataList = [];
        m_pendingEvents = [];
        m_pendingMetadata = [];
        m_frameDuration = 1f / m_frameRate;
        WriteFrame(pos, rot, 0);
        m_record = true;
        m_paused = false;
        m_nextFrameTime = m_frameDuration;
        m_recordingStartTime = LevelTime;
    }

    /// <summary>Writes at most one sample a call, once the run's time has passed the next sample's due time.</summary>
    public void Record(Vector3 pos, Quaternion targetRotation)
    {
        if (!m_record || m_paused)
        {
            return;
        }
        if (m_nextFrameTime < LevelTime - m_recordingStartTime)
        {
            WriteFrame(pos, targetRotation, EncodeEvents());
            m_nextFrameTime += m_frameDuration;
        }
    }

    /// <summary>The clock keeps running while paused: after a resume the samples catch up one a call.</summary>
    public void PauseRecording() => m_paused = true;

    public void ResumeRecording() => m_paused = false;

    public void FinishRecording(int id)
    {
        if (!m_record)
        {
            return;
        }
        m_finishingTime = LevelTime - m_recordingStartTime;
        SaveGhostData(id);
        m_record = false;
    }

    /// <summary>Marks an event in the interval now running; events 32 apart share a bit.</summary>
    public void RecordEvent(int recordedEvent)
    {
        if (m_record)
        {
            m_pendingEvents.Add(recordedEvent);
        }
    }

    public void AddMetadata(int key, Vector3 value) => AddPending(new Metadata { key = key, vector3Value = value });

    public void AddMetadata(int key, float value) => AddPending(new Metadata { key = key, floatValue = value });

    public void AddMetadata(int key, int value) => AddPending(new Metadata { key = key, integerValue = value });

    /// <summary>
    /// Writes the recorded run as the first free ghost number of level <paramref name="id"/>. Files this
    /// game wrote count as taken, so a second save in one run adds a ghost rather than replacing the first.
    /// </summary>
    public void SaveGhostData(int id)
    {
        LastSavedFile = null;
        var data = new GhostData { m_recordingTime = m_finishingTime, m_frameRate = m_frameRate, m_frames = m_ghostDataList };
        int number = 0;
        while (Exists(FileName(id, number)))
        {
            number++;
        }
        data.m_fileName = FileName(id, number);

        string folder = Path.Combine(Application.DataDirectory, "Resources", STORE_PATH.TrimEnd('/'));
        string file = Path.Combine(folder, data.m_fileName + FILE_EXTENSION);
        DebugLog.Log(file);
        FileStream stream;
        try
        {
            Directory.CreateDirectory(folder);
            stream = new FileStream(file, FileMode.Create, FileAccess.Write);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.LogError(e.Message + "\n Cannot create file.");
            return;
        }
        using (stream)
        {
            try
            {
                byte[] bytes = new UTF8Encoding(false).GetBytes(JsonRecords.Serialize(data));
                stream.Write(bytes);
                stream.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DebugLog.LogError(e.Message + "\n Cannot write to file.");
                return;
            }
        }
        LastSavedFile = file;
    }

    /// <summary>Loads the ghosts of a level from number 0 up to the first missing one, in the chosen order; returns how many loaded.</summary>
    public int BuildFileNamesForLevel(int levelID, CompareType compareType)
    {
        var loaded = new List<GhostData>();
        for (int k = 0; ; k++)
        {
            string name = FileName(levelID, k);
            DebugLog.Log("ghost file " + STORE_PATH + name);
            bool exists = Exists(name);
            DebugLog.Log($"ghost file {STORE_PATH}{name} {(exists ? "exists" : "does not exist")}");
            if (!exists)
            {
                break;
            }
            if (LoadGhostData(name) is { } ghost)
            {
                loaded.Add(ghost);
            }
        }

        switch (compareType)
        {
            case CompareType.TIME:
                loaded.Sort((a, b) => a.m_recordingTime.CompareTo(b.m_recordingTime));
                break;
            case CompareType.FRAMES:
                loaded.Sort((a, b) => b.m_frames.Count.CompareTo(a.m_frames.Count));
                break;
            case CompareType.RANDOM:
                for (int i = loaded.Count; i >= 2; i--)
                {
                    int j = GameRandom.Range(0, i);
                    (loaded[i - 1], loaded[j]) = (loaded[j], loaded[i - 1]);
                }
                break;
        }
        m_loadedGhostFiles = loaded;
        return loaded.Count;
    }

    public int GetNumLoadedRecordings() => m_loadedGhostFiles.Count;

    public GhostData? GetGhostData(int index) => index >= 0 && index < m_loadedGhostFiles.Count ? m_loadedGhostFiles[index] : null;

    public GhostData? GetAndRemoveGhostData(int index)
    {
        GhostData? ghost = GetGhostData(index);
        if (ghost != null)
        {
            m_loadedGhostFiles.RemoveAt(index);
        }
        return ghost;
    }

    /// <summary>A ghost resource, or null (logged once, naming it) when it is missing or cannot be read.</summary>
    public GhostData? LoadGhostData(string fileName)
    {
        string resource = STORE_PATH + fileName;
        string? file = Resources.TextFile(resource);
        if (file == null)
        {
            DebugLog.LogError(resource + "\n Cannot open file.");
            return null;
        }
        // The data directory may hold anything (a pipe, a link to an endless device): read it guarded.
        if (SafeFileReader.TryRead(file, MAX_FILE_BYTES, out byte[] bytes, out string problem) != SafeFileReader.Outcome.READ)
        {
            DebugLog.LogError($"ghost file {file} cannot be read ({(problem.Length > 0 ? problem : "it went away")}); skipped");
            return null;
        }
        string text;
        try
        {
            text = new UTF8Encoding(false, true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            DebugLog.LogError($"ghost file {file} is damaged (not UTF-8 text); skipped");
            return null;
        }
        if (!GhostFileReader.TryRead(text, out GhostData ghost, out string error))
        {
            DebugLog.LogError($"ghost file {file} is damaged ({error}); skipped");
            return null;
        }
        return ghost;
    }

    private static bool Exists(string fileName) => Resources.TextFile(STORE_PATH + fileName) != null;

    private void AddPending(Metadata entry)
    {
        if (m_record)
        {
            m_pendingMetadata.Add(entry);
        }
    }

    private int EncodeEvents()
    {
        int bits = 0;
        foreach (int e in m_pendingEvents)
        {
            bits |= 1 << (((e % 32) + 32) % 32);
        }
        m_pendingEvents.Clear();
        return bits;
    }

    private void WriteFrame(Vector3 pos, Quaternion rot, int events)
    {
        m_ghostDataList.Add(new Frame { position = pos, rotation = rot, events = events, metadata = [.. m_pendingMetadata] });
        m_pendingMetadata.Clear();
    }
}
