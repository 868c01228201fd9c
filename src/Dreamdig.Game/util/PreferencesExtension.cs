using System.Globalization;
using Dreamdig.Engine.Storage;

namespace Dreamdig.Game.Util;

/// <summary>64-bit and boolean values in the device preference store, which itself holds only ints, floats and texts.</summary>
public static class PreferencesExtension
{
    /// <summary>The stored text read as a decimal number: the default when missing or empty, 0 when it is not a number.</summary>
    public static long GetLong(string key, long defaultValue)
    {
        string text = DevicePrefs.GetString(key, "");
        if (string.IsNullOrEmpty(text))
        {
            return defaultValue;
        }
        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long value) ? value : 0;
    }

    public static void SetLong(string key, long value) => DevicePrefs.SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static void SetBool(string key, bool value) => DevicePrefs.SetInt(key, value ? 1 : 0);

    public static bool GetBool(string key, bool defaultValue) => DevicePrefs.GetInt(key, defaultValue ? 1 : 0) == 1;
}
