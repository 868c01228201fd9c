/*
 * Turns a resource path into a loaded clip or controller. Both loaders resolve the path to an
 * existing .json file, have ContentLoader read it, check the asset's type and run Validate before
 * returning it. An absent file gives null, while a file of the wrong type throws.
 */
using Dreamdig.Engine.Content;

namespace Dreamdig.Engine.Animation;

/// <summary>Loads clips and controllers from their asset files, checking them so a broken one names its file and field.</summary>
public static class AnimationContent
{
    public static AnimationClip? LoadClip(string resourcePath)
    {
        string? file = AssetFile(resourcePath);
        if (file == null)
        {
            return null;
        }
        if (ContentLoader.LoadAsset(file) is not AnimationClip clip)
        {
            throw new ContentException(file, null, "type", "expected an asset of type AnimationClip");
        }
        clip.Validate(file);
        return clip;
    }

    public static AnimatorController? LoadController(string resourcePath)
    {
        string? file = AssetFile(resourcePath);
        if (file == null)
        {
            return null;
        }
        if (ContentLoader.LoadAsset(file) is not AnimatorController controller)
        {
            throw new ContentException(file, null, "type", "expected an asset of type AnimatorController");
        }
        controller.Validate(file);
        return controller;
    }

    /// <summary>
    /// Folds an unresolvable path and a missing file into one null, so callers can tell absent
    /// content from broken content, which throws.
    /// </summary>
    private static string? AssetFile(string resourcePath)
    {
        string? file = ContentPaths.ResourceFile(resourcePath, ".json");
        return file != null && File.Exists(file) ? file : null;
    }
}
