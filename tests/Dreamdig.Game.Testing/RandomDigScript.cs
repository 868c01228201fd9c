/*
 * Builds a random input script as text, one line per event in rising frame order. Generate moves a
 * frame counter forward and picks a key press, a tap or a drag at each turn, while Line and F fix
 * the text format.
 */
using System.Globalization;
using System.Text;

namespace Dreamdig.Game.Testing;

/// <summary>
/// A seeded random player in the input-script format: drags across the sand, taps (which also start each
/// stage from its start screen), and R now and then to restart the stage.
/// </summary>
public static class RandomDigScript
{
    public static string Generate(int seed, int frames)
    {
        // The seed decides everything, so adding, removing or reordering a random call changes
        // every script after that point.
        var random = new Random(seed);
        var text = new StringBuilder("# random digging, seed ").Append(seed).Append('\n');
        int f = 20;
        // No action starts in the last 60 frames. A drag lasts at most 40, so even a late one is
        // released before the end; with 80 frames or fewer only the header is written.
        while (f < frames - 60)
        {
            double kind = random.NextDouble();
            // The thresholds give 4% restarts, 21% taps and 75% drags.
            if (kind < 0.04)
            {
                Line(text, f, "key R");
                f += random.Next(20, 60);
            }
            else if (kind < 0.25)
            {
                Line(text, f, $"down {F(random.NextDouble())} {F(random.NextDouble())}");
                Line(text, f + 2, "up");
                f += random.Next(10, 40);
            }
            else
            {
                double x = 0.05 + 0.9 * random.NextDouble(), y = 0.2 + 0.75 * random.NextDouble();
                Line(text, f, $"down {F(x)} {F(y)}");
                int moves = random.Next(5, 40);
                for (int i = 0; i < moves; i++)
                {
                    x = Math.Clamp(x + (random.NextDouble() - 0.5) * 0.08, 0.01, 0.99);
                    // Subtracting 0.4 rather than 0.5 makes y grow by 0.008 per move on average,
                    // so drags drift downwards.
                    y = Math.Clamp(y + (random.NextDouble() - 0.4) * 0.08, 0.01, 0.99);
                    Line(text, ++f, $"move {F(x)} {F(y)}");
                }
                Line(text, ++f, "up");
                f += random.Next(5, 90);
            }
        }
        return text.ToString();
    }

    private static void Line(StringBuilder text, int frame, string what) =>
        text.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(what).Append('\n');

    private static string F(double v) => v.ToString("0.0000", CultureInfo.InvariantCulture);
}
