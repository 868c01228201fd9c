using System.Numerics;

namespace Dreamdig.Engine;

/// <summary>
/// The one seeded random source of the game, so a headless run with the same inputs gives the same results.
/// Each runtime has its own source, seeded with <see cref="DEFAULT_SEED"/> when it starts.
/// </summary>
public static class GameRandom
{
    public const int DEFAULT_SEED = 12345;

    private static Random RandomSource => EngineRuntime.Current.Local<Source>().Random;

    public static void InitState(int seed) => EngineRuntime.Current.Local<Source>().Random = new Random(seed);

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public static float Value => (float)(RandomSource.Next(0, 16777217) / 16777216.0);

    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Uniform integer in [min, max), the top excluded; min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : RandomSource.Next(min, max);

    public static Vector2 InsideUnitCircle
    {
        get
        {
            float angle = Range(0f, MathF.PI * 2f);
            float r = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }
    }

    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }

    public static Vector3 OnUnitSphere => Mathf.Normalized(InsideUnitSphere + new Vector3(0f, 0f, 1e-4f));

    public static void Shuffle<T>(IList<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = RandomSource.Next(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>The runtime's random source.</summary>
    private sealed class Source
    {
        public Random Random = new(DEFAULT_SEED);
    }
}
