using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Engine;

/// <summary>
/// A 64-bit fingerprint of a runtime's simulated state: the frame count and simulated time, then every live
/// object in creation order with its name, active flag and exact world pose, and every rigidbody's exact
/// velocities. Two runs that agree bit for bit give the same hash; a single bit of drift in any pose changes
/// it. Used to prove that a headless run of a script repeats, and that a recorded run replays.
/// </summary>
public static class StateHash
{
    private const ulong FNV_OFFSET = 14695981039346656037UL;
    private const ulong FNV_PRIME = 1099511628211UL;

    public static ulong Compute(EngineRuntime runtime)
    {
        ulong h = FNV_OFFSET;
        Mix(ref h, runtime.Time.FrameCount);
        Mix(ref h, runtime.Time.TimeSinceStart);
        foreach (GameObject go in runtime.Registry.LiveObjects())
        {
            Mix(ref h, go.Name);
            Mix(ref h, go.ActiveSelf ? 1 : 0);
            Mix(ref h, go.Transform.Position);
            Quaternion q = go.Transform.Rotation;
            Mix(ref h, new Vector3(q.X, q.Y, q.Z));
            Mix(ref h, q.W);
        }
        foreach (Rigidbody body in runtime.Registry.FindAll<Rigidbody>(includeInactive: true))
        {
            Mix(ref h, body.Velocity);
            Mix(ref h, body.AngularVelocity);
        }
        return h;
    }

    /// <summary>The hash as the 16 hex digits the log and the tests show.</summary>
    public static string Format(ulong hash) => hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    private static void Mix(ref ulong h, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes)
        {
            h = (h ^ b) * FNV_PRIME;
        }
    }

    private static void Mix(ref ulong h, int value) => Mix(ref h, MemoryMarshal.AsBytes(new ReadOnlySpan<int>(in value)));

    private static void Mix(ref ulong h, float value) => Mix(ref h, MemoryMarshal.AsBytes(new ReadOnlySpan<float>(in value)));

    private static void Mix(ref ulong h, Vector3 value) => Mix(ref h, MemoryMarshal.AsBytes(new ReadOnlySpan<Vector3>(in value)));

    private static void Mix(ref ulong h, string value) => Mix(ref h, Encoding.UTF8.GetBytes(value));
}
