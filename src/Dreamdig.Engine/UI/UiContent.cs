using Dreamdig.Engine.Content;

namespace Dreamdig.Engine.UI;

/// <summary>
/// Resource paths of UI content: a sprite is a PNG under Resources, a font a TrueType file named from
/// the content folder ("Fonts/DejaVuSans-Bold") or under Resources.
/// </summary>
public static class UiContent
{
    public static Font? LoadFont(string resourcePath)
    {
        foreach (string? file in new[] { SafeFile(ContentPaths.Root, resourcePath), ContentPaths.ResourceFile(resourcePath, ".ttf") })
        {
            if (file == null || !File.Exists(file))
            {
                continue;
            }
            try
            {
                return Font.Load(file);
            }
            catch (InvalidDataException e)
            {
                throw new ContentException(file, null, null, e.InnerException?.Message ?? e.Message);
            }
        }
        return null;
    }

    private static string? SafeFile(string root, string resourcePath)
    {
        string full = Path.GetFullPath(Path.Combine(root, resourcePath.Replace('\\', '/') + ".ttf"));
        return full.StartsWith(Path.GetFullPath(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}
