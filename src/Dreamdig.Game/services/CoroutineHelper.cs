using System.Collections;
using Dreamdig.Engine;

namespace HXCore;

/// <summary>
/// The service layer's persistent routine runner: it belongs to no stage, so what runs on it (tweens,
/// fades, timed calls) outlives the object that asked for it. Made on first use.
/// </summary>
public sealed class CoroutineHelper : MonoSingleton<CoroutineHelper>
{
    /// <summary>Starts <paramref name="routine"/> on the persistent runner; its first step runs before this returns.</summary>
    public static Routine Run(IEnumerator routine) => Instance.StartCoroutine(routine);

    /// <summary>Stops a routine started here; a finished or missing one is ignored.</summary>
    public static void Stop(Routine? routine) => routine?.Stop();
}
