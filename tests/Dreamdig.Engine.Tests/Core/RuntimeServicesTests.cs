/*
 * Checks the runtime's lookup of services by type, where a later Add replaces the earlier entry,
 * Find answers null for a missing service and Get throws with the type's name.
 */
using Dreamdig.Engine;

namespace Dreamdig.Engine.Tests.Core;

public sealed class RuntimeServicesTests : EngineTestBase
{
    [Fact]
    public void A_service_is_found_by_type_until_it_leaves_or_is_destroyed_and_a_stale_leave_changes_nothing()
    {
        RuntimeServices services = Runtime.Services;
        Assert.Null(services.Find<Probe>());
        Assert.Contains(nameof(Probe), Assert.Throws<InvalidOperationException>(() => services.Get<Probe>()).Message);

        Probe first = new GameObject("first").AddComponent<Probe>();
        Probe second = new GameObject("second").AddComponent<Probe>();
        services.Add(first);
        services.Add(second);
        Assert.Same(second, services.Get<Probe>());

        // The entry already belongs to second, so removing the displaced first must not clear it.
        services.Remove(first);
        Assert.Same(second, services.Find<Probe>());

        EngineObject.DestroyImmediate(second.GameObject);
        Assert.Null(services.Find<Probe>());
    }

    public sealed class Probe : Component
    {
    }
}
