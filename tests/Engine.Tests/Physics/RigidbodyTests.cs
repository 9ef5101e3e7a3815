using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

public sealed class RigidbodyTests : HostTest
{
    [Fact]
    public void A_frozen_body_stays_a_released_one_falls_under_gravity_and_a_reset_one_starts_at_rest()
    {
        var go = new GameObject("runner");
        go.transform.position = new Vector3(0, 5, 0);
        var body = go.AddComponent<Rigidbody>();
        body.constraints = RigidbodyConstraints.FreezeAll;
        Host.AdvanceSeconds(1f);
        Assert.Equal(new Vector3(0, 5, 0), go.transform.position);

        body.constraints = RigidbodyConstraints.None;
        Host.AdvanceSeconds(1f);
        var y = go.transform.position.Y;
        Assert.InRange(y, 5f - 9.81f / 2f - 0.5f, 5f - 9.81f / 2f + 0.5f);
        Assert.True(body.velocity.Y < -9f);

        body.constraints = RigidbodyConstraints.FreezeAll;
        go.transform.position = new Vector3(0, 5, 0);
        Assert.Equal(Vector3.Zero, body.velocity);
        Host.AdvanceSeconds(0.5f);
        Assert.Equal(new Vector3(0, 5, 0), go.transform.position);

        body.constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;
        body.velocity = new Vector3(3, 0, 3);
        Host.AdvanceSeconds(0.2f);
        Assert.Equal(0f, go.transform.position.X);
        Assert.True(go.transform.position.Y < 5f);
    }

    [Fact]
    public void Kinematic_bodies_and_bodies_without_gravity_hold_still()
    {
        var kinematic = new GameObject("k").AddComponent<Rigidbody>();
        kinematic.isKinematic = true;
        var floating = new GameObject("f").AddComponent<Rigidbody>();
        floating.useGravity = false;
        Host.AdvanceSeconds(1f);
        Assert.Equal(Vector3.Zero, kinematic.transform.position);
        Assert.Equal(Vector3.Zero, floating.transform.position);
    }
}
