/*
 * Logs each event call with its frame number, so tests can check both order and timing, and holds
 * members for clips to write. Calls is static and outlives a test, so a test that reads it must
 * clear it first.
 */
using System.Numerics;
using Dreamdig.Engine.Animation;

namespace Dreamdig.Engine.Tests.Animation;

/// <summary>Receives animation events and offers a colour and a number for clips to animate.</summary>
public sealed class AnimationProbe : Component, IColorTarget
{
    public static readonly List<string> Calls = new();

    private float m_glow;

    public Vector3 Offset;

    public Color Tint = Color.White;

    public Color AnimatedColor { get; set; } = Color.White;

    public float Glow
    {
        get => m_glow;
        set => m_glow = value;
    }

    public void OpenMouth() => Calls.Add($"OpenMouth@{Time.FrameCount}");

    public void CloseMouth() => Calls.Add($"CloseMouth@{Time.FrameCount}");

    public void Say(string word) => Calls.Add($"Say({word})@{Time.FrameCount}");
}
