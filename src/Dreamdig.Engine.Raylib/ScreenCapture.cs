using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dreamdig.Engine.Raylib;

/// <summary>Reads the frame being drawn back from the GPU and writes it as a PNG.</summary>
public static class ScreenCapture
{
    /// <summary>Writes what has been drawn so far this frame; call before the frame is presented.</summary>
    public static void WritePng(string path)
    {
        string full = Path.GetFullPath(path);
        string? directory = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }
        // 2D drawing waits in Raylib's batch until the frame ends: push it out before reading the pixels.
        Rlgl.DrawRenderBatchActive();
        // TakeScreenshot would drop the directory part of the path; reading the screen ourselves keeps it.
        Image image = RL.LoadImageFromScreen();
        try
        {
            if (!RL.ExportImage(image, full))
            {
                throw new IOException($"could not write the screenshot {full}");
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>Decodes a PNG into RGBA bytes, top row first.</summary>
    public static (int Width, int Height, byte[] Rgba) ReadPng(string path)
    {
        Image image = RL.LoadImage(path);
        if (image.Width == 0)
        {
            throw new InvalidDataException($"{path}: not a readable image");
        }
        try
        {
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new byte[image.Width * image.Height * 4];
            unsafe
            {
                new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
            }
            return (image.Width, image.Height, rgba);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
