namespace Dreamdig.Engine.Tests.Rendering;

/// <summary>Stands in for the UI painter, which draws through Raylib in screen pixels.</summary>
internal static class TestPainter
{
    public static void FillRect(int x, int y, int width, int height, Color color)
        => Raylib_cs.Raylib.DrawRectangle(x, y, width, height,
            new Raylib_cs.Color((byte)(color.R * 255f), (byte)(color.G * 255f), (byte)(color.B * 255f), (byte)(color.A * 255f)));
}
