/*
 * Turns the text of a recorded ghost into a GhostData object, or into a reason why it cannot.
 * TryRead parses the text, reads the header members, then hands each element of the frame array to
 * ReadFrame, which builds vectors, rotations and metadata from it. Required members are fetched
 * through Member, which checks presence and JSON kind and throws FormatException with the path to
 * the bad spot. TryRead turns that exception into its error text, so the first fault ends the
 * read.
 */
using System.Numerics;
using System.Text.Json;

namespace HXGameplay;

/// <summary>
/// Reads a ghost file strictly: text that is not JSON, is cut short or lacks a member the replay needs is
/// refused with the reason, so a damaged file is skipped rather than replayed as a run of zeros.
/// </summary>
public static class GhostFileReader
{
    /// <summary>
    /// On false, ghost is still a non-null object holding whatever was read before the fault,
    /// perhaps some of the frames, so callers must go by the result and not by the object.
    /// </summary>
    public static bool TryRead(string text, out GhostManager.GhostData ghost, out string error)
    {
        ghost = new GhostManager.GhostData();
        error = "";
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = "the file is not a JSON object";
                return false;
            }
            ghost.m_fileName = Member(root, "m_fileName", JsonValueKind.String).GetString()!;
            ghost.m_recordingTime = Member(root, "m_recordingTime", JsonValueKind.Number).GetSingle();
            ghost.m_frameRate = Member(root, "m_frameRate", JsonValueKind.Number).GetSingle();
            // The negated comparison would also refuse NaN, which a plain "<= 0" lets through. The
            // finite check catches a number too large for a float: 1e60 reads as infinity.
            if (!(ghost.m_frameRate > 0f) || !float.IsFinite(ghost.m_frameRate))
            {
                error = $"m_frameRate {ghost.m_frameRate} is not a positive rate";
                return false;
            }
            int index = 0;
            foreach (JsonElement frame in Member(root, "m_frames", JsonValueKind.Array).EnumerateArray())
            {
                ghost.m_frames.Add(ReadFrame(frame, index++));
            }
            return true;
        }
        catch (JsonException e)
        {
            error = $"not JSON or cut short ({e.Message})";
        }
        catch (FormatException e)
        {
            error = e.Message;
        }
        catch (InvalidOperationException e)
        {
            error = e.Message;
        }
        return false;
    }

    private static GhostManager.Frame ReadFrame(JsonElement frame, int index)
    {
        string where = $"m_frames[{index}]";
        if (frame.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"{where} is not an object");
        }
        var result = new GhostManager.Frame
        {
            position = Vector(Member(frame, "position", JsonValueKind.Object, where), where + ".position"),
            rotation = Rotation(Member(frame, "rotation", JsonValueKind.Object, where), where + ".rotation"),
            events = Member(frame, "events", JsonValueKind.Number, where).GetInt32(),
            metadata = [],
        };
        // Metadata is the one optional member: absent or null leaves the empty list, while any
        // other kind than an array refuses the file.
        if (frame.TryGetProperty("metadata", out JsonElement list) && list.ValueKind != JsonValueKind.Null)
        {
            if (list.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException($"{where}.metadata is not an array");
            }
            int m = 0;
            foreach (JsonElement entry in list.EnumerateArray())
            {
                string at = $"{where}.metadata[{m++}]";
                result.metadata.Add(new GhostManager.Metadata
                {
                    key = Member(entry, "key", JsonValueKind.Number, at).GetInt32(),
                    vector3Value = Vector(Member(entry, "vector3Value", JsonValueKind.Object, at), at + ".vector3Value"),
                    integerValue = Member(entry, "integerValue", JsonValueKind.Number, at).GetInt32(),
                    floatValue = Member(entry, "floatValue", JsonValueKind.Number, at).GetSingle(),
                });
            }
        }
        return result;
    }

    private static Vector3 Vector(JsonElement e, string where) =>
        new(Number(e, "x", where), Number(e, "y", where), Number(e, "z", where));

    private static Quaternion Rotation(JsonElement e, string where) =>
        new(Number(e, "x", where), Number(e, "y", where), Number(e, "z", where), Number(e, "w", where));

    private static float Number(JsonElement e, string name, string where) => Member(e, name, JsonValueKind.Number, where).GetSingle();

    /// <summary>
    /// The path grows with each level, giving messages such as "m_frames[2].position.x is missing";
    /// top-level members pass no path.
    /// </summary>
    private static JsonElement Member(JsonElement e, string name, JsonValueKind kind, string? where = null)
    {
        // The kind is tested first because TryGetProperty throws on a non-object. A metadata entry
        // that is a bare 5 is thus reported as its key missing.
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(name, out JsonElement value))
        {
            throw new FormatException($"{(where == null ? "" : where + ".")}{name} is missing");
        }
        if (value.ValueKind != kind)
        {
            throw new FormatException($"{(where == null ? "" : where + ".")}{name} is {value.ValueKind}, not {kind}");
        }
        return value;
    }
}
