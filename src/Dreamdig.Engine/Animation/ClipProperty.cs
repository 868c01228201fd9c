/*
 * Turns a clip curve's dotted property name into a kind, a channel index and, for component
 * members, the two names to look up. TryParse splits the text and tests the fixed names first,
 * with Axis handling the three transform ones; what is left is read as a component member.
 * Matching is case-sensitive, and nothing here checks that the component or member exists.
 */
namespace Dreamdig.Engine.Animation;

/// <summary>A clip curve's property name, parsed: what it animates and which channel of it.</summary>
internal readonly record struct ClipProperty(ClipPropertyKind Kind, int Channel, string? ComponentKind, string? Member)
{
    private const string AXES = "xyzw";
    private const string CHANNELS = "rgba";

    /// <summary>
    /// On failure the property stays at its default, whose Kind reads as POSITION, so callers must
    /// test the result first.
    /// </summary>
    public static bool TryParse(string text, out ClipProperty property, out string error)
    {
        property = default;
        error = "";
        string[] parts = text.Split('.');
        // Refuses empty text and a leading, trailing or doubled dot, so the parts indexed below
        // are never empty.
        if (parts.Any(string.IsNullOrEmpty))
        {
            error = $"'{text}' is not a property name";
            return false;
        }
        switch (parts[0])
        {
            case "localPosition":
                return Axis(parts, ClipPropertyKind.POSITION, out property, out error);
            case "localEulerAngles":
                return Axis(parts, ClipPropertyKind.EULER, out property, out error);
            case "localScale":
                return Axis(parts, ClipPropertyKind.SCALE, out property, out error);
            case "active":
                if (parts.Length != 1)
                {
                    error = "'active' has no channels";
                    return false;
                }
                property = new ClipProperty(ClipPropertyKind.ACTIVE, -1, null, null);
                return true;
            case "color":
                if (parts.Length != 2 || parts[1].Length != 1 || CHANNELS.IndexOf(parts[1][0]) < 0)
                {
                    error = "a colour channel is 'color.r', 'color.g', 'color.b' or 'color.a'";
                    return false;
                }
                property = new ClipProperty(ClipPropertyKind.COLOR, CHANNELS.IndexOf(parts[1][0]), null, null);
                return true;
        }
        if (parts.Length is < 2 or > 3)
        {
            error = $"'{text}' is neither a transform property, 'active', a colour channel nor 'Kind.Member[.channel]'";
            return false;
        }
        // -1 stands for no channel: "Lamp.Range" keeps it, while "Lamp.Tint.g" gets 1.
        int channel = -1;
        if (parts.Length == 3)
        {
            channel = ChannelIndex(parts[2]);
            if (channel < 0)
            {
                error = $"'{parts[2]}' is not a channel (x, y, z, w or r, g, b, a)";
                return false;
            }
        }
        property = new ClipProperty(ClipPropertyKind.MEMBER, channel, parts[0], parts[1]);
        return true;
    }

    private static bool Axis(string[] parts, ClipPropertyKind kind, out ClipProperty property, out string error)
    {
        property = default;
        error = "";
        // AXES also holds w, so index 3 has to be refused here.
        if (parts.Length != 2 || parts[1].Length != 1 || AXES.IndexOf(parts[1][0]) is < 0 or > 2)
        {
            error = $"'{parts[0]}' takes an axis: .x, .y or .z";
            return false;
        }
        property = new ClipProperty(kind, AXES.IndexOf(parts[1][0]), null, null);
        return true;
    }

    /// <summary>
    /// Both alphabets share the indices 0 to 3: 'x' and 'r' give 0, 'w' and 'a' give 3.
    /// </summary>
    private static int ChannelIndex(string s)
    {
        if (s.Length != 1)
        {
            return -1;
        }
        int i = AXES.IndexOf(s[0]);
        return i >= 0 ? i : CHANNELS.IndexOf(s[0]);
    }
}
