/*
 * Carries a load failure with its location, both as readable message text and as separate
 * properties that a caller can use without parsing that text.
 */
namespace Dreamdig.Engine.Content;

/// <summary>A content file that cannot be loaded, naming the file, the object path and the field.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string? objectPath, string? field, string message)
        : base(Format(file, objectPath, field, message))
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
    }

    public string File { get; }

    public string? ObjectPath { get; }

    public string? Field { get; }

    private static string Format(string file, string? objectPath, string? field, string message)
    {
        string where = ContentPaths.DisplayPath(file);
        if (!string.IsNullOrEmpty(objectPath))
        {
            where += $", object '{objectPath}'";
        }
        if (!string.IsNullOrEmpty(field))
        {
            where += $", field '{field}'";
        }
        return $"{where}: {message}";
    }
}
