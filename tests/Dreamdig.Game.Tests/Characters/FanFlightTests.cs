using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Game.Characters;
using Dreamdig.Game.Devices;

namespace Dreamdig.Game.Tests.Characters;

/// <summary>The shipped character in a fan's air stream: its hips find the volume and the wind lifts it.</summary>
public sealed class FanFlightTests : PawnTestBase
{
    /// <summary>A trigger box around the character with an upward wind, driven by an intermittent fan.</summary>
    private static Fan MakeFan(float onTime)
    {
        var stream = new GameObject("Stream");
        stream.SetActive(false);
        stream.Transform.Position = new Vector3(0f, 10f, 0.5f);
        BoxCollider box = stream.AddComponent<BoxCollider>();
        box.Size = new Vector3(3f, 20f, 1f);
        box.IsTrigger = true;
        FanVolume volume = stream.AddComponent<FanVolume>();
        volume.m_windSpeed = new Vector3(0f, 1f, 0f);
        stream.SetActive(true);
        var fanObject = new GameObject("Fan");
        fanObject.SetActive(false);
        Fan fan = fanObject.AddComponent<Fan>();
        fan.m_fanVolume = volume;
        fan.m_intermittent = true;
        fan.m_onTime = onTime;
        fan.m_offTime = 100f;
        fanObject.SetActive(true);
        return fan;
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    public void A_character_in_a_running_air_stream_flies_and_falls_when_the_fan_switches_off(float frameTime)
    {
        MakeFloor();
        Pawn pawn = SpawnCharacter(new Vector3(0f, 0f, 0.5f));
        Host.FrameTime = frameTime;
        Fan fan = MakeFan(onTime: 1.2f);
        RunSeconds(1.1f);

        Assert.Equal(Pawn.State.FLYING_IN_FAN_VOLUME, pawn.CurrentState);
        Assert.Equal(new Vector3(0f, 1f, 0f), pawn.WindForce);
        float flying = Hips(pawn).Position.Y;
        // 30 N of wind on every limb lifts the figure whatever the frame rate, since it acts on every step.
        Assert.True(flying > 1.2f, $"the hips only rose to {flying}");

        RunSeconds(0.3f);
        Assert.Equal(Fan.State.OFF, fan.CurrentState);
        Assert.Equal(Pawn.State.RAGDOLLED, pawn.CurrentState);
        Assert.Equal(Vector3.Zero, pawn.WindForce);
        // Only gravity acts now: the climb slows by about 9.8 units a second each second.
        float climb = Hips(pawn).Velocity.Y;
        RunSeconds(0.5f);
        Assert.InRange(climb - Hips(pawn).Velocity.Y, 4f, 5.5f);
    }
}
