using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.InputSystem;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Characters;
using HXGameplay;

namespace Dreamdig.Bench;

/// <summary>
/// The busy stage the frame benchmarks play: a shipped stage with a pool of water and a bubble emitter in it, three
/// characters dropped onto its sand, and a finger dragged along tunnels across the slab so that every frame digs.
/// </summary>
public static class BusyStage
{
    public const string SCENE = "L02-S2";

    /// <summary>The tunnels dug: rows across the slab under the pool, joined at their ends.</summary>
    private static readonly Vector2[] DIG_PATH = { new(0.8f, 6f), new(9.2f, 6f), new(9.2f, 5.25f), new(0.8f, 5.25f), new(0.8f, 4.5f), new(9.2f, 4.5f) };

    /// <summary>Where the stage stands in the level list, found by name: the list's order changes as stages are added.</summary>
    public static (int Level, int Stage) Position()
    {
        (int level, int stage, _) = StageList.Load().Stages().Single(s => s.Scene == SCENE);
        return (level, stage);
    }

    /// <summary>Throws unless the stage in play is the busy stage.</summary>
    public static void CheckLoaded()
    {
        string? loaded = GameManager.Instance.CurrentWorld?.GameObject.Scene?.Name;
        if (loaded != SCENE)
        {
            throw new InvalidOperationException($"{SCENE} was asked for, {loaded ?? "nothing"} is in play");
        }
    }

    public static void SpawnCharacters()
    {
        for (int i = 0; i < 3; i++)
        {
            GameController.Instance.SpawnCharacter(new Vector3(2f + 3f * i, 14.5f, 0f), false, Item.ItemID.CHARACTER_0, KeyCode.None);
        }
    }

    /// <summary>The point a fraction <paramref name="t"/> of the way along the tunnels.</summary>
    public static Vector2 AlongPath(float t)
    {
        float total = 0f;
        for (int i = 1; i < DIG_PATH.Length; i++)
        {
            total += Vector2.Distance(DIG_PATH[i - 1], DIG_PATH[i]);
        }
        float wanted = Math.Clamp(t, 0f, 1f) * total;
        for (int i = 1; i < DIG_PATH.Length; i++)
        {
            float length = Vector2.Distance(DIG_PATH[i - 1], DIG_PATH[i]);
            if (wanted <= length)
            {
                return Vector2.Lerp(DIG_PATH[i - 1], DIG_PATH[i], wanted / length);
            }
            wanted -= length;
        }
        return DIG_PATH[^1];
    }

    /// <summary>The pointer as a benchmark moves it: held or not, over a point of the slab's face, keys tapped.</summary>
    public sealed class PointerInput : IInputSource
    {
        private readonly List<KeyCode> m_taps = new();

        public bool Held { get; set; }

        public Vector2 Fraction { get; set; } = new(0.5f, 0.5f);

        public void TapKey(KeyCode key) => m_taps.Add(key);

        /// <summary>Puts the pointer over <paramref name="face"/> (a point on the slab's face) as the main camera sees it now.</summary>
        public void PointAt(Vector2 face)
        {
            Camera camera = Camera.Main!;
            Vector3 screen = camera.WorldToScreenPoint(new Vector3(face, 0f));
            Fraction = new Vector2(screen.X / camera.PixelWidth, 1f - screen.Y / camera.PixelHeight);
        }

        public void Poll(int frameNumber, int screenWidth, int screenHeight, InputFrame frame)
        {
            frame.KeysHeld.Clear();
            if (m_taps.Count > 0)
            {
                frame.KeysTapped.UnionWith(m_taps);
                m_taps.Clear();
            }
            frame.PointerHeld = Held;
            frame.PointerPosition = Fraction * new Vector2(screenWidth, screenHeight);
        }
    }
}
