using System.Text;
using System.Text.RegularExpressions;

namespace Dreamdig.Game.Util;

public static partial class StringUtils
{
    /// <summary>
    /// "myVariableName" → "MY_VARIABLE_NAME": an underscore goes before an upper-case letter that follows a
    /// lower-case one; then all is upper-cased and white space removed. Runs of capitals stay together
    /// ("XMLReader" → "XMLREADER").
    /// </summary>
    public static string ConvertToConstCase(string input)
    {
        var builder = new StringBuilder(input.Length + 8);
        bool lowerSeen = false;
        for (int i = 0; i < input.Length; i++)
        {
            char c = input[i];
            if (char.IsUpper(c) && i > 0 && lowerSeen)
            {
                builder.Append('_');
                lowerSeen = false;
            }
            else if (char.IsLower(c))
            {
                lowerSeen = true;
            }
            builder.Append(c);
        }
        return WhiteSpace().Replace(builder.ToString().ToUpperInvariant(), "");
    }

    [GeneratedRegex("\\s+")]
    private static partial Regex WhiteSpace();
}
